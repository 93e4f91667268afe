using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// A floor piece that flips half a turn clockwise at a fixed interval, each flip taking a set time; between
/// flips it rests exactly upright or exactly upside down.
/// </summary>
public class RotatingGround : Behaviour
{
    public float changeFrequencySecond;
    public float rotateTime;
    public bool delayAtFirst;
    public float delayTime;
    private bool started;
    private bool isRotating;
    private Vector3 baseAngle;
    private float timer;
    private Coroutine? flip;
    // Switched off before it ever started, it still stands at its designed angle and keeps it.
    private bool hasStarted;

    public bool IsRotating => isRotating;
    public bool Started => started;

    protected override void Start()
    {
        baseAngle = Transform.EulerAngles;
        hasStarted = true;
    }

    protected override void Update()
    {
        if (!started)
        {
            if (delayAtFirst)
            {
                if (timer >= delayTime)
                {
                    started = true;
                    timer = 0f;
                }
                else timer += Time.DeltaTime;
                return;
            }
            started = true;
        }
        if (isRotating) return;
        if (timer >= changeFrequencySecond)
        {
            flip = StartCoroutine(ChangeRotation());
            timer = 0f;
        }
        else timer += Time.DeltaTime;
    }

    /// <summary>One flip: half a turn clockwise over <c>rotateTime</c>, then a snap to exactly 180 or 0.</summary>
    public IEnumerator ChangeRotation()
    {
        isRotating = true;
        var t = 0f;
        var speed = -180f / rotateTime;
        while (t < rotateTime)
        {
            var angles = Transform.EulerAngles;
            angles.Z += speed * Time.DeltaTime;
            Transform.EulerAngles = angles;
            t += Time.DeltaTime;
            yield return null;
        }
        var a = MathF.Abs(Transform.EulerAngles.Z);
        Transform.EulerAngles = a > 175f && a < 185f ? new Vector3(0, 0, 180f) : Vector3.Zero;
        isRotating = false;
        timer = 0f;
        flip = null;
    }

    protected override void OnDisable() => ResetObject();

    /// <summary>Back to its start angles; the start delay never applies again and the rest already counted is kept.</summary>
    public void ResetObject()
    {
        if (!hasStarted) return;
        // Disabling the component alone would leave a flip turning the floor while it is off.
        if (flip is not null)
        {
            StopCoroutine(flip);
            flip = null;
        }
        delayAtFirst = false;
        Transform.EulerAngles = baseAngle;
        started = true;
        isRotating = false;
    }
}
