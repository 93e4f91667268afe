namespace KunaiRun.Game;

/// <summary>
/// Moves the menu's camera slowly to the right, so that the backdrop's layers drift past at their own
/// parallax speeds behind the menus: the menu breathes even while nobody touches it.
/// </summary>
public class MenuDrift : Behaviour
{
    /// <summary>Metres a second.</summary>
    public float speed = 0.3f;

    protected override void Update() => Transform.Position += new Vector3(speed * Time.UnscaledDeltaTime, 0f, 0f);
}
