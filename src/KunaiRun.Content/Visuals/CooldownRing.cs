using KunaiRun.Game;

namespace KunaiRun.Content.Visuals;

/// <summary>Runs a cooldown panel's radial fill down from full to empty as its skill's cooldown passes.</summary>
public sealed class CooldownRing : Behaviour
{
    public SkillsCooldownManager? cooldowns;
    public SkillsCooldownManager.CooldownTypes cooldownType;
    private Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (image is null || cooldowns is null) return;
        var timer = cooldowns.Timer(cooldownType);
        image.FillAmount = timer.cooldown <= 0f ? 0f : 1f - Math.Clamp(timer.timer / timer.cooldown, 0f, 1f);
    }
}
