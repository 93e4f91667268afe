namespace KunaiRun.Content.Pieces;

/// <summary>
/// A low ceiling to slide under: a mass of earth, stone or timber over the ground from its position to
/// <see cref="length"/> to the right, its underside <see cref="clearance"/> above the ground (1.2 stops a
/// running ninja and lets a sliding one through) and <see cref="thickness"/> tall, too tall to jump over.
/// </summary>
public sealed class LowCeiling : CoursePiece
{
    public GroundKind kind = GroundKind.Stone;
    public float length = 8f;
    public float clearance = 1.2f;
    public float thickness = 8f;

    protected override (Vector2 Min, Vector2 Max) Extent => (new Vector2(0, clearance - 0.3f), new Vector2(length, clearance + thickness + PieceArt.Cover));

    protected override void BuildColliders()
    {
        length = AtLeast(length, 0.5f, nameof(length));
        clearance = AtLeast(clearance, 0.1f, nameof(clearance));
        thickness = AtLeast(thickness, 0.5f, nameof(thickness));
        BeGround(kind);
        Solid(new Vector2(0, clearance), new Vector2(length, clearance + thickness));
    }

    protected override void Paint(PieceMesh into, PieceArt art)
    {
        var top = clearance + thickness;
        if (kind == GroundKind.Planks)
        {
            var cap = art.PalisadeCap.Rect.Height / art.PalisadeCap.PixelsPerUnit;
            into.Area(art.Palisade, new Vector2(0, clearance + 0.3f), new Vector2(length, top - cap + 0.02f));
            into.Row(art.PalisadeCap, 0, length, top);
            into.Row(art.Beam, 0, length, clearance + art.Beam.Rect.Height / art.Beam.PixelsPerUnit);
            return;
        }
        GroundArt.Block(into, art, kind, 0, length, top, clearance, PieceEnd.Edge, PieceEnd.Edge);
        into.Row(art.Trim(kind), 0, length, clearance + 0.24f);
    }
}
