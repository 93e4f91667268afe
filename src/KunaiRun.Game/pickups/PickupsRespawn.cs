using System.Collections;

namespace KunaiRun.Game;

/// <summary>Shows collected respawnable pickups again a little after the camera has returned to the checkpoint.</summary>
public class PickupsRespawn : Behaviour
{
    /// <summary>The running game's one PickupsRespawn (kept by the runtime, so it ends with its game).</summary>
    public static PickupsRespawn? instance
    {
        get => SingleInstance<PickupsRespawn>.Current;
        set => SingleInstance<PickupsRespawn>.Current = value;
    }

    public float delayBeforeRespawn = 2f;
    private WaitForSeconds delay = null!;
    // Room for every diamond of a long level, so collecting them grows no list in play.
    [RuntimeState] public List<GameObject> pickups = new(256);

    protected override void Awake() => instance = this;

    protected override void Start() => delay = new WaitForSeconds(delayBeforeRespawn);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void AddRespawnObject(GameObject cdpickup) => pickups.Add(cdpickup);

    public IEnumerator RespawnObjects()
    {
        yield return delay ??= new WaitForSeconds(delayBeforeRespawn);
        for (var i = 0; i < pickups.Count; i++)
            if (!pickups[i].IsDestroyed) pickups[i].SetActive(true);
    }
}
