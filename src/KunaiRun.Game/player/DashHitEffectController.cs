namespace KunaiRun.Game;

/// <summary>A small reusable stock of dash impact effects; grows to the most shown at once.</summary>
public class DashHitEffectController : Behaviour
{
    /// <summary>The running game's one DashHitEffectController (kept by the runtime, so it ends with its game).</summary>
    public static DashHitEffectController? instance
    {
        get => SingleInstance<DashHitEffectController>.Current;
        set => SingleInstance<DashHitEffectController>.Current = value;
    }

    public GameObject? effectObject;
    [RuntimeState] public List<GameObject> EffectList = new();

    protected override void Start()
    {
        instance = this;
        if (effectObject is null) return;
        AddToTheEffects(Instantiate(effectObject));
        AddToTheEffects(Instantiate(effectObject));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public GameObject? RequestTheEffect()
    {
        if (EffectList.Count == 0) return effectObject is null ? null : Instantiate(effectObject);
        var effect = EffectList[0];
        EffectList.RemoveAt(0);
        return effect;
    }

    public void AddToTheEffects(GameObject effect)
    {
        effect.SetActive(false);
        EffectList.Add(effect);
    }
}
