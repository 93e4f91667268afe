using KunaiRun.Game;

namespace KunaiRun.Content.Pieces;

/// <summary>
/// A pit from its position to <see cref="width"/> to the right: the dark of its depths between the two runs
/// of ground that flank it, and the kill area <see cref="depth"/> below, a unit wider than the pit on each side.
/// </summary>
public sealed class Pit : CoursePiece
{
    public float width = 4f;
    /// <summary>How far below the pit's top the ninja dies.</summary>
    public float depth = 7f;

    protected override (Vector2 Min, Vector2 Max) Extent => (new Vector2(0, -depth + 1.5f), new Vector2(width, -0.5f));

    protected override void Awake()
    {
        base.Awake();
        if (SortingOrder == 0) SortingOrder = -1; // behind the ground on either side
    }

    protected override void BuildColliders()
    {
        width = AtLeast(width, 0.2f, nameof(width));
        depth = AtLeast(depth, 1f, nameof(depth));
        var kill = Child("KillArea", new Vector2(width / 2f, -depth));
        var layer = LayerMask.NameToLayer("Trigger");
        if (layer >= 0) kill.Layer = layer;
        var box = kill.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(width + 2f, 2f);
        kill.AddComponent<LoseCollider>();
    }

    protected override void Paint(PieceMesh into, PieceArt art) =>
        into.Stretch(art.PitShade, new Vector2(0, -depth + 1.5f), new Vector2(width, -0.5f));
}
