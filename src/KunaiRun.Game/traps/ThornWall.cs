namespace KunaiRun.Game;

/// <summary>
/// A spiked wall hidden until an event drops it: one downward push, then gravity, and it stops dead at
/// its end point. A respawn hides it again at its start position.
/// </summary>
public class ThornWall : Behaviour, IDesignerDataCheck
{
    public float force;
    public GameObject? wall;
    public Transform? endPoint;
    public CheckpointTypes respawnCheckpointType = CheckpointTypes.Zero;
    private Rigidbody2D? rb;
    private bool activated;
    private Vector3 firstPos;
    private RespawnManager.CheckpointRespawn? respawnListener;

    public bool Activated => activated;

    protected override void Start()
    {
        if (wall is not null)
        {
            firstPos = wall.Transform.LocalPosition;
            wall.SetActive(false);
            rb = wall.GetComponent<Rigidbody2D>();
        }
        AddRespawnEvent(respawnCheckpointType);
    }

    public void AddRespawnEvent(CheckpointTypes type)
    {
        respawnListener ??= RespawnObject;
        RespawnManager.instance?.AddToList(type, respawnListener);
    }

    /// <summary>Drops the wall: a push for one physics step (not an impulse), then gravity does the rest.</summary>
    public void ActivateWall()
    {
        if (wall is null) return;
        wall.SetActive(true);
        rb?.AddForce(new Vector2(0, -force), ForceMode2D.Force);
        activated = true;
    }

    protected override void Update()
    {
        if (!activated || wall is null || endPoint is null) return;
        if (wall.Transform.Position.Y > endPoint.Position.Y) return;
        if (rb is not null)
        {
            rb.BodyType = RigidbodyType2D.Kinematic;
            rb.Velocity = Vector2.Zero;
        }
        activated = false;
        wall.Transform.Position = endPoint.Position;
    }

    public void CheckDesignerData(DesignerDataProblems problems)
    {
        if (wall is null) problems.Field(nameof(wall), "names no object: the spiked wall to drop");
        else if (wall.GetComponent<Rigidbody2D>() is null) problems.Field(nameof(wall), $"object '{wall.Name}' has no Rigidbody2D to fall with");
        if (endPoint is null) problems.Field(nameof(endPoint), "names no object: the point where the falling wall stops");
    }

    public void RespawnObject()
    {
        if (wall is null) return;
        wall.Transform.LocalPosition = firstPos;
        if (rb is not null)
        {
            rb.BodyType = RigidbodyType2D.Dynamic;
            // A wall reset while falling would keep its speed and drop faster the next time.
            rb.Velocity = Vector2.Zero;
        }
        wall.SetActive(false);
        activated = false;
    }
}
