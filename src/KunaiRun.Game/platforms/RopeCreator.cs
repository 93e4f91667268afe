/*
 * Builds or deletes a chain of node copies under this object when one of two flags is set; Update
 * acts on each flag once and clears it. Each copy's hinge is connected to the body of the node
 * above it, and the line renderer, if there is one, gets a point per node.
 */
namespace KunaiRun.Game;

/// <summary>Authoring aid on a rope's anchor: builds the hanging chain of hinged nodes from a template, or removes it.</summary>
public class RopeCreator : Behaviour
{
    public float length = 4f;
    public int nodeNumber = 5;
    public GameObject? node;
    private LineRenderer? lineRender;
    public bool generateRope;
    public bool deleteCurrentRope;

    protected override void Update()
    {
        if (generateRope)
        {
            GenerateNodes();
            generateRope = false;
        }
        // Checked after generation, so with both flags set the new chain is built and then deleted
        // in the same update.
        if (deleteCurrentRope)
        {
            DeleteRope();
            deleteCurrentRope = false;
        }
    }

    public void GenerateNodes()
    {
        lineRender = GetComponent<LineRenderer>();
        if (node is null || nodeNumber < 1) return;
        // There is one gap fewer than there are nodes: length 4 with 5 nodes gives a step of 1. A
        // single node gets 0, which avoids dividing by zero.
        var step = nodeNumber > 1 ? length / (nodeNumber - 1) : 0f;
        // The first node hangs from the anchor's own body.
        var previous = GetComponent<Rigidbody2D>();
        var p = Transform.Position;
        if (lineRender is not null) lineRender.PositionCount = nodeNumber;
        var y = p.Y;
        for (var i = 0; i < nodeNumber; i++)
        {
            var copy = Instantiate(node, new Vector3(p.X, y, p.Z), Quaternion.Identity);
            // Parented before the line point is set, because LocalPosition must be relative to the
            // anchor.
            copy.Transform.SetParent(Transform);
            lineRender?.SetPosition(i, copy.Transform.LocalPosition);
            if (copy.GetComponent<HingeJoint2D>() is { } hinge) hinge.ConnectedBody = previous;
            previous = copy.GetComponent<Rigidbody2D>();
            y -= step;
        }
    }

    public void DeleteRope()
    {
        lineRender = GetComponent<LineRenderer>();
        foreach (var hinge in GetComponentsInChildren<HingeJoint2D>(includeInactive: true))
            if (!hinge.IsDestroyed) DestroyImmediate(hinge.GameObject);
        if (lineRender is null) return;
        lineRender.PositionCount = 2;
        lineRender.SetPosition(0, Vector3.Zero);
        lineRender.SetPosition(1, Vector3.Zero);
    }
}
