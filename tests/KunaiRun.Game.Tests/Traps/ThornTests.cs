/*
 * Runs the ninja into thorns and wheels and checks that contact kills it once, that other bodies
 * do nothing, and that a wheel turns as its flags say. Kills are read in two ways: P.PlayerDied
 * for the state, and deaths for how often the manager announced a death. The counter is hooked up
 * in the constructor, before a test builds its trap. Wheels that must not meet the ninja are
 * placed at x = 30, far from its start.
 */
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Traps;

public sealed class ThornTests : RunningWorldTest
{
    /// <summary>
    /// Starts at zero for each test case, since xUnit creates a new instance of the class for each
    /// one.
    /// </summary>
    private int deaths;

    public ThornTests() => w.Manager.PlayerDeathMessageToEnemies += () => deaths++;

    private GameObject TrapArea(string name, Vector2 at, Vector2 size)
    {
        var area = w.Area(name, at, size);
        area.Layer = LayerMask.NameToLayer("Trap");
        return area;
    }

    [Fact]
    public void TwoKillAreasTouchedInOneStepKillOnce()
    {
        // The areas reach from 3.5 to 4.5 and from 3.7 to 4.7, so they overlap and the ninja can
        // be inside both at once.
        TrapArea("Spikes A", new Vector2(4f, 0.3f), new Vector2(1f, 0.6f)).AddComponent<Thorn>();
        TrapArea("Spikes B", new Vector2(4.2f, 0.3f), new Vector2(1f, 0.6f)).AddComponent<Thorn>();
        Run();
        Assert.True(w.StepUntil(() => P.PlayerDied, 2f));
        // The extra half second gives a second kill time to be announced before the count is read.
        w.StepSeconds(0.5f);
        Assert.Equal(1, deaths);
        Assert.Equal(LayerMask.NameToLayer("PlayerDeath"), P.GameObject.Layer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWheelKillsThroughItsColliderOrItsTrigger(bool trigger)
    {
        var wheel = new GameObject("Wheel") { Layer = LayerMask.NameToLayer("Trap") };
        wheel.Transform.Position = new Vector3(5f, 0.9f, 0);
        var circle = wheel.AddComponent<CircleCollider2D>();
        circle.Radius = 0.8f;
        circle.IsTrigger = trigger;
        wheel.AddComponent<ThornWheel>();
        Run();
        Assert.True(w.StepUntil(() => P.PlayerDied, 2f));
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void AWheelIgnoresWhatIsNotTheNinja()
    {
        // The wheel has no body of its own and stays put; the rock falls on it from above.
        var wheel = new GameObject("Wheel") { Layer = LayerMask.NameToLayer("Trap") };
        wheel.Transform.Position = new Vector3(30f, 0.9f, 0);
        wheel.AddComponent<CircleCollider2D>().Radius = 0.8f;
        wheel.AddComponent<ThornWheel>();
        var rock = new GameObject("Rock") { Tag = "Enemy" };
        rock.Transform.Position = new Vector3(30f, 3f, 0);
        rock.AddComponent<Rigidbody2D>();
        rock.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var touched = false;
        rock.AddComponent<ContactProbe>().Touched = () => touched = true;
        // Waiting for a real contact keeps the test honest: without it, a rock that missed the
        // wheel would pass too.
        Assert.True(w.StepUntil(() => touched, 2f));
        w.Step(3);
        Assert.False(P.PlayerDied);
        Assert.Equal(0, deaths);
    }

    /// <summary>
    /// Reports a solid collision to the test through a callback; it changes nothing in the world.
    /// </summary>
    private sealed class ContactProbe : Behaviour
    {
        public Action? Touched;
        protected override void OnCollisionEnter2D(Collision2D collision) => Touched?.Invoke();
    }

    [Theory]
    [InlineData(false, false, false, 50f, 1f)] // undriven: counter-clockwise with its start scale
    [InlineData(true, true, false, -50f, -1f)] // a platform turns it clockwise, mirrored
    [InlineData(true, true, true, 0f, 1f)]     // both: the turns cancel and the start scale wins
    [InlineData(true, false, false, 0f, 1f)]   // neither: it stands still
    public void AWheelSpinsAsItsFlagsSay(bool driven, bool right, bool left, float degreesPerSecond, float scaleX)
    {
        var wheel = new GameObject("Wheel") { Layer = LayerMask.NameToLayer("Trap") };
        wheel.Transform.Position = new Vector3(30f, 3f, 0);
        wheel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var thorn = wheel.AddComponent<ThornWheel>();
        w.Step(); // started: spinning left
        Assert.True(thorn.RotationLeft);
        // The undriven case leaves the flags as the wheel's own start set them, with RotationLeft
        // on.
        if (driven) thorn.SetRotationInformation(right, left);
        var before = wheel.Transform.EulerAngles.Z;
        w.StepSeconds(1f);
        // DeltaAngle gives the signed shortest turn, so a wheel that goes from 0 to 310 degrees
        // reads as -50. That works because one second turns it less than 180.
        var turned = MathUtil.DeltaAngle(before, wheel.Transform.EulerAngles.Z);
        Assert.Equal(degreesPerSecond, turned, 1);
        // Mirroring changes only the sign: the start scale of 1.5 becomes -1.5 when the wheel is
        // turned clockwise.
        Assert.Equal(1.5f * scaleX, wheel.Transform.LocalScale.X, 4);
    }
}
