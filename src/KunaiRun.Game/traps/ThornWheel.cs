namespace KunaiRun.Game;

/// <summary>
/// A spiked wheel that spins on its own and kills at a touch, through its solid collider or a trigger.
/// Undriven it turns counter-clockwise; a moving platform that carries it sets its sense of spin.
/// </summary>
public class ThornWheel : Behaviour
{
    [RuntimeState] public string playerTag = "Player";
    public float rotationSpeed = 50f;
    private Vector3 changedScale;
    private Vector3 baseScale;
    private bool rotationRight;
    private bool rotationLeft;

    public bool RotationRight => rotationRight;
    public bool RotationLeft => rotationLeft;

    protected override void Start()
    {
        if (PlayerController.instance is { } player) playerTag = player.Tag;
        baseScale = Transform.LocalScale;
        changedScale = new Vector3(-baseScale.X, baseScale.Y, baseScale.Z);
        rotationLeft = true;
    }

    protected override void Update()
    {
        // With both flags set the two turns cancel out and the start scale wins.
        if (rotationRight)
        {
            Transform.RotateZ(-rotationSpeed * Time.DeltaTime);
            Transform.LocalScale = changedScale;
        }
        if (rotationLeft)
        {
            Transform.RotateZ(rotationSpeed * Time.DeltaTime);
            Transform.LocalScale = baseScale;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => Touch(collision.GameObject);

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other.GameObject);

    private void Touch(GameObject other)
    {
        if (other.CompareTag(playerTag)) PlayerController.instance?.PlayerDie();
    }

    /// <summary>Called by the platform that carries the wheel each time it moves.</summary>
    public void SetRotationInformation(bool rotationright, bool rotationleft)
    {
        rotationRight = rotationright;
        rotationLeft = rotationleft;
    }
}
