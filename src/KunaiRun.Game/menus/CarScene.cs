using System.Collections;

namespace KunaiRun.Game;

/// <summary>The intro: a full-screen image fades out, and after the intro's time the menu is loaded.</summary>
public class CarScene : Behaviour
{
    public float totalSceneTime = 3f;
    public float fadeTime = 1f;
    public Image? fadePanel;
    private WaitForSeconds totalDelay = null!;

    protected override void Start()
    {
        totalDelay = new WaitForSeconds(totalSceneTime);
        StartCoroutine(DelayTime());
    }

    protected override void Update()
    {
        if (fadePanel is null) return;
        fadePanel.Color = fadePanel.Color with { A = fadePanel.Color.A - Time.DeltaTime / fadeTime };
    }

    public IEnumerator DelayTime()
    {
        yield return totalDelay;
        LevelManager.instance?.LoadMenu();
    }
}
