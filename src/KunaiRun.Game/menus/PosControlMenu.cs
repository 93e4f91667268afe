namespace KunaiRun.Game;

/// <summary>On a screen wider than 16:9 this element takes its second anchored position.</summary>
public class PosControlMenu : Behaviour
{
    public Vector3 changedPos;

    protected override void Start()
    {
        if (WideScreen.IsWide()) ChangedPosition();
    }

    public void ChangedPosition()
    {
        if (GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(changedPos.X, changedPos.Y);
    }
}
