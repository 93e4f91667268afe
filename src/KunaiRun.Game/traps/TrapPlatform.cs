/*
 * Tips the platform in Update, steered by two flags. Start hides the first child, notes the
 * starting Z angle and registers RespawnObject with the respawn manager. OnPlayerDetected only
 * raises playerDetected; the following Update shows the child once, then turns this object a
 * little each frame until the target angle clears the flag. The running angle lives in degree,
 * which RespawnObject puts back to baseDegree so that a later tip starts from there.
 */
namespace KunaiRun.Game;

/// <summary>
/// A platform that appears when the ninja is detected and tips over by a set angle in a set time, about
/// this object (the pivot); its first child is the visible, solid platform. A respawn hides it upright.
/// </summary>
public class TrapPlatform : Behaviour, IDesignerDataCheck
{
    public enum Direction
    {
        positive = 0,
        negative = 1,
    }

    public float rotateSecond = 2f;
    public float rotateDegree = 90f;
    public Direction direction = Direction.positive;
    public GameObject? particleEffect;
    public bool activateParticle;
    public CheckpointTypes respawnCheckpointType = CheckpointTypes.Zero;
    private Transform? trapPlatform;
    private bool playerDetected;
    private bool objecttriggered;
    private float baseDegree;
    // The angle followed from baseDegree without wrapping, so every tip ends after rotateDegree degrees.
    private float degree;
    private RespawnManager.CheckpointRespawn? respawnListener;

    public bool PlayerDetected => playerDetected;
    public bool ObjectTriggered => objecttriggered;
    public float BaseDegree => baseDegree;

    protected override void Start()
    {
        trapPlatform = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        trapPlatform?.GameObject.SetActive(false);
        baseDegree = Transform.EulerAngles.Z;
        degree = baseDegree;
        particleEffect?.SetActive(false);
        AddRespawnEvent(respawnCheckpointType);
    }

    public void AddRespawnEvent(CheckpointTypes type)
    {
        respawnListener ??= RespawnObject;
        RespawnManager.instance?.AddToList(type, respawnListener);
    }

    public void OnPlayerDetected() => playerDetected = true;

    protected override void Update()
    {
        if (!playerDetected) return;
        if (!objecttriggered)
        {
            trapPlatform?.GameObject.SetActive(true);
            if (activateParticle) particleEffect?.SetActive(true);
            objecttriggered = true;
        }
        // Degrees per second: 90 degrees in 2 seconds gives 45, or 0.75 degrees in a frame of 1/60
        // s, so the tip takes about 120 frames.
        var rate = rotateDegree / rotateSecond;
        var positive = direction == Direction.positive;
        degree += (positive ? rate : -rate) * Time.DeltaTime;
        var target = positive ? baseDegree + rotateDegree : baseDegree - rotateDegree;
        // A frame seldom lands exactly on the target, so the overshoot is cut back to it. A second
        // detection without a respawn also ends here at once: the tilt does not grow beyond
        // rotateDegree.
        if (positive ? degree >= target : degree <= target)
        {
            degree = target;
            Transform.EulerAngles = new Vector3(0, 0, target);
            playerDetected = false;
            return;
        }
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, degree);
    }

    public void CheckDesignerData(DesignerDataProblems problems)
    {
        if (Transform.ChildCount == 0) problems.Component("has no child: its first child is the platform it shows and tips");
        // Update divides by this value. The negated test also reports NaN, which a plain "<= 0"
        // would let through.
        if (!(rotateSecond > 0f)) problems.Field(nameof(rotateSecond), $"is {rotateSecond}; a tip must take some time (seconds above 0)");
    }

    public void RespawnObject()
    {
        objecttriggered = false;
        particleEffect?.SetActive(false);
        degree = baseDegree;
        Transform.EulerAngles = new Vector3(0, 0, baseDegree);
        trapPlatform?.GameObject.SetActive(false);
    }
}
