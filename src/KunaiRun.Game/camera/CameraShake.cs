using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// Jolts the view: its object takes a fresh random offset each frame, then rests at the origin. With the
/// screen shake switched off in the settings it never moves.
/// </summary>
public class CameraShake : Behaviour
{
    public float maxBorderValue = 1f;
    /// <summary>The running game's one CameraShake (kept by the runtime, so it ends with its game).</summary>
    public static CameraShake? instance
    {
        get => SingleInstance<CameraShake>.Current;
        set => SingleInstance<CameraShake>.Current = value;
    }
    private bool triggered;
    private bool shakeOn = true;
    private float duration;
    private float strCoeff;
    public float testStr = 0.1f;
    public float testTime = 0.1f;
    public bool test;

    public bool Triggered => triggered;

    protected override void Start()
    {
        instance = this;
        shakeOn = ComfortOptions.ScreenShake;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Ignored while a shake runs: the first shaker wins.</summary>
    public void StartShaking(float xtime, float strength)
    {
        if (triggered || !shakeOn) return;
        triggered = true;
        duration = xtime;
        strCoeff = strength;
        StartCoroutine(CameraShaking());
    }

    private IEnumerator CameraShaking()
    {
        var t = 0f;
        while (t < duration)
        {
            var x = strCoeff * GameRandom.Range(-maxBorderValue, maxBorderValue);
            var y = strCoeff * GameRandom.Range(-maxBorderValue, maxBorderValue);
            Transform.Position = new Vector3(x, y, 0);
            yield return null;
            t += Time.DeltaTime;
        }
        Transform.Position = Vector3.Zero;
        triggered = false;
    }

    protected override void Update()
    {
        if (!test) return;
        StartShaking(testTime, testStr);
        test = false;
    }
}
