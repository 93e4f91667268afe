using KunaiRun.Content.Autoplay;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Platforms;

public sealed class PlatformsCourseTests
{
    private static Solution Load(string file) => Solution.Load(Path.Combine(AppContext.BaseDirectory, "content", "solutions", file));

    [Theory]
    [InlineData("platforms.json", 0)]
    [InlineData("platforms-one-death.json", 1)]
    public void TheCourseIsWonOverEveryPlatformWithNoDeathOrWithOneAfterTheFirstCheckpoint(string file, int deaths)
    {
        using var run = new SandboxRun("platforms", Load(file));
        var rode = new HashSet<string>();
        var diedPast = float.NaN;
        while (run.Player.ExitCode is null && run.Harness.Time.FrameTime < 120f)
        {
            run.Harness.Step();
            var ninja = run.Ninja;
            if (ninja.PlayerDied && float.IsNaN(diedPast)) diedPast = ninja.Transform.Position.X;
            if (ninja.Swinging) rode.Add("rope");
            if (!ninja.IsGrounded) continue;
            // What the ninja stands on: the ground ray's hit, as the ninja's own step finds it.
            var feet = ninja.Transform.Position;
            var hit = Physics2D.Raycast(new Vector2(feet.X, feet.Y + 0.3f), new Vector2(0, -1), 1f, LayerMask.GetMask("Ground"));
            if (!hit) continue;
            var on = hit.Collider!.GameObject;
            if (on.GetComponent<PhysicDynamicPlatform>() is not null) rode.Add("raft");
            if (on.GetComponentInParent<DynamicPlatformGroup>() is not null) rode.Add("lift");
            if (on.GetComponent<RotatingPlatform>() is not null) rode.Add("bar");
            if (on.GetComponent<RotatingGround>() is not null) rode.Add("floor");
            if (on.GetComponent<BrokenPlatform>() is not null) rode.Add("ledge");
        }
        Assert.Equal(0, run.Player.ExitCode);
        var line = Assert.Single(run.Lines);
        Assert.StartsWith("RESULT level=platforms won=true ", line, StringComparison.Ordinal);
        Assert.Contains($" deaths={deaths} ", line, StringComparison.Ordinal);
        Assert.Equal(new[] { "bar", "floor", "ledge", "lift", "raft", "rope" }, rode.Order(StringComparer.Ordinal));
        if (deaths == 1) Assert.InRange(diedPast, 38f, 60f); // past the first checkpoint
        // The bridge is gone for good behind the ninja.
        Assert.Empty(EngineObject.FindObjectsOfType<BrokenPlatform>());
    }
}
