using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// The intro: a full-screen image fades out, and after the intro's time the menu is loaded. Any key, gamepad
/// button or click skips it: the menu then opens on the next frame, without the loading screen.
/// </summary>
public class CarScene : Behaviour
{
    public float totalSceneTime = 3f;
    public float fadeTime = 1f;
    public Image? fadePanel;
    private WaitForSeconds totalDelay = null!;
    private bool leaving;

    protected override void Start()
    {
        totalDelay = new WaitForSeconds(totalSceneTime);
        StartCoroutine(DelayTime());
    }

    protected override void Update()
    {
        if (!leaving && (Input.AnyKeyDown || Input.GetMouseButtonDown(0))) Skip();
        if (fadePanel is null) return;
        fadePanel.Color = fadePanel.Color with { A = fadePanel.Color.A - Time.DeltaTime / fadeTime };
    }

    public IEnumerator DelayTime()
    {
        yield return totalDelay;
        if (leaving) yield break;
        leaving = true;
        LevelManager.instance?.LoadMenu();
    }

    private void Skip()
    {
        leaving = true;
        StopAllCoroutines();
        SceneManager.LoadScene(LevelManager.instance?.menuName ?? "menu");
    }
}
