using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// Moves between scenes: every change first shows the loading scene, then loads the target in the
/// background. Survives scene loads; the first copy to wake wins.
/// </summary>
public class LevelManager : Behaviour
{
    /// <summary>The running game's one LevelManager (kept by the runtime, so it ends with its game).</summary>
    public static LevelManager? instance
    {
        get => SingleInstance<LevelManager>.Current;
        set => SingleInstance<LevelManager>.Current = value;
    }

    public string menuName = "menu";
    public int loadSceneIndex = 2;

    protected override void Awake()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Destroy(GameObject);
        }
        else
        {
            instance = this;
        }
        if (Transform.Parent is null) DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void LoadScene(int index)
    {
        PrepareToLeave();
        SceneManager.LoadScene(loadSceneIndex);
        StartCoroutine(LoadWithLoadingLevel(index));
    }

    public void LoadScene(string scenename)
    {
        PrepareToLeave();
        SceneManager.LoadScene(loadSceneIndex);
        StartCoroutine(LoadWithLoadingLevel(scenename));
    }

    public void LoadMenu() => LoadScene(menuName);

    /// <summary>The same scene again; a course outside the scene list is found by its name.</summary>
    public void ReloadScene()
    {
        var scene = SceneManager.GetActiveScene();
        if (scene.BuildIndex >= 0) LoadScene(scene.BuildIndex);
        else LoadScene(scene.Name);
    }

    /// <summary>The next level of the scene list; after a course outside the list, the menu.</summary>
    public void LoadNextScene()
    {
        var scene = SceneManager.GetActiveScene();
        if (scene.BuildIndex >= 0) LoadScene(scene.BuildIndex + 1);
        else LoadMenu();
    }

    /// <summary>Breakables switched off by the unloading must not release debris or items.</summary>
    private static void PrepareToLeave()
    {
        foreach (var breakable in FindObjectsOfType<BreakableObjects>()) breakable.AppQuit = true;
    }

    public IEnumerator LoadWithLoadingLevel(int index)
    {
        while (!LoadingSceneShown()) yield return null;
        // A level not in the scene list (the one after the last level made, or a scene started on its own)
        // leads back to the menu instead of leaving the player on the loading screen.
        var exists = index >= 0 && index < SceneManager.SceneCountInBuildSettings;
        var load = exists ? SceneManager.LoadSceneAsync(index) : SceneManager.LoadSceneAsync(menuName);
        if (exists) yield return MenuIfFailed(load);
    }

    public IEnumerator LoadWithLoadingLevel(string scenename)
    {
        while (!LoadingSceneShown()) yield return null;
        var load = SceneManager.LoadSceneAsync(scenename);
        if (scenename != menuName) yield return MenuIfFailed(load);
    }

    /// <summary>A scene that cannot be loaded (bad data; the log has the report) sends the player back to the menu.</summary>
    private IEnumerator MenuIfFailed(AsyncOperation load)
    {
        while (!load.IsDone && LoadingSceneShown()) yield return null;
        if (load.Failed && LoadingSceneShown()) SceneManager.LoadSceneAsync(menuName);
    }

    private bool LoadingSceneShown() => SceneManager.GetActiveScene().BuildIndex == loadSceneIndex && SceneManager.GetActiveScene().IsLoaded;
}
