namespace KunaiRun.Game;

/// <summary>
/// A shuttle moved through its 2D body: each physics step sets the body's velocity along its sense of
/// travel and the engine moves it. A ninja standing on it gets a run-speed bonus (see
/// <see cref="DynamicPlatformPlayerStand"/>): half as much again while it travels right.
/// </summary>
public class PhysicDynamicPlatform : ShuttlePlatform
{
    public enum Direction
    {
        noMovement = 0,
        Vertical = 1,
        Horizontal = 2,
    }

    public enum StartDirection
    {
        positive = 0,
        negative = 1,
    }

    public Direction direction = Direction.Horizontal;
    public StartDirection startWay = StartDirection.positive;

    protected override int Axis => (int)direction;
    protected override bool StartsPositive => startWay == StartDirection.positive;

    /// <summary>A vertical shuttle never changes its right flag: it hands over 1.5 × when it started positive.</summary>
    public override float Speed => right ? 1.5f * moveSpeed : moveSpeed;

    public override void CheckDesignerData(DesignerDataProblems problems)
    {
        base.CheckDesignerData(problems);
        if (GetComponent<Rigidbody2D>() is null) problems.Component("needs a Rigidbody2D on its object: its velocity is what moves the platform");
    }

    protected override void Update() => CheckStart();

    protected override void FixedUpdate() => MotionStep();

    // The velocity acts in the coming step; the turn test that follows reads the position of the last one.
    protected override void Travel(Vector2 sense)
    {
        if (rb is not null) rb.Velocity = sense * moveSpeed;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Switched off under the ninja, the platform sends no contact end: the bonus goes now.
        GetComponent<DynamicPlatformPlayerStand>()?.PlatformLeft();
    }

    /// <summary>Back to the start, standing still: it must not drift through its start delay.</summary>
    public override void ResetObject()
    {
        base.ResetObject();
        if (rb is not null) rb.Velocity = Vector2.Zero;
    }
}
