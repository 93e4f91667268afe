namespace KunaiRun.Game;

/// <summary>
/// What the two shuttles share: a platform that travels to and fro on one axis between turning points
/// <c>distance</c> either side of where it stands when it sets off, optionally after a start delay, and
/// turns the spiked wheel it carries the way it moves. The subclasses say how a step of travel is made.
/// </summary>
public abstract class ShuttlePlatform : Behaviour, IDesignerDataCheck
{
    public float moveSpeed = 3f;
    public float distance = 5f;
    public bool delayAtFirst;
    public float delayTime;
    public bool childThornActive;
    public ThornWheel? childThornObject;

    private bool activated;
    protected Rigidbody2D? rb;
    private float rightPosX, leftPosX, upPosY, downPosY;
    private float timer;
    protected bool right, left, up, down;
    private bool rotationright, rotationleft;
    private bool moveVert, moveHori;
    private Vector3 basePosition;
    // A shuttle switched off before it ever started is still where it was designed; its reset leaves it there.
    private bool started;

    private static readonly Vector2 UpStep = new(0, 1), DownStep = new(0, -1), RightStep = new(1, 0), LeftStep = new(-1, 0);

    /// <summary>0 stands still, 1 travels vertically, 2 horizontally (the values of both classes' <c>Direction</c>).</summary>
    protected abstract int Axis { get; }

    /// <summary>The first sense of travel is right or up.</summary>
    protected abstract bool StartsPositive { get; }

    /// <summary>The speed handed to a ninja standing on the platform.</summary>
    public abstract float Speed { get; }

    public bool RotationRight { get => rotationright; set => rotationright = value; }
    public bool RotationLeft { get => rotationleft; set => rotationleft = value; }
    public bool Activated => activated;
    public bool MovingRight => right;
    public bool MovingUp => up;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        basePosition = Transform.LocalPosition;
        SetSenseFromStart();
        started = true;
    }

    protected override void OnDisable() => ResetObject();

    public virtual void CheckDesignerData(DesignerDataProblems problems)
    {
        if (childThornActive && childThornObject is null) problems.Field(nameof(childThornObject), "names no ThornWheel, but childThornActive says the platform drives one");
    }

    /// <summary>The start check of each frame: counts the start delay, then takes the turning points.</summary>
    protected void CheckStart()
    {
        if (activated) return;
        if (delayAtFirst)
        {
            if (timer >= delayTime)
            {
                SetUpTravel();
                activated = true;
            }
            timer += Time.DeltaTime;
            return;
        }
        SetUpTravel();
        activated = true;
    }

    /// <summary>One step of travel on each axis that is under way.</summary>
    protected void MotionStep()
    {
        if (moveVert) MoveVert();
        if (moveHori) MoveHorizont();
    }

    /// <summary>Makes one step of travel along <paramref name="sense"/> (a unit vector).</summary>
    protected abstract void Travel(Vector2 sense);

    private void SetUpTravel()
    {
        var p = Transform.Position;
        switch (Axis)
        {
            case 1:
                upPosY = p.Y + distance;
                downPosY = p.Y - distance;
                moveVert = true;
                break;
            case 2:
                rightPosX = p.X + distance;
                leftPosX = p.X - distance;
                moveHori = true;
                break;
            default:
                rotationleft = true;
                break;
        }
    }

    public void MoveVert()
    {
        if (up)
        {
            Turning(false, true, clockwise: true);
            Travel(UpStep);
            if (Transform.Position.Y >= upPosY) { up = false; down = true; }
        }
        else if (down)
        {
            Turning(true, false, clockwise: false);
            Travel(DownStep);
            if (Transform.Position.Y <= downPosY) { up = true; down = false; }
        }
    }

    public void MoveHorizont()
    {
        if (right)
        {
            Turning(true, false, clockwise: true);
            Travel(RightStep);
            if (Transform.Position.X >= rightPosX) { right = false; left = true; }
        }
        else if (left)
        {
            Turning(false, true, clockwise: false);
            Travel(LeftStep);
            if (Transform.Position.X <= leftPosX) { right = true; left = false; }
        }
    }

    // The wheel it carries spins clockwise while the platform goes up or right and counter-clockwise while
    // it goes down or left; the platform's own turn flags are kept for whoever reads them.
    private void Turning(bool platformRight, bool platformLeft, bool clockwise)
    {
        rotationright = platformRight;
        rotationleft = platformLeft;
        if (childThornActive) childThornObject?.SetRotationInformation(clockwise, !clockwise);
    }

    /// <summary>Back to the start: its designed place, its start sense, the start delay to run again.</summary>
    public virtual void ResetObject()
    {
        if (!started) return;
        moveVert = false;
        moveHori = false;
        Transform.LocalPosition = basePosition;
        activated = false;
        rightPosX = leftPosX = upPosY = downPosY = 0f;
        timer = 0f;
        right = left = up = down = false;
        SetSenseFromStart();
    }

    private void SetSenseFromStart()
    {
        if (StartsPositive) { right = true; up = true; }
        else { left = true; down = true; }
    }
}
