namespace KunaiRun.Content.Pieces;

/// <summary>
/// Steps from the ground at its position: <see cref="count"/> steps each <see cref="run"/> long and
/// <see cref="rise"/> higher (or lower, going <see cref="down"/>) than the last, their bodies reaching down
/// <see cref="depth"/> below the position. The piece after them joins the last step with an open end.
/// </summary>
public sealed class Steps : CoursePiece
{
    public GroundKind kind = GroundKind.Stone;
    public int count = 3;
    public float rise = 0.5f;
    public float run = 2f;
    public bool down;
    public float depth = 6f;

    protected override (Vector2 Min, Vector2 Max) Extent =>
        (new Vector2(0, -depth), new Vector2(count * run, (down ? 0 : count * rise) + PieceArt.Cover));

    private float TopOf(int step) => down ? -(step + 1) * rise : (step + 1) * rise;

    protected override void BuildColliders()
    {
        if (count < 1)
        {
            DevLog.Warning($"Steps '{GameObject.Name}': count {count} is too small; one step is made.");
            count = 1;
        }
        rise = AtLeast(rise, 0.05f, nameof(rise));
        run = AtLeast(run, PieceArt.EndWidth, nameof(run));
        depth = AtLeast(depth, count * rise + 0.5f, nameof(depth));
        BeGround(kind);
        for (var i = 0; i < count; i++) Solid(new Vector2(i * run, -depth), new Vector2((i + 1) * run, TopOf(i)));
    }

    protected override void Paint(PieceMesh into, PieceArt art)
    {
        // Higher steps first, so the grass of each lower step stands in front of the face above it.
        var surface = art.Surface(kind);
        var edge = art.Edge(kind);
        var rows = (PieceArt.Cover + rise) * 100f + 2f;
        for (var k = 0; k < count; k++)
        {
            var i = down ? k : count - 1 - k;
            var x0 = i * run;
            var x1 = x0 + run;
            var top = TopOf(i);
            into.Area(art.Fill(kind), new Vector2(x0, -depth), new Vector2(x1, top - rise));
            if (down)
            {
                into.Row(surface, x0, x1 - PieceArt.EndWidth, top + PieceArt.Cover, 0, rows);
                into.Sprite(edge, new Vector2(x1 - PieceArt.EndWidth, top + PieceArt.Cover), false, 0, rows);
            }
            else
            {
                into.Row(surface, x0 + PieceArt.EndWidth, x1, top + PieceArt.Cover, 0, rows, PieceArt.EndWidth);
                into.Sprite(edge, new Vector2(x0 + PieceArt.EndWidth, top + PieceArt.Cover), true, 0, rows);
            }
        }
    }
}
