namespace KunaiRun.Content.Pieces;

/// <summary>
/// A wall standing on the ground at its position, <see cref="width"/> wide and <see cref="height"/> high: a
/// block of earth or stone with brinks on both sides, or a palisade of planks. Its foot goes half a unit
/// into the ground, so nothing slips under it.
/// </summary>
public sealed class Wall : CoursePiece
{
    public GroundKind kind = GroundKind.Stone;
    public float width = 1.5f;
    public float height = 4.5f;

    private const float Foot = 0.5f;

    protected override (Vector2 Min, Vector2 Max) Extent => (new Vector2(0, -Foot), new Vector2(width, height + PieceArt.Cover));

    protected override void BuildColliders()
    {
        width = AtLeast(width, 0.3f, nameof(width));
        height = AtLeast(height, 0.3f, nameof(height));
        BeGround(kind);
        Solid(new Vector2(0, -Foot), new Vector2(width, height));
    }

    protected override void Paint(PieceMesh into, PieceArt art)
    {
        if (kind != GroundKind.Planks)
        {
            GroundArt.Block(into, art, kind, 0, width, height, -0.3f, PieceEnd.Edge, PieceEnd.Edge);
            return;
        }
        var cap = art.PalisadeCap.Rect.Height / art.PalisadeCap.PixelsPerUnit;
        into.Area(art.Palisade, new Vector2(0, -0.3f), new Vector2(width, height - cap + 0.02f));
        into.Row(art.PalisadeCap, 0, width, height);
    }
}
