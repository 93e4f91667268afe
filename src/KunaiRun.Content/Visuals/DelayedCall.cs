using System.Collections;

namespace KunaiRun.Content.Visuals;

/// <summary>Invokes its designer-wired event a set time after its object is shown (scaled time), e.g. the win panel after the missions' reveal.</summary>
public sealed class DelayedCall : Behaviour
{
    public float delay = 1f;
    public GameEvent onElapsed = new();

    protected override void OnEnable() => StartCoroutine(Wait());

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(delay);
        onElapsed.Invoke();
    }
}
