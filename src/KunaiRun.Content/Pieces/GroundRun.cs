namespace KunaiRun.Content.Pieces;

/// <summary>
/// A run of ground: walked on along its top from its position to <see cref="length"/> to the right, its body
/// going down <see cref="depth"/>, each end a brink, a lip, a bank or open to the next piece.
/// </summary>
public sealed class GroundRun : CoursePiece
{
    public GroundKind kind = GroundKind.Earth;
    public float length = 10f;
    public float depth = 6f;
    public PieceEnd left = PieceEnd.Edge;
    public PieceEnd right = PieceEnd.Edge;

    private const float BankThickness = 0.5f;

    protected override (Vector2 Min, Vector2 Max) Extent =>
        (new Vector2(left == PieceEnd.Slope ? -depth : 0, -depth), new Vector2(length + (right == PieceEnd.Slope ? depth : 0), PieceArt.Cover));

    protected override void BuildColliders()
    {
        length = AtLeast(length, 0.2f, nameof(length));
        depth = AtLeast(depth, 0.2f, nameof(depth));
        BeGround(kind);
        Solid(new Vector2(0, -depth), new Vector2(length, 0));
        if (right == PieceEnd.Slope) Bank(new Vector2(length, 0), new Vector2(length + depth, -depth));
        if (left == PieceEnd.Slope) Bank(new Vector2(-depth, -depth), new Vector2(0, 0));
    }

    protected override void Paint(PieceMesh into, PieceArt art) =>
        GroundArt.Block(into, art, kind, 0, length, 0, -depth, left, right);

    // A bank's collider: a thin box whose top lies on the slope, so a ninja that falls short slides down it.
    private void Bank(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var angle = MathF.Atan2(d.Y, d.X);
        var outward = Vector2.Normalize(new Vector2(MathF.Abs(d.Y), MathF.Abs(d.X))) * new Vector2(MathF.Sign(d.Y) < 0 ? 1 : -1, 1);
        var centre = (from + to) / 2f - outward * (BankThickness / 2f);
        var bank = Child("Bank", centre, angle * MathUtil.Rad2Deg);
        bank.Tag = GameObject.Tag;
        bank.Layer = GameObject.Layer;
        var box = bank.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(d.Length(), BankThickness);
        box.Friction = 0f;
    }
}
