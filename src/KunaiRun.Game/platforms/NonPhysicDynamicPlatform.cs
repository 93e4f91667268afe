/*
 * Supplies ShuttlePlatform with its axis, first sense and step, and drives both its start check
 * and its motion from Update.
 */
namespace KunaiRun.Game;

/// <summary>A shuttle moved by setting its position in each frame update instead of through a body.</summary>
public class NonPhysicDynamicPlatform : ShuttlePlatform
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

    /// <summary>
    /// The cast relies on the enum values matching the base class's axis codes, so they must not be
    /// renumbered.
    /// </summary>
    protected override int Axis => (int)direction;
    protected override bool StartsPositive => startWay == StartDirection.positive;
    public override float Speed => moveSpeed;

    protected override void Update()
    {
        // Runs first so that travel begins in the same frame the turning points are taken.
        CheckStart();
        MotionStep();
    }

    protected override void Travel(Vector2 sense) =>
        Transform.Position += (sense * (moveSpeed * Time.DeltaTime)).ToVector3();
}
