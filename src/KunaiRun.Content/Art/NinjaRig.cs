namespace KunaiRun.Content.Art;

/// <summary>
/// The characters' bone skeletons and the ninja's animation clips, built in code from the painted parts.
/// Units are world units, y up, angles in degrees counter-clockwise. The skeleton stands on its object's
/// origin (the soles touch y = 0) and faces +x. Limbs hang straight down at rotation 0; a positive angle
/// swings a limb forward. The scarf's pieces trail toward −x; a positive angle lets them droop.
/// <code>
/// Hips (0, 0.76)
///   Torso            part *_torso   (the belly's pivot; chest up to 0.58)
///     Head (0.01, 0.54)        part *_head (pivot at the neck)
///     Scarf1 (-0.08, 0.52) → Scarf2 (-0.31, 0) → Scarf3 (-0.31, 0)   ninja kinds only
///     Sword (-0.1, 0.3), 122°  ninja kinds: the sheathed sword on the back, hilt up behind the head
///     Quiver (-0.1, 0.1), 20°   the archer: up the back (pivot at its bottom), arrows out behind the shoulder
///     ArmBackUpper (0, 0.46) → ArmBackLower (0, -0.25) → HandBack (0, -0.24)
///     ArmFrontUpper (0, 0.46) → ArmFrontLower (0, -0.25) → HandFront (0, -0.24) [→ Weapon]
///   LegBackUpper (0, 0) → LegBackLower (0, -0.31) → FootBack (0, -0.33)
///   LegFrontUpper (0, 0) → LegFrontLower (0, -0.31) → FootFront (0, -0.33)
/// </code>
/// Back limbs are drawn first and a little dimmer; the front arm last. Clips address bones by their path
/// from the character's object ("Hips/Torso/ArmFrontUpper"), so every skeleton here shares the clips.
/// </summary>
public static class NinjaRig
{
    public const float HipsHeight = 0.76f;

    /// <summary>The archer's limb groups and the objects their hands reach for (a prefab places the targets).</summary>
    public const string BowArmGroup = "BowArm";
    public const string BowArmTarget = "BowHold";
    public const string IdlePoseGroup = "IdlePose";
    public const string DrawArmTarget = "DrawRest";

    private static readonly Color BackTint = new(0.72f, 0.72f, 0.78f);

    public static readonly string[] ClipNames =
        ["ninja_stand", "ninja_run", "ninja_rise", "ninja_fall", "ninja_flip", "ninja_slide", "ninja_dash", "ninja_throw", "ninja_rope", "ninja_die", "ninja_born"];

    /// <summary>
    /// The enemies' clips: they share the bones (and so the paths) of the ninja. Events: the swordsman's swing
    /// calls "SetOnAttackFalse" when it is over and switches the "Weapon" bone's box collider on during the cut;
    /// the archer's raise calls "SetAttackReady" and its shot "ThrowArrow"; the enemy ninja's attack calls "ThrowProjectile".
    /// </summary>
    public static readonly string[] EnemyClipNames =
        ["enemy_idle", "enemy_walk", "enemy_run", "enemy_die", "swordsman_attack", "archer_idle", "archer_raise", "archer_aim", "archer_shoot", "enemy_ninja_appear", "enemy_ninja_attack"];

    /// <summary>The skeleton of a character style, its parts' sprites taken from <paramref name="sprites"/> (by name) when given.</summary>
    public static Skeleton CreateSkeleton(NinjaPainter.Style style, Func<string, Sprite?>? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(style);
        var p = style.Prefix;
        var s = new Skeleton(p);
        s.AddBone("Hips", null, new Vector2(0, HipsHeight));
        s.AddBone("Torso", "Hips", Vector2.Zero, 0, 0.58f);
        s.AddBone("Head", "Torso", new Vector2(0.01f, 0.54f), 0, 0.36f);
        s.AddBone("ArmBackUpper", "Torso", new Vector2(0, 0.46f), 0, 0.25f);
        s.AddBone("ArmBackLower", "ArmBackUpper", new Vector2(0, -0.25f), 0, 0.24f);
        s.AddBone("HandBack", "ArmBackLower", new Vector2(0, -0.24f), 0, 0.08f);
        s.AddBone("ArmFrontUpper", "Torso", new Vector2(0, 0.46f), 0, 0.25f);
        s.AddBone("ArmFrontLower", "ArmFrontUpper", new Vector2(0, -0.25f), 0, 0.24f);
        s.AddBone("HandFront", "ArmFrontLower", new Vector2(0, -0.24f), 0, 0.08f);
        s.AddBone("LegBackUpper", "Hips", Vector2.Zero, 0, 0.31f);
        s.AddBone("LegBackLower", "LegBackUpper", new Vector2(0, -0.31f), 0, 0.33f);
        s.AddBone("FootBack", "LegBackLower", new Vector2(0, -0.33f), 0, 0.2f);
        s.AddBone("LegFrontUpper", "Hips", Vector2.Zero, 0, 0.31f);
        s.AddBone("LegFrontLower", "LegFrontUpper", new Vector2(0, -0.31f), 0, 0.33f);
        s.AddBone("FootFront", "LegFrontLower", new Vector2(0, -0.33f), 0, 0.2f);

        void Part(string bone, string sprite, int order, bool back = false) =>
            s.AddPart(new SpritePart(bone, $"{p}_{sprite}", Vector2.Zero, 0, Vector2.One, order)
            {
                Color = back ? BackTint : Color.White,
                Sprite = sprites?.Invoke($"{p}_{sprite}"),
            });

        var ninjaKind = style.Kind is NinjaPainter.Kind.Ninja or NinjaPainter.Kind.EnemyNinja;
        if (ninjaKind)
        {
            s.AddBone("Scarf1", "Torso", new Vector2(-0.08f, 0.52f), 10, 0.31f);
            s.AddBone("Scarf2", "Scarf1", new Vector2(-0.31f, 0), 5, 0.31f);
            s.AddBone("Scarf3", "Scarf2", new Vector2(-0.31f, 0), 5, 0.36f);
            s.AddBone("Sword", "Torso", new Vector2(-0.1f, 0.3f), 122);
            Part("Scarf3", "scarf_3", 0);
            Part("Scarf2", "scarf_2", 1);
            Part("Scarf1", "scarf_1", 2);
            Part("Sword", "sword", 3);
        }
        if (style.Kind == NinjaPainter.Kind.Archer)
        {
            s.AddBone("Quiver", "Torso", new Vector2(-0.1f, 0.1f), 20);
            Part("Quiver", "quiver", 3);
        }
        Part("ArmBackUpper", "upper_arm", 4, true);
        Part("ArmBackLower", "lower_arm", 5, true);
        Part("HandBack", "hand", 6, true);
        Part("LegBackUpper", "upper_leg", 7, true);
        Part("LegBackLower", "lower_leg", 8, true);
        Part("FootBack", "foot", 9, true);
        Part("Torso", "torso", 10);
        Part("Head", "head", 11);
        Part("LegFrontUpper", "upper_leg", 12);
        Part("LegFrontLower", "lower_leg", 13);
        Part("FootFront", "foot", 14);
        Part("ArmFrontUpper", "upper_arm", 15);
        Part("ArmFrontLower", "lower_arm", 16);
        Part("HandFront", "hand", 17);
        if (style.Kind == NinjaPainter.Kind.Swordsman)
        {
            // the blade points forward and down from the fist
            s.AddBone("Weapon", "HandFront", new Vector2(0.02f, -0.02f), 70);
            Part("Weapon", "sword", 18);
        }
        if (style.Kind == NinjaPainter.Kind.Archer)
        {
            // the bow hangs upright from the fist; the archer's own clips turn it to aim
            s.AddBone("Weapon", "HandFront", new Vector2(0.02f, -0.02f), 0);
            Part("Weapon", "bow", 18);
            // the bow arm reaches for its control object (held low at rest, out along the aim while shooting);
            // at rest the idle pose group also lays the drawing hand by the hip
            s.AddLimb(new LimbDefinition(BowArmGroup, "bow_arm", "ArmFrontUpper", "ArmFrontLower", "HandFront", BowArmTarget, BendPositive: false));
            s.AddLimb(new LimbDefinition(IdlePoseGroup, "draw_arm", "ArmBackUpper", "ArmBackLower", "HandBack", DrawArmTarget, BendPositive: false));
        }
        return s;
    }

    // ---------------------------------------------------------------- poses

    /// <summary>A pose: local rotations of bones (degrees) and the hips' offset from their rest height.</summary>
    public sealed class Pose
    {
        public Dictionary<string, float> Angles { get; } = new(StringComparer.Ordinal);
        public float HipsY { get; set; }
        public float HipsX { get; set; }
        public float HipsScale { get; set; } = 1;

        public float this[string bone]
        {
            get => Angles.TryGetValue(bone, out var a) ? a : 0;
            set => Angles[bone] = value;
        }

        public Pose Set(params (string Bone, float Angle)[] angles)
        {
            foreach (var (b, a) in angles) Angles[b] = a;
            return this;
        }

        public Pose Clone()
        {
            var p = new Pose { HipsY = HipsY, HipsX = HipsX, HipsScale = HipsScale };
            foreach (var kv in Angles) p.Angles[kv.Key] = kv.Value;
            return p;
        }

        /// <summary>The same pose with front and back limbs swapped (the other half of a stride).</summary>
        public Pose Mirrored()
        {
            var p = Clone();
            foreach (var kv in Angles)
            {
                if (kv.Key.Contains("Front", StringComparison.Ordinal)) p.Angles[kv.Key.Replace("Front", "Back", StringComparison.Ordinal)] = kv.Value;
                else if (kv.Key.Contains("Back", StringComparison.Ordinal)) p.Angles[kv.Key.Replace("Back", "Front", StringComparison.Ordinal)] = kv.Value;
            }
            return p;
        }
    }

    private static Pose Legs(Pose p, float fu, float fl, float ff, float bu, float bl, float bf) =>
        p.Set(("LegFrontUpper", fu), ("LegFrontLower", fl), ("FootFront", ff), ("LegBackUpper", bu), ("LegBackLower", bl), ("FootBack", bf));

    private static Pose Arms(Pose p, float fu, float fl, float bu, float bl) =>
        p.Set(("ArmFrontUpper", fu), ("ArmFrontLower", fl), ("ArmBackUpper", bu), ("ArmBackLower", bl));

    private static Pose Scarf(Pose p, float a, float b, float c) => p.Set(("Scarf1", a), ("Scarf2", b), ("Scarf3", c));

    /// <summary>The key poses of each clip with their times; the last key of a loop equals its first.</summary>
    public static IReadOnlyList<(float Time, Pose Pose)> KeyPoses(string clip)
    {
        switch (clip)
        {
            case "ninja_stand":
            {
                var a = Scarf(Arms(Legs(new Pose().Set(("Torso", -3), ("Head", 3)), 8, -6, -2, -7, 4, 4), -10, 25, 10, 20), 38, 26, 16);
                var b = a.Clone();
                b.HipsY = -0.012f;
                b.Set(("Torso", -1.5f), ("Head", 1), ("LegFrontLower", -9), ("LegBackLower", 1));
                Scarf(b, 33, 30, 20);
                return [(0, a), (1, b), (2, a)];
            }
            case "ninja_run":
            {
                var contact = Scarf(Arms(Legs(new Pose().Set(("Torso", -16), ("Head", 12)), 42, -18, 12, -38, -78, -25), -42, 80, 48, 88), -8, 6, -10);
                var pass = Scarf(Arms(Legs(new Pose().Set(("Torso", -14), ("Head", 10)), 4, -22, 0, -8, -100, -20), 2, 85, 8, 85), -2, -6, 10);
                pass.HipsY = 0.045f;
                contact.HipsY = -0.02f;
                var contact2 = contact.Mirrored();
                var pass2 = pass.Mirrored();
                Scarf(contact2, -6, 8, -6);
                Scarf(pass2, -1, -8, 8);
                return [(0, contact), (RunCycle / 4, pass), (RunCycle / 2, contact2), (RunCycle * 3 / 4, pass2), (RunCycle, contact)];
            }
            case "ninja_rise":
            {
                var p = Scarf(Arms(Legs(new Pose().Set(("Torso", -8), ("Head", 6)), 75, -95, 10, -22, -45, -10), 140, 25, -50, 45), 35, 15, 10);
                return [(0, p), (0.1f, p)];
            }
            case "ninja_fall":
            {
                var p = Scarf(Arms(Legs(new Pose().Set(("Torso", -4), ("Head", 4)), 30, -35, 5, -12, -25, 0), 115, 35, 100, 30), -35, -15, -10);
                return [(0, p), (0.1f, p)];
            }
            case "ninja_flip":
            {
                var tuck = Scarf(Arms(Legs(new Pose().Set(("Torso", -20), ("Head", 10)), 105, -140, 20, 95, -135, 20), 60, 70, 55, 70), 20, 20, 20);
                var start = tuck.Clone();
                start.Set(("Hips", 0));
                var half = tuck.Clone();
                half.Set(("Hips", -180));
                var end = KeyPoses("ninja_fall")[0].Pose.Clone();
                end.Set(("Hips", -360));
                var late = tuck.Clone();
                late.Set(("Hips", -300));
                return [(0, start), (0.2f, half), (0.34f, late), (0.45f, end)];
            }
            case "ninja_slide":
            {
                var p = Scarf(Arms(Legs(new Pose().Set(("Torso", 32), ("Head", -22)), 82, -4, -10, -8, -82, 0), 40, 55, -65, 15), -34, 4, -6);
                p.HipsY = -0.44f;
                var q = p.Clone();
                q.HipsY = -0.435f;
                Scarf(q, -30, -4, 6);
                return [(0, p), (0.1f, q), (0.2f, p)];
            }
            case "ninja_dash":
            {
                var p = Scarf(Arms(Legs(new Pose().Set(("Torso", -58), ("Head", 42)), -20, -45, 0, -55, -25, -10), -125, 10, -110, 5), 52, -6, 6);
                var q = p.Clone();
                Scarf(q, 56, 6, -8);
                return [(0, p), (0.08f, q), (0.16f, p)];
            }
            case "ninja_throw":
            {
                // only the throwing arm moves, so the throw plays over any other motion
                var cock = new Pose().Set(("ArmFrontUpper", 150), ("ArmFrontLower", 95), ("HandFront", 0));
                var release = new Pose().Set(("ArmFrontUpper", 82), ("ArmFrontLower", 2), ("HandFront", -10));
                var follow = new Pose().Set(("ArmFrontUpper", 45), ("ArmFrontLower", 35), ("HandFront", 0));
                return [(0, cock), (0.08f, cock), (ThrowRelease, release), (0.3f, follow)];
            }
            case "ninja_rope":
            {
                var a = Scarf(Arms(Legs(new Pose(), 22, -35, 5, -8, -22, 0), 172, 6, 186, -6), 70, 14, 10);
                var b = a.Clone();
                b.Set(("LegFrontUpper", 14), ("LegBackUpper", -2), ("Torso", 3));
                Scarf(b, 64, 20, 14);
                return [(0, a), (0.6f, b), (1.2f, a)];
            }
            case "ninja_die":
            {
                var stand = KeyPoses("ninja_stand")[0].Pose;
                var hit = Scarf(Arms(Legs(new Pose().Set(("Torso", 30), ("Head", 28), ("Hips", 10)), 40, -20, 0, 10, -30, 0), 150, 20, 165, 30), -10, -20, -10);
                hit.HipsY = 0.06f;
                var falling = Scarf(Arms(Legs(new Pose().Set(("Torso", 15), ("Head", 20), ("Hips", 70)), 60, -15, 10, 30, -25, 0), 130, 10, 150, 10), 20, 10, 5);
                falling.HipsY = -0.45f;
                var down = Scarf(Arms(Legs(new Pose().Set(("Torso", 5), ("Head", 10), ("Hips", 88)), 55, -8, 20, 30, -12, 10), 100, 5, 120, 5), 90, 0, 0);
                down.HipsY = -0.58f;
                return [(0, stand), (0.12f, hit), (0.45f, falling), (0.8f, down)];
            }
            case "ninja_born":
            {
                var stand = KeyPoses("ninja_stand")[0].Pose;
                var tiny = stand.Clone();
                tiny.HipsScale = 0.05f;
                var over = stand.Clone();
                over.HipsScale = 1.12f;
                return [(0, tiny), (0.3f, over), (0.5f, stand)];
            }
            case "enemy_idle":
            {
                var a = Arms(Legs(new Pose().Set(("Torso", -2), ("Head", 2)), 10, -8, -2, -10, 4, 4), -6, 20, 8, 25);
                var b = a.Clone();
                b.HipsY = -0.01f;
                b.Set(("Torso", -1), ("ArmFrontLower", 26));
                return [(0, a), (1.2f, b), (2.4f, a)];
            }
            case "enemy_walk":
            {
                var contact = Arms(Legs(new Pose().Set(("Torso", -4), ("Head", 4)), 25, -8, 5, -22, -20, -8), -20, 25, 22, 30);
                var pass = Arms(Legs(new Pose().Set(("Torso", -3), ("Head", 3)), 2, -12, 0, -4, -45, -10), 0, 25, 2, 28);
                pass.HipsY = 0.02f;
                return [(0, contact), (0.2f, pass), (0.4f, contact.Mirrored()), (0.6f, pass.Mirrored()), (0.8f, contact)];
            }
            case "enemy_run":
            {
                var keys = KeyPoses("ninja_run");
                return [.. keys.Select(k => (k.Time * 1.2f, k.Pose))];
            }
            case "enemy_die":
                return KeyPoses("ninja_die");
            case "swordsman_attack":
            {
                var ready = Arms(Legs(new Pose().Set(("Torso", -6), ("Head", 6)), 25, -15, 0, -20, -10, 0), 30, 40, 10, 30);
                var raised = Arms(Legs(new Pose().Set(("Torso", 8), ("Head", 0)), 28, -18, 0, -25, -12, 0), 165, 30, 40, 40);
                var cut = Arms(Legs(new Pose().Set(("Torso", -22), ("Head", 14)), 35, -25, 5, -30, -20, 0), 60, -5, -20, 30);
                return [(0, ready), (0.18f, raised), (0.3f, cut), (0.55f, ready)];
            }
            case "archer_idle":
            {
                var keys = KeyPoses("enemy_idle");
                return [.. keys.Select(k => (k.Time, k.Pose.Clone().Set(("Weapon", 0))))];
            }
            case "archer_raise":
            {
                var down = KeyPoses("archer_idle")[0].Pose;
                var up = Arms(Legs(new Pose().Set(("Torso", 0), ("Head", 0)), 15, -10, 0, -15, 5, 0), 90, 0, 95, 80).Set(("Weapon", 90));
                return [(0, down), (0.3f, up)];
            }
            case "archer_aim":
            {
                var up = KeyPoses("archer_raise")[^1].Pose;
                var breathe = up.Clone();
                breathe.Set(("Torso", 1.5f));
                return [(0, up), (0.8f, breathe), (1.6f, up)];
            }
            case "archer_shoot":
            {
                var aim = KeyPoses("archer_raise")[^1].Pose;
                var drawn = aim.Clone().Set(("ArmBackUpper", 85), ("ArmBackLower", 150));
                var loose = aim.Clone().Set(("ArmBackUpper", 70), ("ArmBackLower", 110), ("Torso", 3));
                return [(0, aim), (0.25f, drawn), (0.3f, loose), (0.6f, aim)];
            }
            case "enemy_ninja_appear":
                return KeyPoses("ninja_born");
            case "enemy_ninja_attack":
            {
                var stand = KeyPoses("enemy_idle")[0].Pose;
                var cock = stand.Clone().Set(("ArmFrontUpper", 150), ("ArmFrontLower", 95), ("Torso", 6));
                var release = stand.Clone().Set(("ArmFrontUpper", 82), ("ArmFrontLower", 2), ("Torso", -12));
                return [(0, stand), (0.12f, cock), (0.2f, release), (0.45f, stand)];
            }
            default:
                throw new KeyNotFoundException($"No character clip named '{clip}'; known clips: {string.Join(", ", ClipNames.Concat(EnemyClipNames))}.");
        }
    }

    /// <summary>
    /// One running stride (two steps) lasts one beat of the level music at 140 BPM, so the footfalls of the
    /// running sound (four in its two-beat loop) land with the feet.
    /// </summary>
    public const float RunCycle = 60f / 140f;

    /// <summary>When the throw clip lets the shuriken go (its "ThrowProjectiles" event).</summary>
    public const float ThrowRelease = 0.15f;

    private static readonly HashSet<string> Looping = new(StringComparer.Ordinal)
    {
        "ninja_stand", "ninja_run", "ninja_slide", "ninja_dash", "ninja_rope", "enemy_idle", "enemy_walk", "enemy_run", "archer_idle", "archer_aim",
    };

    /// <summary>Builds a clip from its key poses: one rotation curve per bone, and the hips' height and scale.</summary>
    public static AnimationClip CreateClip(string name, Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        var keys = KeyPoses(name);
        var clip = new AnimationClip(name) { Loop = Looping.Contains(name) };
        var bones = keys.SelectMany(k => k.Pose.Angles.Keys).Distinct(StringComparer.Ordinal).Where(b => skeleton.IndexOfBone(b) >= 0).ToList();
        var interpolation = name == "ninja_run" || name == "ninja_flip" ? KeyInterpolation.Linear : KeyInterpolation.Ease;
        foreach (var bone in bones)
        {
            var rest = skeleton.Bones[skeleton.IndexOfBone(bone)].Rotation;
            var frames = keys.Select(k => new Keyframe(k.Time, k.Pose.Angles.TryGetValue(bone, out var a) ? a : rest, interpolation)).ToArray();
            clip.AddCurve(skeleton.PathOf(bone), "rotation", frames);
        }
        if (name != "ninja_throw")
        {
            clip.AddCurve("Hips", "position.y", keys.Select(k => new Keyframe(k.Time, HipsHeight + k.Pose.HipsY, interpolation)).ToArray());
            if (!bones.Contains("Hips")) clip.AddCurve("Hips", "rotation", keys.Select(k => new Keyframe(k.Time, 0, interpolation)).ToArray());
        }
        if (keys.Any(k => k.Pose.HipsScale != 1))
        {
            clip.AddCurve("Hips", "scale.x", keys.Select(k => new Keyframe(k.Time, k.Pose.HipsScale, interpolation)).ToArray());
            clip.AddCurve("Hips", "scale.y", keys.Select(k => new Keyframe(k.Time, k.Pose.HipsScale, interpolation)).ToArray());
        }
        clip.Length = keys[^1].Time;
        switch (name)
        {
            case "ninja_throw": clip.AddEvent(ThrowRelease, "ThrowProjectiles"); break;
            case "ninja_flip": clip.AddEvent(keys[^1].Time, "SecondJumpFalse"); break;
            case "swordsman_attack":
                clip.AddEvent(keys[^1].Time, "SetOnAttackFalse");
                if (skeleton.IndexOfBone("Weapon") >= 0)
                    clip.AddCurve(skeleton.PathOf("Weapon"), "enabled:BoxCollider2D",
                        new Keyframe(0, 0, KeyInterpolation.Step), new Keyframe(0.2f, 1, KeyInterpolation.Step), new Keyframe(0.36f, 0, KeyInterpolation.Step));
                break;
            case "archer_raise": clip.AddEvent(keys[^1].Time, "SetAttackReady"); break;
            case "archer_shoot": clip.AddEvent(0.3f, "ThrowArrow"); break;
            case "enemy_ninja_attack": clip.AddEvent(0.2f, "ThrowProjectile"); break;
        }
        return clip;
    }

    /// <summary>Registers the skeletons of all four characters, the ninja's clips and the enemies' clips.</summary>
    public static void RegisterAll(AssetRegistry registry, Func<string, Sprite?>? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var style in new[] { NinjaPainter.Player, NinjaPainter.EnemyNinja, NinjaPainter.Swordsman, NinjaPainter.Archer })
            registry.Register(style.Prefix, CreateSkeleton(style, sprites));
        var ninja = CreateSkeleton(NinjaPainter.Player);
        foreach (var name in ClipNames) registry.Register(name, CreateClip(name, ninja));
        var swordsman = CreateSkeleton(NinjaPainter.Swordsman);
        foreach (var name in EnemyClipNames) registry.Register(name, CreateClip(name, swordsman));
    }
}
