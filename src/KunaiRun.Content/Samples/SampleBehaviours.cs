namespace KunaiRun.Content.DataSamples;

// Small behaviours for the sample scene that shows the data format: a thrower walking right and
// throwing shurikens, a lantern with a spinning flame, a camera rig following the thrower and a counter
// that a designer-wired event bumps on every throw.

/// <summary>Moves its object at a constant velocity.</summary>
public sealed class SampleMover : Behaviour
{
    public float speed = 1f;
    public Vector2 direction = Vector2.UnitX;

    protected override void Update()
    {
        var step = direction * (speed * Time.DeltaTime);
        Transform.LocalPosition += new Vector3(step, 0f);
    }
}

/// <summary>Turns its object about z.</summary>
public sealed class SampleSpinner : Behaviour
{
    [SerializeField] private float degreesPerSecond = 90f;

    public float DegreesPerSecond => degreesPerSecond;

    protected override void Update() => Transform.RotateZ(degreesPerSecond * Time.DeltaTime);
}

/// <summary>Keeps its object at an offset from a target, after everything has moved.</summary>
public sealed class SampleFollower : Behaviour
{
    public Transform? target;
    public Vector2 offset;

    protected override void LateUpdate()
    {
        if (target is null) return;
        Transform.Position = target.Position + new Vector3(offset, 0f);
    }
}

/// <summary>Throws a copy of a template every interval, up to a limit, and raises its event for each.</summary>
public sealed class SampleSpawner : Behaviour
{
    public GameObject? projectilePrefab;
    public float interval = 1f;
    public int maxCount = 10;
    public GameEvent onSpawn = new();
    [RuntimeState] public int spawned;
    private float timer;

    protected override void Update()
    {
        if (projectilePrefab is null || spawned >= maxCount) return;
        timer += Time.DeltaTime;
        if (timer < interval) return;
        timer -= interval;
        Instantiate(projectilePrefab, Transform.Position, System.Numerics.Quaternion.Identity);
        spawned++;
        onSpawn.Invoke();
    }
}

/// <summary>Flies forward and is gone after its lifetime.</summary>
public sealed class SampleProjectile : Behaviour
{
    public float speed = 8f;
    public float lifetime = 1f;

    protected override void Start() => Destroy(GameObject, lifetime);

    protected override void Update() => Transform.LocalPosition += new Vector3(speed * Time.DeltaTime, 0f, 0f);
}

/// <summary>A number that events can bump.</summary>
public sealed class SampleCounter : Behaviour
{
    public int count;

    public void Increment() => count++;

    public void Add(int amount) => count += amount;
}
