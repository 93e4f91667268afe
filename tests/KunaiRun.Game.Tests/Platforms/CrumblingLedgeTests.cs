/*
 * Tests a ledge that holds still until the ninja touches it, then falls and is later destroyed.
 * Ledge adds BrokenPlatform to a slab, and the tests watch its Touched and Falling flags and its
 * body type as time is stepped. One test follows the whole sequence under the ninja, the other
 * rests a crate on the ledge and expects no change.
 */
using KunaiRun.Game.Tests.Fixtures;
using static KunaiRun.Game.Tests.Platforms.PlatformBuilders;

namespace KunaiRun.Game.Tests.Platforms;

public sealed class CrumblingLedgeTests : RunningWorldTest
{
    private static BrokenPlatform Ledge(float x, float y, float width = 3f)
    {
        // The body starts as Dynamic on purpose, so finding it Static after the first step shows
        // that the platform component holds it.
        var slab = Slab("Ledge", x, y, width, RigidbodyType2D.Dynamic);
        return slab.AddComponent<BrokenPlatform>();
    }

    [Fact]
    public void ALedgeTouchedAtZeroFallsAtOneAndAHalfSecondsAndIsGoneAtAboutFourAndAHalfWithOneFallOnly()
    {
        // Under the standing ninja, a little above the ground: touched on the first step.
        var ledge = Ledge(0f, 0.2f);
        var body = ledge.GetComponent<Rigidbody2D>()!;
        w.Step();
        Assert.Equal(RigidbodyType2D.Static, body.BodyType);
        Assert.True(w.StepUntil(() => ledge.Touched, 0.5f));
        var touchedAt = w.Clock.FrameTime;
        // Touched again before it falls: the ninja hops and lands on it once more.
        w.StepSeconds(0.3f);
        P.Jump();
        // The hop ends about 1.1 s after the first touch, before the fall at 1.5 s, so a landing
        // that restarted the delay would break the upper limit below.
        w.StepSeconds(0.8f);
        Assert.True(P.IsGrounded);
        Assert.True(w.StepUntil(() => ledge.Falling, 1f));
        Assert.InRange(w.Clock.FrameTime - touchedAt, 1.48f, 1.56f);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        Assert.Equal(1.5f, body.GravityScale);
        w.StepSeconds(0.5f);
        Assert.True(body.Position.Y < 0.2f, "it falls");
        Assert.True(w.StepUntil(() => ledge.IsDestroyed, 4f));
        Assert.InRange(w.Clock.FrameTime - touchedAt, 4.45f, 4.56f); // one fall's clock only: two would remove it early
    }

    [Fact]
    public void ALedgeIgnoresEverythingThatIsNotTheNinja()
    {
        var ledge = Ledge(30f, 3f);
        var crate = new GameObject("Crate") { Tag = "Enemy", Layer = LayerMask.NameToLayer("Breakable") };
        crate.Transform.Position = new Vector3(30f, 4f, 0);
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f);
        // Twice the 1.5 s a touched ledge waits, so a wrongly started fall would show.
        w.StepSeconds(3f);
        // The ledge's top is at 3 + 0.15 and the crate is 0.3 from centre to base, which puts its
        // centre near 3.45.
        Assert.InRange(crate.Transform.Position.Y, 3.4f, 3.5f); // resting on it
        Assert.False(ledge.Touched);
        Assert.Equal(RigidbodyType2D.Static, ledge.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.False(ledge.IsDestroyed);
    }
}
