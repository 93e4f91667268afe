namespace KunaiRun.Content.Pieces;

/// <summary>
/// A beam hung across the way from its position to <see cref="length"/> to the right, its underside
/// <see cref="clearance"/> above the ground: slide under it or jump over it. It hangs from two ropes (or
/// chains) that reach up out of sight.
/// </summary>
public sealed class Beam : CoursePiece
{
    public float length = 6f;
    public float clearance = 1.2f;

    /// <summary>The beam's thickness.</summary>
    public const float Thickness = 0.4f;
    private const float HangerReach = 12f;

    protected override (Vector2 Min, Vector2 Max) Extent => (new Vector2(0, clearance), new Vector2(length, clearance + HangerReach));

    protected override void BuildColliders()
    {
        length = AtLeast(length, 0.5f, nameof(length));
        clearance = AtLeast(clearance, 0.1f, nameof(clearance));
        BeGround(GroundKind.Planks);
        Solid(new Vector2(0, clearance), new Vector2(length, clearance + Thickness));
    }

    protected override void Paint(PieceMesh into, PieceArt art)
    {
        var hanger = art.Hanger;
        var half = hanger.Rect.Width / hanger.PixelsPerUnit / 2f;
        var inset = MathF.Min(0.5f, length / 4f);
        foreach (var x in new[] { inset, length - inset })
            into.Area(hanger, new Vector2(x - half, clearance + Thickness - 0.1f), new Vector2(x + half, clearance + HangerReach));
        into.Row(art.Beam, 0, length, clearance + art.Beam.Rect.Height / art.Beam.PixelsPerUnit);
    }
}
