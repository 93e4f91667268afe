namespace KunaiRun.Game;

/// <summary>A marker that level data attaches to cooldown-reset effects; nothing looks it up.</summary>
public class CDPickupPooling : Behaviour
{
}
