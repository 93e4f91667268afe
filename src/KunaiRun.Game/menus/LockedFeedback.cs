using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// A locked level's cover answers a touch: the level button shakes from side to side and a dull knock
/// sounds, so a player knows the tap was heard and the level is shut.
/// </summary>
public class LockedFeedback : Behaviour, IPointerDownHandler
{
    /// <summary>The object that shakes (the whole level button).</summary>
    public GameObject? shaken;
    public float duration = 0.35f;
    /// <summary>Reference units of the widest swing.</summary>
    public float distance = 14f;
    /// <summary>Swings a second.</summary>
    public float frequency = 18f;
    private AudioSource? asource;
    private Vector3 home;
    private bool shaking;

    public bool Shaking => shaking;

    protected override void Awake() => asource = GetComponent<AudioSource>();

    public void OnPointerDown(PointerEventData eventData)
    {
        asource?.Play();
        if (shaken is null) return;
        if (!shaking) home = shaken.Transform.LocalPosition;
        StopAllCoroutines();
        StartCoroutine(Shake(shaken.Transform));
    }

    protected override void OnDisable()
    {
        if (!shaking || shaken is null) return;
        shaken.Transform.LocalPosition = home;
        shaking = false;
    }

    private IEnumerator Shake(Transform target)
    {
        shaking = true;
        for (var t = 0f; t < duration; t += Time.UnscaledDeltaTime)
        {
            var swing = MathF.Sin(t * frequency * 2f * MathF.PI) * distance * (1f - t / duration);
            target.LocalPosition = home + new Vector3(swing, 0f, 0f);
            yield return null;
        }
        target.LocalPosition = home;
        shaking = false;
    }
}
