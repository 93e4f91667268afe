using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// The red-hot glow over a nozzle: fades in while the nozzle burns and out after. Only the sprite's alpha
/// changes; its colour stays as painted. A new fade takes over from the one in progress, so a nozzle relit
/// while cooling glows up again from where it was instead of freezing half-lit.
/// </summary>
public class FireMetalEffect : Behaviour
{
    private SpriteRenderer? rnder;
    private bool alreadyActivated;
    private Coroutine? fade;

    /// <summary>The glow's alpha now.</summary>
    public float Alpha => rnder?.Color.A ?? 0f;

    /// <summary>The glow is drawn.</summary>
    public bool Lit => rnder is { Enabled: true };

    protected override void Awake() => rnder = GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        rnder = GetComponent<SpriteRenderer>();
        SetAlpha(0f);
        if (rnder is not null) rnder.Enabled = false;
        alreadyActivated = true;
    }

    protected override void OnEnable()
    {
        if (!alreadyActivated) return;
        SetAlpha(0f);
        if (rnder is not null) rnder.Enabled = false;
    }

    /// <summary>Starts the fade in (<paramref name="increasing"/>) or out over <paramref name="time"/> seconds on this object.</summary>
    public void FireEffect(bool increasing, float time)
    {
        if (fade is { IsDone: false }) StopCoroutine(fade);
        fade = StartCoroutine(increasing ? FireOn(time) : FireOff(time));
    }

    /// <summary>Fades the glow in over <paramref name="time"/> seconds; the first step is taken at once. A fade of no length lights it at once.</summary>
    public IEnumerator FireOn(float time)
    {
        if (rnder is null) yield break;
        rnder.Enabled = true;
        if (!(time > 0f))
        {
            SetAlpha(1f);
            yield break;
        }
        var rate = 1f / time;
        while (rnder.Color.A < 1f)
        {
            SetAlpha(rnder.Color.A + Time.DeltaTime * rate);
            yield return null;
        }
    }

    /// <summary>Fades the glow out over <paramref name="time"/> seconds, then hides it. A fade of no length hides it at once.</summary>
    public IEnumerator FireOff(float time)
    {
        if (rnder is null) yield break;
        if (time > 0f)
        {
            var rate = 1f / time;
            while (rnder.Color.A > 0f)
            {
                SetAlpha(rnder.Color.A - Time.DeltaTime * rate);
                yield return null;
            }
        }
        SetAlpha(0f);
        rnder.Enabled = false;
    }

    private void SetAlpha(float alpha)
    {
        if (rnder is not null) rnder.Color = rnder.Color with { A = alpha };
    }
}
