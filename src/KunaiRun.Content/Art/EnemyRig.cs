namespace KunaiRun.Content.Art;

/// <summary>
/// The enemies' skeletons in the temple's colours and the clips only the enemy ninja has: hidden (unseen and
/// untouchable: its renderer and collider are off), showing itself, vanishing and being reborn, each with a
/// puff of smoke on its "Puff" child. The other enemy clips are <see cref="NinjaRig.EnemyClipNames"/>.
/// </summary>
public static class EnemyRig
{
    public const string Hidden = "enemy_ninja_hidden";
    public const string Show = "enemy_ninja_show";
    public const string Vanish = "enemy_ninja_vanish";
    public const string Reborn = "enemy_ninja_reborn";

    /// <summary>The child that carries the smoke puff of an enemy ninja.</summary>
    public const string PuffPath = "Puff";

    public static readonly string[] ClipNames = [Hidden, Show, Vanish, Reborn];

    private const string Renderer = "enabled:SkinnedMeshRenderer";
    private const string Body = "enabled:CapsuleCollider2D";

    public static void RegisterAll(AssetRegistry registry, Func<string, Sprite?>? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var style in EnemyPainter.FrostStyles) registry.Register(style.Prefix, NinjaRig.CreateSkeleton(style, sprites));
        var ninja = NinjaRig.CreateSkeleton(NinjaPainter.EnemyNinja);
        foreach (var name in ClipNames) registry.Register(name, CreateClip(name, ninja));
    }

    public static AnimationClip CreateClip(string name, Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        switch (name)
        {
            case Hidden:
            {
                var clip = new AnimationClip(name) { Loop = true, Length = 0.5f };
                Switch(clip, Renderer, (0, false), (0.5f, false));
                Switch(clip, Body, (0, false), (0.5f, false));
                return clip;
            }
            case Show:
            case Reborn:
            {
                // the ninja's own "born" pose grows it out of the smoke; it can be hit from the first frame
                var clip = NinjaRig.CreateClip(name == Show ? "enemy_ninja_appear" : "ninja_born", skeleton);
                clip = Renamed(clip, name);
                Switch(clip, Renderer, (0, true));
                Switch(clip, Body, (0, true));
                Puff(clip, 0f);
                return clip;
            }
            case Vanish:
            {
                // gone in a puff: untouchable at once, unseen when the smoke is thickest
                var clip = new AnimationClip(name) { Length = 0.35f };
                var hips = NinjaRig.HipsHeight;
                clip.AddCurve("Hips", "scale.x", new Keyframe(0, 1, KeyInterpolation.Ease), new Keyframe(0.2f, 0.05f, KeyInterpolation.Ease));
                clip.AddCurve("Hips", "scale.y", new Keyframe(0, 1, KeyInterpolation.Ease), new Keyframe(0.2f, 0.05f, KeyInterpolation.Ease));
                clip.AddCurve("Hips", "position.y", new Keyframe(0, hips, KeyInterpolation.Ease), new Keyframe(0.2f, hips + 0.3f, KeyInterpolation.Ease));
                Switch(clip, Body, (0, false));
                Switch(clip, Renderer, (0, true), (0.2f, false));
                Puff(clip, 0f);
                return clip;
            }
            default:
                throw new KeyNotFoundException($"No enemy clip named '{name}'; known clips: {string.Join(", ", ClipNames)}.");
        }
    }

    private static AnimationClip Renamed(AnimationClip from, string name)
    {
        var clip = new AnimationClip(name) { Loop = from.Loop };
        foreach (var curve in from.Curves) clip.AddCurve(curve);
        foreach (var e in from.Events) clip.AddEvent(e);
        clip.Length = from.Length;
        return clip;
    }

    private static void Switch(AnimationClip clip, string property, params (float Time, bool On)[] keys) =>
        clip.AddCurve("", property, keys.Select(k => new Keyframe(k.Time, k.On ? 1 : 0, KeyInterpolation.Step)).ToArray());

    /// <summary>A puff of smoke that swells and thins out over 0.4 s from <paramref name="at"/>.</summary>
    private static void Puff(AnimationClip clip, float at)
    {
        clip.AddCurve(PuffPath, "active", new Keyframe(at, 1, KeyInterpolation.Step), new Keyframe(at + 0.4f, 0, KeyInterpolation.Step));
        clip.AddCurve(PuffPath, "scale.x", new Keyframe(at, 0.8f), new Keyframe(at + 0.4f, 2.2f));
        clip.AddCurve(PuffPath, "scale.y", new Keyframe(at, 0.8f), new Keyframe(at + 0.4f, 2.2f));
        clip.AddCurve(PuffPath, "color.a", new Keyframe(at, 0.95f), new Keyframe(at + 0.4f, 0f));
        if (clip.Length < at + 0.4f) clip.Length = at + 0.4f;
    }
}
