namespace KunaiRun.Game;

/// <summary>
/// A spinning ball of fire that travels in a straight line to its creator's end point, then jumps back to
/// where it started and reports its arrival. It kills on solid contact and keeps going.
/// </summary>
public class FireBall : Behaviour
{
    public enum Direction
    {
        left = 0,
        right = 1,
    }

    public float torquePower;
    public float speed;
    public Direction direction;
    public FireBallCreator? parentObject;

    private Vector3 basePos;
    private Vector3 targetPos;
    private bool moving;

    public Vector3 BasePos => basePos;

    public Vector3 TargetPos
    {
        get => targetPos;
        set => targetPos = value;
    }

    public bool Moving
    {
        get => moving;
        set => moving = value;
    }

    protected override void Start()
    {
        basePos = Transform.Position;
        // A positive torque turns counter-clockwise, so a ball rolling right spins clockwise.
        GetComponent<Rigidbody2D>()?.AddTorque(direction == Direction.right ? -torquePower : torquePower);
    }

    protected override void Update()
    {
        if (!moving) return;
        var position = MoveTowards(Transform.Position, targetPos, speed * Time.DeltaTime);
        if (position != targetPos)
        {
            Transform.Position = position;
            return;
        }
        Transform.Position = basePos;
        parentObject?.ReachTargetPoint();
        moving = false;
    }

    /// <summary>Back where it started, at rest until its set sends it.</summary>
    public void ReturnToStart()
    {
        Transform.Position = basePos;
        moving = false;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        if (distance <= maxStep || distance == 0f) return to;
        return maxStep <= 0f ? from : from + delta / distance * maxStep;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.CompareTag("Player")) PlayerController.instance?.PlayerDie();
    }
}
