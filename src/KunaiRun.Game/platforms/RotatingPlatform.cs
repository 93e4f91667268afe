using System.Collections;

namespace KunaiRun.Game;

/// <summary>A platform, or a bar of platforms, that turns without end at a constant rate, optionally after a start delay.</summary>
public class RotatingPlatform : Behaviour
{
    public enum Direction
    {
        Right = 0,
        Left = 1,
    }

    public float rotateSpeed;
    public Direction direction = Direction.Right;
    public bool delayAtFirst;
    public float delayTime;
    private Quaternion baseRotation;
    private int dirCoef;
    private bool startRotation;
    private bool activatedAlready;
    private Coroutine? delayRoutine;

    public bool StartRotation => startRotation;

    protected override void Start()
    {
        baseRotation = Transform.Rotation;
        dirCoef = direction == Direction.Left ? 1 : -1;
        BeginTurning();
        activatedAlready = true;
    }

    protected override void OnEnable()
    {
        if (activatedAlready) BeginTurning();
    }

    protected override void Update()
    {
        if (!startRotation) return;
        var angles = Transform.EulerAngles;
        angles.Z += rotateSpeed * dirCoef * Time.DeltaTime;
        Transform.EulerAngles = angles;
    }

    protected override void OnDisable() => ResetStats();

    private void BeginTurning()
    {
        if (delayAtFirst)
        {
            startRotation = false;
            delayRoutine = StartCoroutine(CountDelay(delayTime));
        }
        else startRotation = true;
    }

    /// <summary>Turns the rotation on once <paramref name="delay"/> seconds have been counted, frame by frame.</summary>
    public IEnumerator CountDelay(float delay)
    {
        var t = 0f;
        while (t < delay)
        {
            t += Time.DeltaTime;
            yield return null;
        }
        startRotation = true;
        delayRoutine = null;
    }

    /// <summary>Back to its start rotation, not turning. A part that never started keeps its designed angle.</summary>
    public void ResetStats()
    {
        // Disabling the component alone would leave its delay running, to start the turn early after a re-enable.
        if (delayRoutine is not null)
        {
            StopCoroutine(delayRoutine);
            delayRoutine = null;
        }
        startRotation = false;
        if (activatedAlready) Transform.Rotation = baseRotation;
    }
}
