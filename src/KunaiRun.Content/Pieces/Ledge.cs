namespace KunaiRun.Content.Pieces;

/// <summary>
/// A ledge in the air, walked on along its top from its position to <see cref="length"/> to the right; half a
/// unit thick, with rounded ends and what hangs from its underside.
/// </summary>
public sealed class Ledge : CoursePiece
{
    public GroundKind kind = GroundKind.Earth;
    public float length = 4f;

    protected override (Vector2 Min, Vector2 Max) Extent => (new Vector2(0, -PieceArt.LedgeThickness - 0.4f), new Vector2(length, PieceArt.Cover));

    protected override void BuildColliders()
    {
        length = AtLeast(length, 0.4f, nameof(length));
        BeGround(kind);
        Solid(new Vector2(0, -PieceArt.LedgeThickness), new Vector2(length, 0));
    }

    protected override void Paint(PieceMesh into, PieceArt art)
    {
        var end = MathF.Min(PieceArt.EndWidth, length / 2f);
        var thickness = PieceArt.LedgeThickness;
        into.Row(art.Trim(kind), end, length - end, -thickness + 0.08f, 0, float.NaN, end);
        into.Row(art.Surface(kind), end, length - end, PieceArt.Cover, 0, (PieceArt.Cover + thickness) * 100f, end);
        var cut = (PieceArt.EndWidth - end) * 100f;
        into.Sprite(art.LedgeEnd(kind), new Vector2(length - end, PieceArt.Cover), false, 0, float.NaN, cut);
        into.Sprite(art.LedgeEnd(kind), new Vector2(end, PieceArt.Cover), true, 0, float.NaN, cut);
    }
}
