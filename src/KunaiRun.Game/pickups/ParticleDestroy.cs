/*
 * Start records the rotation and, with resetScale, the direct children's scales. Update counts up
 * to lifeTime and then ends the effect as destroyType says. The two reusable endings call
 * ResetObject first, so the next use starts from the recorded look with a fresh timer.
 */
namespace KunaiRun.Game;

/// <summary>The self-timer of an effect: after its life time it hides, returns to the pool or is destroyed.</summary>
public class ParticleDestroy : Behaviour
{
    public enum DestroyType
    {
        DeActive = 0,
        Destroy = 1,
        Pooling = 2,
    }

    public DestroyType destroyType = DestroyType.DeActive;
    /// <summary>
    /// Chooses the queue the object is returned to, so it must match the kind it was taken as.
    /// </summary>
    public PoolingObjectsTypes poolPrefabType = PoolingObjectsTypes.playerProjectile;
    public float lifeTime;
    public bool resetScale;
    private float timer;
    private Vector3[] baseScales = Array.Empty<Vector3>();
    private Quaternion baseRotation = Quaternion.Identity;

    public float Timer => timer;

    protected override void Start()
    {
        baseRotation = Transform.Rotation;
        if (!resetScale) return;
        baseScales = new Vector3[Transform.ChildCount];
        for (var i = 0; i < baseScales.Length; i++) baseScales[i] = Transform.GetChild(i).LocalScale;
    }

    // Test first, then add: after a reset the timer already holds one frame's delta.
    protected override void Update()
    {
        // With lifeTime 0.5 and frames of 0.2, the timer reads 0, 0.2, 0.4 and 0.6, so the fourth
        // update ends it.
        if (timer >= lifeTime)
        {
            switch (destroyType)
            {
                case DestroyType.DeActive:
                    ResetObject();
                    GameObject.SetActive(false);
                    break;
                case DestroyType.Destroy:
                    Destroy(GameObject);
                    break;
                case DestroyType.Pooling:
                    ResetObject();
                    GamePoolingSystem.instance?.AddToPool(poolPrefabType, GameObject);
                    break;
            }
        }
        timer += Time.DeltaTime;
    }

    public void ResetObject()
    {
        timer = 0f;
        Transform.Rotation = baseRotation;
        if (!resetScale) return;
        Transform.LocalScale = Vector3.One;
        // The second bound covers children removed since Start.
        for (var i = 0; i < baseScales.Length && i < Transform.ChildCount; i++) Transform.GetChild(i).LocalScale = baseScales[i];
    }
}
