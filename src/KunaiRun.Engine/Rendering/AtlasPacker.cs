using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Places textures on shared pages so a drawing backend can draw many sprites without switching textures.
/// Textures arrive one at a time as they are first drawn, so pages fill shelf by shelf; smooth and
/// pixel-exact textures go on separate pages (a page has one filter). Every texture keeps a border of
/// <see cref="Border"/> pixels that repeats its edge, so filtering near an edge reads what it read alone.
/// Each page starts with a small white patch, so flat colour draws without leaving the page.
/// Large textures are not placed: they stay on their own.
/// </summary>
public sealed class AtlasPacker
{
    public const int PageSize = 2048;
    public const int Border = 2;

    /// <summary>Textures wider or taller than this keep their own texture.</summary>
    public const int MaxPlacedSide = 1024;

    /// <summary>Side of the white patch in each page's top-left corner.</summary>
    public const int WhiteSide = 4;

    private readonly List<PageShelves> pages = new();

    /// <summary>Pages made so far; <see cref="AtlasSlot.Page"/> indexes them.</summary>
    public int PageCount => pages.Count;

    public bool IsSmooth(int page) => pages[page].Smooth;

    /// <summary>Where a texture of that size and filter goes, or null when it is too large to share a page.</summary>
    public AtlasSlot? Place(int width, int height, bool smooth)
    {
        if (width > MaxPlacedSide || height > MaxPlacedSide) return null;
        var w = width + 2 * Border;
        var h = height + 2 * Border;
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].Smooth != smooth) continue;
            if (pages[i].TryPlace(w, h, out var x, out var y)) return new AtlasSlot(i, x + Border, y + Border, width, height);
        }
        var page = new PageShelves(smooth);
        pages.Add(page);
        page.TryPlace(WhiteSide, WhiteSide, out _, out _);
        page.TryPlace(w, h, out var px, out var py);
        return new AtlasSlot(pages.Count - 1, px + Border, py + Border, width, height);
    }

    /// <summary>Texture coordinates of the middle of a page's white patch.</summary>
    public static Vector2 WhiteUv => new(WhiteSide / 2f / PageSize, WhiteSide / 2f / PageSize);

    /// <summary>Rows of boxes, each row as tall as the first box put in it.</summary>
    private sealed class PageShelves
    {
        private readonly List<(int Y, int Height, int X)> shelves = new();
        private int nextY;

        public PageShelves(bool smooth) => Smooth = smooth;

        public bool Smooth { get; }

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            for (var i = 0; i < shelves.Count; i++)
            {
                var s = shelves[i];
                if (h > s.Height || s.X + w > PageSize) continue;
                x = s.X;
                y = s.Y;
                shelves[i] = (s.Y, s.Height, s.X + w);
                return true;
            }
            if (nextY + h > PageSize || w > PageSize)
            {
                x = y = 0;
                return false;
            }
            x = 0;
            y = nextY;
            shelves.Add((nextY, h, w));
            nextY += h;
            return true;
        }
    }
}

/// <summary>A texture's place on an atlas page: its pixels start at (X, Y) from the page's top-left.</summary>
public sealed record AtlasSlot(int Page, int X, int Y, int Width, int Height)
{
    /// <summary>The page coordinate of a coordinate in the texture's own [0, 1] range.</summary>
    public Vector2 MapUv(Vector2 uv) => new(
        (X + uv.X * Width) / (float)AtlasPacker.PageSize,
        (Y + uv.Y * Height) / (float)AtlasPacker.PageSize);
}
