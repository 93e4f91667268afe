using KunaiRun.Game;

namespace KunaiRun.Content.Visuals;

/// <summary>
/// Rolls a shuttle's wheels by the ground it covers (a wheel of radius r turns 1/r radians a unit) and
/// knocks when the shuttle turns back at an end.
/// </summary>
public sealed class ShuttleWheels : Behaviour
{
    public GameObject?[] wheels = Array.Empty<GameObject?>();
    public float wheelRadius = 0.3f;
    public AudioSource? turnSound;
    public SpriteRenderer? look;

    private ShuttlePlatform? shuttle;
    private Vector3 last;
    private bool lastRight, lastUp;

    protected override void Start()
    {
        shuttle = GetComponent<ShuttlePlatform>();
        last = Transform.Position;
        Remember();
    }

    protected override void Update()
    {
        var position = Transform.Position;
        var travelled = position.X - last.X + (position.Y - last.Y);
        last = position;
        if (travelled != 0f && wheelRadius > 0f)
        {
            var degrees = -travelled / wheelRadius * MathUtil.Rad2Deg;
            foreach (var wheel in wheels) wheel?.Transform.RotateZ(degrees);
        }
        if (shuttle is null || !shuttle.Activated) return;
        if (shuttle.MovingRight != lastRight || shuttle.MovingUp != lastUp) SeenSound.Play(turnSound, look);
        Remember();
    }

    private void Remember()
    {
        if (shuttle is null) return;
        lastRight = shuttle.MovingRight;
        lastUp = shuttle.MovingUp;
    }
}
