/*
 * Polls the player's x each frame while armed, and disarms on firing until ActivateDetection is
 * called.
 */
namespace KunaiRun.Game;

/// <summary>Fires its designer-wired event once when the player comes within range along x.</summary>
public class PlayerDetection : Behaviour
{
    public enum Directions
    {
        Right = 0,
        Left = 1,
        All = 2,
    }

    public float detectDistance = 5f;
    public Directions direction = Directions.Left;
    public GameEvent onPlayerDetected = new();
    private bool detectingOn = true;

    public bool DetectingOn => detectingOn;

    protected override void Update()
    {
        if (!detectingOn || PlayerController.instance is not { } player) return;
        var px = player.Transform.Position.X;
        var x = Transform.Position.X;
        // With x at 10 and a distance of 5, Left fires from 5 onward, Right from 15 onward, and
        // All only between 5 and 15.
        var detected = direction switch
        {
            Directions.Right => px >= x + detectDistance,
            Directions.Left => px >= x - detectDistance,
            Directions.All => x - detectDistance <= px && px <= x + detectDistance,
            _ => false,
        };
        if (!detected) return;
        // Disarmed before the event goes out, so a handler that calls ActivateDetection leaves it
        // armed.
        detectingOn = false;
        onPlayerDetected.Invoke();
    }

    public void ActivateDetection() => detectingOn = true;
}
