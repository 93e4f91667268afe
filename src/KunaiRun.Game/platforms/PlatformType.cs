namespace KunaiRun.Game;

/// <summary>A marker that level data carries on platform kinds; nothing looks it up.</summary>
public class PlatformType : Behaviour
{
}
