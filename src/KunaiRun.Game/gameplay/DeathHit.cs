using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// The instant of the ninja's death, made to read as one: the game stops dead for a blink (a hit-stop) and
/// a red flash washes over the screen and fades, before the veil of the trip back to the checkpoint.
/// </summary>
public class DeathHit : Behaviour
{
    /// <summary>Real seconds the game stands still.</summary>
    public float stopTime = 0.12f;
    public Image? flash;
    public float flashAlpha = 0.5f;
    /// <summary>Real seconds the flash takes to fade.</summary>
    public float flashTime = 0.45f;

    private Subscription<GamePlayManager, GamePlayManager.VoidEventHandler>? deaths;
    private bool started;
    private bool stopping;
    private WaitForSecondsRealtime? stopWait;

    public bool Stopping => stopping;

    protected override void Start()
    {
        started = true;
        Listen();
        if (flash is not null) flash.Color = flash.Color with { A = 0f };
    }

    protected override void OnEnable()
    {
        if (started) Listen();
    }

    protected override void OnDisable()
    {
        deaths?.Cancel();
        if (stopping && !PanelHoldsTime) Time.TimeScale = 1f;
        stopping = false;
    }

    private void Listen() => (deaths ??= new(Hit, static m => ref m.PlayerDeathMessageToEnemies)).To(GamePlayManager.instance);

    public void Hit()
    {
        if (flash is not null) StartCoroutine(Flash(flash));
        // a paused or already frozen game is left as it is
        if (!stopping && Time.TimeScale > 0f) StartCoroutine(Stop());
    }

    private IEnumerator Stop()
    {
        var before = Time.TimeScale;
        stopping = true;
        Time.TimeScale = 0f;
        yield return stopWait ??= new WaitForSecondsRealtime(stopTime);
        // whoever changed the time scale meanwhile keeps their change, and a pause opened in the blink
        // (which stops time just as the blink does) keeps the game stopped
        if (Time.TimeScale == 0f && stopping && !PanelHoldsTime) Time.TimeScale = before;
        stopping = false;
    }

    private static bool PanelHoldsTime => GamePlayUI.instance is { HoldsTime: true };

    private IEnumerator Flash(Image image)
    {
        for (var t = 0f; t < flashTime; t += Time.UnscaledDeltaTime)
        {
            var k = 1f - t / flashTime;
            image.Color = image.Color with { A = flashAlpha * k * k };
            yield return null;
        }
        image.Color = image.Color with { A = 0f };
    }
}
