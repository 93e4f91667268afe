namespace KunaiRun.Game;

/// <summary>A marker that level data carries on metal ground pieces; nothing looks it up.</summary>
public class MetalGrounds : Behaviour
{
}
