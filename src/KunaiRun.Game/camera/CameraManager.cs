using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// Follows the runner horizontally with a critically damped spring; after a death travels back to the
/// checkpoint at constant speed for the same time whatever the distance, announcing the departure and the arrival.
/// </summary>
public class CameraManager : Behaviour
{
    public delegate void CameraEventDelegation();

    /// <summary>The running game's one CameraManager (kept by the runtime, so it ends with its game).</summary>
    public static CameraManager? instance
    {
        get => SingleInstance<CameraManager>.Current;
        set => SingleInstance<CameraManager>.Current = value;
    }

    public CameraEventDelegation? CameraMoving;
    public CameraEventDelegation? CameraSettled;
    public float cameraSmoothSpeed = 0.5f;
    public float secondCamGoingCheckpoint = 2f;
    public float delayOnCheckpoint = 0.5f;
    private Vector3 velocity;
    private float lastPlayerPosX;
    private Transform? playerTransform;
    private float Offset;
    private bool deathCamOn;
    private bool camMoving = true;
    private Vector3 nextPos;
    private WaitForSeconds checkpointWait = null!;

    public bool DeathCam
    {
        get => deathCamOn;
        set => deathCamOn = value;
    }

    public bool CamMoving { set => camMoving = value; }
    public float CameraOffset => Offset;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        instance = this;
        playerTransform = PlayerController.instance?.Transform;
        var playerX = playerTransform?.Position.X ?? Transform.Position.X;
        lastPlayerPosX = playerX;
        Offset = playerX - Transform.Position.X;
        checkpointWait = new WaitForSeconds(delayOnCheckpoint);
        nextPos = Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (!camMoving || deathCamOn || playerTransform is null) return;
        var playerX = playerTransform.Position.X;
        nextPos += new Vector3(playerX - lastPlayerPosX, 0, 0);
        Transform.Position = SmoothStep(Transform.Position, nextPos, ref velocity, cameraSmoothSpeed, Time.DeltaTime);
        lastPlayerPosX = playerX;
    }

    /// <summary>A critically damped spring on the whole vector; it never overshoots its target.</summary>
    public static Vector3 SmoothStep(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * k;
        var result = target + (change + temp) * k;
        if (Vector3.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>Travel back to the checkpoint; run by the gameplay manager on its own object.</summary>
    public IEnumerator GoCheckpoint()
    {
        GamePlayUI.instance?.OpenDeathImage();
        var playerX = PlayerController.instance?.Transform.Position.X ?? Transform.Position.X;
        var targetX = playerX - Offset;
        var startX = Transform.Position.X;
        CameraMoving?.Invoke();
        // The position is taken from the time gone by, not stepped by speed × delta: a step smaller than the
        // float spacing at the camera's x would never arrive. The trip lasts the same for every distance, and
        // a respawn point a little right of the camera (a checkpoint touched before its middle) is glided to too.
        for (var elapsed = 0f; elapsed < secondCamGoingCheckpoint; )
        {
            elapsed += Time.DeltaTime;
            var progress = MathF.Min(1f, elapsed / secondCamGoingCheckpoint);
            var p0 = Transform.Position;
            Transform.Position = new Vector3(startX + (targetX - startX) * progress, p0.Y, p0.Z);
            yield return null;
        }
        CameraSettled?.Invoke();
        var p = Transform.Position;
        Transform.Position = new Vector3(targetX, p.Y, p.Z);
        lastPlayerPosX = PlayerController.instance?.Transform.Position.X ?? lastPlayerPosX;
        nextPos = Transform.Position;
        yield return checkpointWait ??= new WaitForSeconds(delayOnCheckpoint);
        deathCamOn = false;
    }
}
