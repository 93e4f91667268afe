/*
 * Plays the traps course with two recorded solutions and checks the art its traps wear in each
 * theme. The first test steps frame by frame, noting each trap's effect as it is seen, and at the
 * end compares the notes with the full list. The second uses a solution that dies once and checks
 * where. The theme test plays no solution: it wakes the hidden pieces by hand and reads the sprite
 * names off the renderers.
 */
using KunaiRun.Content;
using KunaiRun.Content.Autoplay;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>The traps course, played by its two solutions: every trap does its work on the way.</summary>
public sealed class TrapsCourseTests
{
    private static Solution Load(string name) => Solution.Load(Path.Combine(GameContent.DefaultRoot, "solutions", name + ".json"));

    /// <summary>
    /// Includes inactive objects, because some traps wait hidden. Single makes a missing or
    /// duplicated name fail at once instead of testing the wrong object.
    /// </summary>
    private static T Find<T>(string name) where T : Component =>
        EngineObject.FindObjectsOfType<T>(includeInactive: true).Single(c => c.GameObject.Name == name);

    /// <summary>
    /// Winning alone would not prove that the traps worked, so every trap must also be caught in
    /// its active state at least once along the way.
    /// </summary>
    [Fact]
    public void TheNoDeathSolutionMeetsEveryTrapInActionAndWins()
    {
        using var run = new SandboxRun("traps", Load("traps"));
        var blade = Find<BladeTrap>("BladeTrap");
        var spears = Find<TrapLongSpears>("LongSpears").Transform.Find("Spears")!;
        var cleaver = Find<RotateCleaver>("Cleaver");
        var gate = Find<BladeWallSystem>("BladeGate");
        var wall = Find<ThornWall>("ThornWall");
        var tip = Find<TrapPlatform>("TrapPlatform");
        var log = Find<BreakableLog>("Log").GetComponent<BoxCollider2D>()!;
        var door = Find<LockedDoors>("Door").GetComponent<Animator>()!;
        var stretch = Find<DisableAtFirst>("Breakables").GameObject;
        // The object is looked up before the run and the reference kept, because the loop goes on
        // reading it after the barricade has been destroyed.
        var barricade = Find<BreakablePlatform>("Barricade").GameObject;
        var vase = Find<BreakableObjects>("Vase").GameObject;
        var crate = Find<BreakableObjects>("Crate").GameObject;

        // Some of these states pass quickly, so they are sampled after every step. A set makes it
        // harmless to see the same one in many frames.
        var seen = new HashSet<string>();
        // The time limit stops a run that never finishes; the exit code is then still null and the
        // first assertion after the loop fails.
        while (run.Player.ExitCode is null && run.Harness.Time.FrameTime < 120f)
        {
            run.Harness.Step();
            var x = run.Ninja.Transform.Position.X;
            if (blade.GetComponent<AudioSource>()!.Enabled) seen.Add("blade hums");
            if (spears.LocalPosition.Y > -0.1f) seen.Add("spears up");
            // DeltaAngle gives the signed shortest turn from zero, so a reading of 300 counts as
            // -60 and passes the 45 degree test, while 350 is only -10 and does not.
            if (cleaver.ActivatedAlready && MathF.Abs(MathUtil.DeltaAngle(0f, cleaver.Transform.Find("Pivot")!.LocalEulerAngles.Z)) > 45f) seen.Add("cleaver swings");
            if (gate.woodenArm!.HitCount == 2) seen.Add("arm hit twice");
            if (gate.Transform.Find("Blades")!.LocalPosition.Y < -3f) seen.Add("gate open");
            // The position must match the end point exactly, so a wall that is still on its way
            // does not count as landed.
            if (wall.wall!.ActiveSelf && !wall.Activated && wall.wall.Transform.Position == wall.endPoint!.Position) seen.Add("wall landed");
            // The sign matters here: only a tilt past 30 degrees in the negative direction counts,
            // so 320 (-40) passes and 40 does not.
            if (tip.ObjectTriggered && MathUtil.DeltaAngle(0f, tip.Transform.EulerAngles.Z) < -30f) seen.Add("platform tipping");
            // Being hidden at the start proves little; the stretch must still be hidden when the
            // ninja has already passed 130.
            if (!stretch.ActiveSelf && x > 130f) seen.Add("stretch hidden until seen");
            // The stretch has to be showing, so that a vase counts as broken only once its
            // surroundings have appeared. The crate follows the same rule.
            if (!vase.ActiveSelf && stretch.ActiveSelf) seen.Add("vase broken");
            if (!crate.ActiveSelf && stretch.ActiveSelf) seen.Add("crate broken");
            if (!log.Enabled) seen.Add("log split");
            if (barricade.IsDestroyed) seen.Add("barricade down");
            if (door.GetBool("Open")) seen.Add("door open");
        }
        Assert.Equal(0, run.Player.ExitCode);
        Assert.Single(run.Lines);
        // Only the time is left open; diamonds, kills, deaths and missions must match exactly.
        Assert.Matches(@"^RESULT level=traps won=true time=\S+ diamonds=8 kills=0 deaths=0 missions=111$", run.Lines[0]);
        string[] all = ["blade hums", "spears up", "cleaver swings", "arm hit twice", "gate open", "wall landed", "platform tipping",
            "stretch hidden until seen", "vase broken", "crate broken", "log split", "barricade down", "door open"];
        // Both sides are sorted because a set has no promised order. A trap that did not act shows
        // up as a name missing from the second list.
        Assert.Equal(all.Order(), seen.Order());
    }

    [Fact]
    public void TheSecondSolutionRunsIntoTheFirstSpikesOnceAndStillWins()
    {
        using var run = new SandboxRun("traps", Load("traps-one-death"));
        float? diedAt = null;
        while (run.Player.ExitCode is null && run.Harness.Time.FrameTime < 150f)
        {
            run.Harness.Step();
            // Keeps the first position only. The ninja still counts as dead after being moved back
            // to a checkpoint, so a later reading could give the respawn point instead of the
            // place of death.
            if (run.Ninja.PlayerDied) diedAt ??= run.Ninja.Transform.Position.X;
        }
        Assert.Equal(0, run.Player.ExitCode);
        Assert.Matches(@"^RESULT level=traps won=true .* deaths=1 ", run.Lines.Single());
        Assert.InRange(diedAt!.Value, 13f, 14.6f); // on the spikes
    }

    /// <summary>
    /// The two rows swap the suffixes, so each course is checked for its own art and for the
    /// absence of the other's.
    /// </summary>
    [Theory]
    [InlineData("traps", "_bamboo", "_temple")]
    [InlineData("traps-temple", "_temple", "_bamboo")]
    public void EveryTrapWearsTheArtOfTheCoursesTheme(string scene, string own, string other)
    {
        using var run = new SandboxRun(scene);
        // the cleaver and the breakables wait hidden until they are seen: show them as the camera would
        Find<RotateCleaver>("Cleaver").GameObject.SetActive(true);
        Find<DisableAtFirst>("Breakables").GameObject.SetActive(true);
        run.Harness.Step(2);
        // and the wall and the platform as their events show them (each is dressed when it first wakes)
        Find<ThornWall>("ThornWall").ActivateWall();
        Find<TrapPlatform>("TrapPlatform").OnPlayerDetected();
        // These frames let the newly shown pieces wake and take on their art before the sprite
        // names are read.
        run.Harness.Step(2);
        // A renderer without a sprite gives an empty name, which holds neither suffix and drops
        // out.
        var themed = EngineObject.FindObjectsOfType<SpriteRenderer>(includeInactive: true)
            .Select(r => r.Sprite?.Name ?? "")
            .Where(n => n.Contains(own, StringComparison.Ordinal) || n.Contains(other, StringComparison.Ordinal))
            .ToList();
        Assert.DoesNotContain(themed, n => n.Contains(other, StringComparison.Ordinal));
        // The check above would also pass on an empty list, so each piece must turn up under its
        // themed name, such as door_leaf_temple.
        foreach (var piece in new[] { "trap_slot", "cleaver_gantry", "blade_gate", "wooden_arm", "thorn_wall", "trap_hinge", "door_frame", "door_leaf", "log_post", "brittle_wall" })
            Assert.Contains(themed, n => n.StartsWith(piece + own, StringComparison.Ordinal));
        // the spikes and the thorns keep the dusk's plain names and have frosted looks at the temple
        var strips = EngineObject.FindObjectsOfType<SpriteRenderer>(includeInactive: true).Select(r => r.Sprite?.Name ?? "")
            .Where(n => n.StartsWith("spikes", StringComparison.Ordinal) || n.StartsWith("thorns", StringComparison.Ordinal)).Distinct().Order();
        // Plain names carry no suffix and so escape the checks above. Comparing the whole set
        // catches them: one plain "spikes" left at the temple would add a third name and fail.
        Assert.Equal(own == "_temple" ? ["spikes_temple", "thorns_temple"] : new[] { "spikes", "thorns" }, strips);
    }
}
