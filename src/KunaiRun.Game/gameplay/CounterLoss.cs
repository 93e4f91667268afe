using System.Collections;
using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// Shows what a death cost: when the diamond counter falls back to the checkpoint's count, a red "-3" drops
/// away under it and fades, and the counter blinks red, so a player sees the diamonds go.
/// </summary>
public class CounterLoss : Behaviour
{
    public Text? lossText;
    public Text? counter;
    public Color lossColor = new(1f, 0.33f, 0.3f);
    /// <summary>Real seconds the loss stays in sight.</summary>
    public float showTime = 1.1f;
    /// <summary>Reference units the loss sinks while it fades.</summary>
    public float drop = 60f;

    private Vector3 home;
    private Color counterColor = Color.White;
    private bool showing;
    private int last = -1;
    private readonly string[] texts = new string[32];

    public bool Showing => showing;

    protected override void Awake()
    {
        if (lossText is not null)
        {
            home = lossText.Transform.LocalPosition;
            lossText.Color = lossColor with { A = 0f };
        }
        if (counter is not null) counterColor = counter.Color;
    }

    protected override void OnDisable()
    {
        if (!showing) return;
        showing = false;
        Settle();
    }

    /// <summary>The counter now shows this count; a smaller count than the last is a loss.</summary>
    public void Shown(int count)
    {
        var lost = last - count;
        last = count;
        if (lost <= 0 || lossText is null || !GameObject.ActiveInHierarchy) return;
        lossText.Value = Text(lost);
        StopAllCoroutines();
        StartCoroutine(Show(lossText));
    }

    private string Text(int lost) =>
        lost < texts.Length ? texts[lost] ??= "-" + lost.ToString(CultureInfo.InvariantCulture) : "-" + lost.ToString(CultureInfo.InvariantCulture);

    private IEnumerator Show(Text text)
    {
        showing = true;
        for (var t = 0f; t < showTime; t += Time.UnscaledDeltaTime)
        {
            var k = t / showTime;
            text.Transform.LocalPosition = home - new Vector3(0f, drop * k, 0f);
            text.Color = lossColor with { A = k < 0.7f ? 1f : (1f - k) / 0.3f };
            // the counter blinks red three times
            if (counter is not null) counter.Color = MathF.Sin(k * 6f * MathF.PI) > 0f && k < 0.6f ? lossColor : counterColor;
            yield return null;
        }
        showing = false;
        Settle();
    }

    private void Settle()
    {
        if (lossText is not null)
        {
            lossText.Transform.LocalPosition = home;
            lossText.Color = lossColor with { A = 0f };
        }
        if (counter is not null) counter.Color = counterColor;
    }
}
