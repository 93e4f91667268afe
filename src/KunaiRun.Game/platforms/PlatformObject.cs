namespace KunaiRun.Game;

/// <summary>A marker that level data carries on platform objects; nothing looks it up.</summary>
public class PlatformObject : Behaviour
{
}
