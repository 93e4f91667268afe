namespace KunaiRun.Game;

/// <summary>
/// Switches a list of behaviours and objects on when its sprite comes into view, off when it leaves, or
/// both. While the death camera travels back to the checkpoint it swaps "on" and "off", so the devices
/// the camera passes are switched off (they reset) and switched on again when the ninja brings them back.
/// Its object must carry a sprite renderer: that sprite's visibility is what it follows.
/// </summary>
public class ControlVisibleObjects : Behaviour, IDesignerDataCheck
{
    public enum WorkingType
    {
        OnlyVisible = 0,
        OnlyInvisible = 1,
        Both = 2,
    }

    public WorkingType workingType = WorkingType.OnlyVisible;
    public Behaviour?[] components = Array.Empty<Behaviour?>();
    public GameObject?[] gameobjects = Array.Empty<GameObject?>();
    private Subscription<CameraManager, CameraManager.CameraEventDelegation>? cameraTrips;

    protected override void Start()
    {
        cameraTrips ??= new(ChangeBehaviourOnCheckpoint, static camera => ref camera.CameraMoving, static camera => ref camera.CameraSettled);
        cameraTrips.To(CameraManager.instance);
    }

    protected override void OnDestroy() => cameraTrips?.Cancel();

    protected override void OnBecameVisible()
    {
        if (workingType is not (WorkingType.OnlyVisible or WorkingType.Both)) return;
        Switch(true);
    }

    protected override void OnBecameInvisible()
    {
        if (workingType is not (WorkingType.OnlyInvisible or WorkingType.Both)) return;
        Switch(false);
    }

    public void CheckDesignerData(DesignerDataProblems problems)
    {
        if (GetComponent<SpriteRenderer>() is null) problems.Component("needs a SpriteRenderer on its object: that sprite's visibility is what it follows");
    }

    /// <summary>Raised at the start and at the end of the death camera's trip: "on" and "off" trade places.</summary>
    public void ChangeBehaviourOnCheckpoint()
    {
        workingType = workingType switch
        {
            WorkingType.OnlyVisible => WorkingType.OnlyInvisible,
            WorkingType.OnlyInvisible => WorkingType.OnlyVisible,
            _ => workingType,
        };
    }

    private void Switch(bool on)
    {
        foreach (var component in components)
            if (component is not null && !component.IsDestroyed) component.Enabled = on;
        foreach (var target in gameobjects)
            if (target is not null && !target.IsDestroyed) target.SetActive(on);
    }
}
