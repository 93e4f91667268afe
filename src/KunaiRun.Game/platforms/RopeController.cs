namespace KunaiRun.Game;

/// <summary>A physical rope: weights its last node, pushes it once to start the swing, and draws the line through the nodes.</summary>
public class RopeController : Behaviour
{
    public enum StartDirection
    {
        right = 0,
        left = 1,
    }

    public float force = 200f;
    public float massLastNode = 2f;
    public StartDirection startDirection = StartDirection.right;
    private LineRenderer? lineRender;
    private HingeJoint2D[] nodes = Array.Empty<HingeJoint2D>();
    private Rigidbody2D? controllingBody;

    protected override void Start()
    {
        lineRender = GetComponent<LineRenderer>();
        nodes = GetComponentsInChildren<HingeJoint2D>();
        if (nodes.Length == 0) return;
        controllingBody = nodes[^1].GetComponent<Rigidbody2D>();
        if (controllingBody is null) return;
        controllingBody.Mass = massLastNode;
        controllingBody.AddForce(new Vector2(startDirection == StartDirection.right ? force : -force, 0), ForceMode2D.Force);
    }

    protected override void LateUpdate()
    {
        if (lineRender is null) return;
        if (lineRender.PositionCount != nodes.Length) lineRender.PositionCount = nodes.Length;
        for (var i = 0; i < nodes.Length; i++) lineRender.SetPosition(i, nodes[i].Transform.LocalPosition);
    }

    /// <summary>The same line, walked from the last node to the first.</summary>
    public void InversCount()
    {
        if (lineRender is null) return;
        for (var i = nodes.Length - 1; i >= 0; i--) lineRender.SetPosition(i, nodes[i].Transform.LocalPosition);
    }
}
