namespace KunaiRun.Game;

/// <summary>On a screen wider than 16:9 this element takes its second scale.</summary>
public class ScaleControlMenu : Behaviour
{
    public Vector3 changedScale = Vector3.One;

    protected override void Start()
    {
        if (WideScreen.IsWide()) ChangeScale();
    }

    public void ChangeScale() => Transform.LocalScale = changedScale;
}
