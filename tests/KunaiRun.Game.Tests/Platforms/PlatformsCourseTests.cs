/*
 * Plays whole courses from solution files and checks that each is won by way of its platform
 * devices. Every frame steps the run and adds what it sees to sets: device sprites shown, turning
 * senses of the raft's wheel, devices ridden. Sets suit this because a device may be in use for
 * many frames or few, and only whether it happened matters. Once the player reports an exit code,
 * the result line and the sets are compared with what the course should give.
 */
using KunaiRun.Content.Autoplay;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Platforms;

public sealed class PlatformsCourseTests
{
    /// <summary>
    /// Read from beside the test assembly, so the solution files have to be copied to the build
    /// output.
    /// </summary>
    private static Solution Load(string file) => Solution.Load(Path.Combine(AppContext.BaseDirectory, "content", "solutions", file));

    // The temple's scene has no solution of its own: it is the same course in the other dress.
    [Theory]
    [InlineData("platforms", "platforms.json", 0, "bamboo")]
    [InlineData("platforms", "platforms-one-death.json", 1, "bamboo")]
    [InlineData("platforms-temple", "platforms.json", 0, "temple")]
    public void TheCourseIsWonOverEveryPlatformWithNoDeathOrWithOneAfterTheFirstCheckpoint(string scene, string file, int deaths, string theme)
    {
        using var run = new SandboxRun(scene, Load(file));
        var dressed = new HashSet<string>();
        var wheelTurned = new HashSet<bool>();
        var rode = new HashSet<string>();
        // NaN stands for no death yet, so only the first death's place is kept. In the runs
        // without a death it stays NaN and is not checked.
        var diedPast = float.NaN;
        // A run still going after 120 seconds leaves the loop with a null exit code and fails the
        // first assertion below.
        while (run.Player.ExitCode is null && run.Harness.Time.FrameTime < 120f)
        {
            run.Harness.Step();
            var ninja = run.Ninja;
            if (ninja.PlayerDied && float.IsNaN(diedPast)) diedPast = ninja.Transform.Position.X;
            // Noted before the grounded test further down, whose continue would skip a ninja
            // hanging in the air.
            if (ninja.Swinging) rode.Add("rope");
            // Only a wheel whose direct parent is a moving platform counts. The set holds
            // booleans, so a count of 2 means both senses were seen.
            foreach (var wheel in EngineObject.FindObjectsOfType<ThornWheel>())
                if (wheel.Transform.Parent?.GetComponent<PhysicDynamicPlatform>() is not null) wheelTurned.Add(wheel.RotationRight);
            // Gathered every frame, since a piece such as the crumbling ledge may be gone by the
            // end of the run. The theme suffix stays in the name for the check after the loop.
            foreach (var look in EngineObject.FindObjectsOfType<SpriteRenderer>())
                if (look.Sprite?.Name is { } name && (name.StartsWith("shuttle", StringComparison.Ordinal) || name.StartsWith("lift", StringComparison.Ordinal)
                    || name.StartsWith("turning", StringComparison.Ordinal) || name.StartsWith("flip", StringComparison.Ordinal)
                    || name.StartsWith("crumble", StringComparison.Ordinal) || name.StartsWith("rope_peg", StringComparison.Ordinal)))
                    dressed.Add(name);
            if (!ninja.IsGrounded) continue;
            // What the ninja stands on: the ground ray's hit, as the ninja's own step finds it.
            var feet = ninja.Transform.Position;
            // The ray starts 0.3 above the feet and is 1 long, so it finds ground down to 0.7
            // below them.
            var hit = Physics2D.Raycast(new Vector2(feet.X, feet.Y + 0.3f), new Vector2(0, -1), 1f, LayerMask.GetMask("Ground"));
            if (!hit) continue;
            var on = hit.Collider!.GameObject;
            if (on.GetComponent<PhysicDynamicPlatform>() is not null) rode.Add("raft");
            // The group is looked for upwards too, as the collider hit may belong to a child of
            // the lift; the other devices must sit on the hit object itself.
            if (on.GetComponentInParent<DynamicPlatformGroup>() is not null) rode.Add("lift");
            if (on.GetComponent<RotatingPlatform>() is not null) rode.Add("bar");
            if (on.GetComponent<RotatingGround>() is not null) rode.Add("floor");
            if (on.GetComponent<BrokenPlatform>() is not null) rode.Add("ledge");
        }
        Assert.Equal(0, run.Player.ExitCode);
        var line = Assert.Single(run.Lines);
        Assert.StartsWith($"RESULT level={scene} won=true ", line, StringComparison.Ordinal);
        Assert.Contains($" deaths={deaths} ", line, StringComparison.Ordinal);
        // Sorted by ordinal, so the order in which the devices were ridden plays no part; a
        // missing one fails.
        Assert.Equal(new[] { "bar", "floor", "ledge", "lift", "raft", "rope" }, rode.Order(StringComparer.Ordinal));
        if (deaths == 1) Assert.InRange(diedPast, 38f, 60f); // past the first checkpoint
        Assert.Equal(2, wheelTurned.Count); // the raft overhead turned its spiked wheel both ways
        // Every device in the level's dress, and nothing of the other theme's.
        Assert.Equal(10, dressed.Count);
        Assert.All(dressed, name => Assert.EndsWith("_" + theme, name, StringComparison.Ordinal));
        // The bridge is gone for good behind the ninja.
        Assert.Empty(EngineObject.FindObjectsOfType<BrokenPlatform>());
    }
}
