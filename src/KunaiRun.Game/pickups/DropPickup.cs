namespace KunaiRun.Game;

/// <summary>On an item dropped by an enemy or a breakable: removed when the ninja dies.</summary>
public class DropPickup : Behaviour
{
    private GamePlayManager.VoidEventHandler? listener;
    private GamePlayManager? manager;

    protected override void Start()
    {
        manager = GamePlayManager.instance;
        if (manager is null) return;
        listener = DeleteObject;
        manager.StandartRespawnEvent += listener;
    }

    public void DeleteObject() => Destroy(GameObject);

    protected override void OnDestroy()
    {
        if (manager is not null && listener is not null) manager.StandartRespawnEvent -= listener;
    }
}
