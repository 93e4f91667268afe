namespace KunaiRun.Engine;

/// <summary>
/// How a skinned mesh renderer colours its parts: a tint multiplied into every part, or, for a flash
/// material, every part drawn as one solid colour in its own shape (the hit flash swaps one in for a moment).
/// Materials are named assets shared by every renderer that uses them.
/// </summary>
public sealed class Material
{
    public Material(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Multiplied into every part's colour.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Draws every part as a silhouette of <see cref="FlashColor"/>.</summary>
    public bool Flash { get; set; }

    public Color FlashColor { get; set; } = Color.White;

    /// <summary>A plain white material.</summary>
    public static Material Default { get; } = new("Default");

    public override string ToString() => Name;
}
