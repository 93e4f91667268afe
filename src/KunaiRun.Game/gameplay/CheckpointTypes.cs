namespace KunaiRun.Game;

/// <summary>The stretch of a level a resettable object belongs to, and the respawn list it joins.</summary>
public enum CheckpointTypes
{
    Zero = 0,
    First = 1,
    Second = 2,
    Third = 3,
}
