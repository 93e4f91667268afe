/*
 * Checks the code-built character rigs at three levels: the skeleton and its painted parts, the
 * animation clips with their curves and events, and finally a clip played by an Animator on the
 * headless engine. Skeletons are built from a painter style and clips are then created against a
 * skeleton, since their curves address bones by path. The event names checked here are plain
 * strings, so renaming an operation means changing clip and test together.
 */
using KunaiRun.Content.Art;

namespace KunaiRun.Game.Tests.Content;

public class RigTests
{
    public static TheoryData<string> Styles() => new() { "ninja", "enemy_ninja", "swordsman", "archer" };

    /// <summary>
    /// The last arm catches any other prefix as the archer, so a style added to Styles needs an arm
    /// of its own.
    /// </summary>
    private static NinjaPainter.Style StyleOf(string prefix) => prefix switch
    {
        "ninja" => NinjaPainter.Player,
        "enemy_ninja" => NinjaPainter.EnemyNinja,
        "swordsman" => NinjaPainter.Swordsman,
        _ => NinjaPainter.Archer,
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void Skeleton_is_valid_and_every_part_is_painted(string prefix)
    {
        var skeleton = NinjaRig.CreateSkeleton(StyleOf(prefix));
        Assert.Empty(skeleton.Validate());
        Assert.All(skeleton.Parts, p => Assert.NotNull(ArtLibrary.Find(p.SpriteName)));
        // No two parts may share an order, or which one is drawn in front would be undecided.
        Assert.Equal(skeleton.Parts.Count, skeleton.Parts.Select(p => p.Order).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Standing_character_has_its_soles_on_the_ground_and_is_about_one_and_a_half_units_tall(string prefix)
    {
        var skeleton = NinjaRig.CreateSkeleton(StyleOf(prefix));
        var canvas = new Canvas2D(300, 300);
        var ground = 260;
        // Draws at 100 pixels a unit with the character's origin on row 260, so heights in units
        // can be read off pixel rows.
        RigPreview.Draw(canvas, skeleton, RigPreview.Sample("ninja_stand", 0), new Vector2(150, ground), 100, name =>
            ArtLibrary.Find(name) is { } d ? (ArtLibrary.MakeCanvas(d), d) : null);
        int top = -1, bottom = -1;
        for (var y = 0; y < canvas.Height; y++)
        for (var x = 0; x < canvas.Width; x++)
        {
            // Skips soft edge pixels. Rows are scanned downwards, so the first hit is the top and
            // the last the bottom. A top on row 100 would mean (260 - 100) / 100 = 1.6 units; an
            // empty drawing leaves both at -1 and fails.
            if (canvas.AlphaAt(x, y) < 0.5f) continue;
            if (top < 0) top = y;
            bottom = y;
        }
        Assert.InRange(bottom, ground - 4, ground + 2);
        Assert.InRange((ground - top) / 100f, 1.45f, 1.85f);
    }

    [Fact]
    public void Every_clip_drives_bones_that_exist_and_loops_close()
    {
        foreach (var (skeleton, names) in new[] { (NinjaRig.CreateSkeleton(NinjaPainter.Player), NinjaRig.ClipNames), (NinjaRig.CreateSkeleton(NinjaPainter.Swordsman), NinjaRig.EnemyClipNames) })
        foreach (var name in names)
        {
            var paths = skeleton.Bones.Select(b => skeleton.PathOf(b.Name)).ToHashSet();
            var clip = NinjaRig.CreateClip(name, skeleton);
            Assert.NotEmpty(clip.Curves);
            Assert.All(clip.Curves, c => Assert.Contains(c.Path, paths));
            Assert.True(clip.Length > 0.05f, $"{name} is {clip.Length} s long");
            if (!clip.Loop) continue;
            foreach (var curve in clip.Curves)
                Assert.Equal(curve.Keys[0].Value, curve.Keys[^1].Value, 3);
        }
    }

    [Fact]
    public void Throw_releases_the_shuriken_and_the_flip_hands_back_control_at_its_end()
    {
        var skeleton = NinjaRig.CreateSkeleton(NinjaPainter.Player);
        var throwClip = NinjaRig.CreateClip("ninja_throw", skeleton);
        var release = Assert.Single(throwClip.Events);
        Assert.Equal("ThrowProjectiles", release.FunctionName);
        // The release needs some clip on either side: a wind-up before it and a follow-through
        // after it.
        Assert.InRange(release.Time, 0.05f, throwClip.Length - 0.05f);
        // the throw moves only the throwing arm, so it can play over any motion
        Assert.All(throwClip.Curves, c => Assert.Contains("ArmFront", c.Path));

        var flip = NinjaRig.CreateClip("ninja_flip", skeleton);
        var end = Assert.Single(flip.Events);
        Assert.Equal("SecondJumpFalse", end.FunctionName);
        Assert.Equal(flip.Length, end.Time, 3);
        var hips = flip.Curves.Single(c => c.Path == "Hips" && c.Property == AnimatedProperty.Rotation);
        // The keys run through a full turn without being wrapped to 0 to 360, so the hips end in
        // the pose they started from, having really turned.
        Assert.Equal(-360f, hips.Keys[^1].Value - hips.Keys[0].Value, 1);
    }

    [Theory]
    [InlineData("swordsman_attack", "SetOnAttackFalse")]
    [InlineData("archer_raise", "SetAttackReady")]
    [InlineData("archer_shoot", "ThrowArrow")]
    [InlineData("enemy_ninja_attack", "ThrowProjectile")]
    public void Enemy_clips_call_their_operations(string clip, string operation)
    {
        // All these enemy clips are built on the swordsman's skeleton, so its bones have to suit
        // the archer and enemy ninja clips too.
        var made = NinjaRig.CreateClip(clip, NinjaRig.CreateSkeleton(NinjaPainter.Swordsman));
        var e = Assert.Single(made.Events);
        Assert.Equal(operation, e.FunctionName);
        Assert.InRange(e.Time, 0.05f, made.Length);
    }

    [Fact]
    public void The_swing_arms_the_sword_only_during_the_cut()
    {
        var skeleton = NinjaRig.CreateSkeleton(NinjaPainter.Swordsman);
        var swing = NinjaRig.CreateClip("swordsman_attack", skeleton);
        // The curve switches the weapon's collider, with 0 for off and 1 for on. It is sampled
        // before, during and after the cut.
        var blade = swing.Curves.Single(c => c.Property == AnimatedProperty.Enabled);
        Assert.Equal("BoxCollider2D", blade.ComponentType);
        Assert.Equal(skeleton.PathOf("Weapon"), blade.Path);
        Assert.Equal(0f, blade.Evaluate(0.1f));
        Assert.Equal(1f, blade.Evaluate(0.25f));
        Assert.Equal(0f, blade.Evaluate(0.5f));
    }

    [Fact]
    public void Unknown_clip_names_the_problem()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => NinjaRig.KeyPoses("ninja_moonwalk"));
        Assert.Contains("ninja_moonwalk", e.Message);
    }

    [Fact]
    public void Animator_plays_the_run_on_the_engine_and_poses_the_bones()
    {
        var assets = new AssetRegistry();
        using var h = new HeadlessHarness(new EngineOptions { RethrowExceptions = true, LogToConsole = false, Assets = assets });
        var skeleton = NinjaRig.CreateSkeleton(NinjaPainter.Player, ArtLibrary.Get);
        var run = NinjaRig.CreateClip("ninja_run", skeleton);
        var controller = new AnimatorController("ninja");
        controller.AddState("Run", run);

        var go = new GameObject("Ninja");
        // The object stays inactive until skeleton and controller are assigned, so it never runs a
        // frame half set up.
        go.SetActive(false);
        go.AddComponent<SkinnedMeshRenderer>().skeleton = skeleton;
        go.AddComponent<Animator>().controller = controller;
        go.SetActive(true);
        h.Step();
        var renderer = go.GetComponent<SkinnedMeshRenderer>()!;
        var thigh = renderer.GetBone("LegFrontUpper")!;
        var hips = renderer.GetBone("Hips")!;
        // One frame has already been stepped above, so it is taken off to land on half a cycle.
        h.StepSeconds(NinjaRig.RunCycle / 2 - 1f / 60);
        // half a stride on: the front leg swings back behind the body
        var angle = thigh.LocalEulerAngles.Z;
        // Euler angles are read as 0 to 360, so a leg swung back reads as 325, say, and becomes
        // -35 here.
        var signed = angle > 180 ? angle - 360 : angle;
        Assert.InRange(signed, -45f, -25f);
        Assert.InRange(hips.LocalPosition.Y, NinjaRig.HipsHeight - 0.05f, NinjaRig.HipsHeight + 0.06f);
        Assert.True(renderer.Bounds.Height > 1.2f, $"the drawn ninja is only {renderer.Bounds.Height} units tall");
    }
}
