using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Places textures on shared pages so a drawing backend can draw many sprites without switching textures.
/// Textures arrive one at a time as they are first drawn, so pages fill shelf by shelf. A page has one filter
/// and one use, so smooth and pixel-exact textures go on separate pages, as do textures first drawn in screen
/// space (the HUD and menus, which share their page with the font) and large world textures (the backdrop's
/// layers, stacked on tall pages of their own). Every texture keeps a border of <see cref="Border"/> pixels
/// that repeats its edge, so filtering near an edge reads what it read alone. Each page holds a small white
/// patch, so flat colour draws without leaving the page. Textures too large for any page stay on their own.
/// </summary>
public sealed class AtlasPacker
{
    public const int PageSize = 2048;

    /// <summary>
    /// Side of a page for world textures: one holds the world sprites of both themes, so a level's sprites
    /// never spread over two pages that its drawing order would switch between.
    /// </summary>
    public const int WorldPageSize = 4096;
    public const int Border = 2;

    /// <summary>World textures wider or taller than this go on the tall pages for large textures.</summary>
    public const int MaxPlacedSide = 1024;

    /// <summary>A page for large textures is as wide as its first texture and this tall: four backdrop layers.</summary>
    public const int LargePageHeight = 4096;

    /// <summary>Side of the white patch on each page.</summary>
    public const int WhiteSide = 4;

    // Rows left empty under a reserved top so filtering never reads the font from a sprite's edge.
    private const int ReservedGap = 8;

    private readonly List<PageShelves> pages = new();

    /// <summary>Pages made so far; <see cref="AtlasSlot.Page"/> indexes them.</summary>
    public int PageCount => pages.Count;

    public bool IsSmooth(int page) => pages[page].Smooth;
    public int PageWidth(int page) => pages[page].Width;
    public int PageHeight(int page) => pages[page].Height;

    /// <summary>Texture coordinates of the middle of a page's white patch.</summary>
    public Vector2 WhiteUv(int page) => pages[page].WhiteUv;

    /// <summary>The top-left pixel of a page's white patch.</summary>
    public (int X, int Y) WhiteCorner(int page) => (pages[page].WhiteX, pages[page].WhiteY);

    /// <summary>The first screen page, where text is drawn, once <see cref="StartScreenPage"/> made it; else -1.</summary>
    public int TextPage { get; private set; } = -1;

    /// <summary>
    /// Starts the screen page whose top rows hold what the backend draws itself (the font's glyphs, at the
    /// page's top-left corner, so they read exactly as from a texture of their own); HUD and menu textures
    /// fill the rows below. Returns the page.
    /// </summary>
    public int StartScreenPage(int reservedRows)
    {
        if (TextPage >= 0) throw new InvalidOperationException("The text page is already started.");
        if (reservedRows < 0 || reservedRows + ReservedGap + WhiteSide > PageSize)
            throw new ArgumentOutOfRangeException(nameof(reservedRows), $"{reservedRows} rows do not leave room on a {PageSize}-pixel page.");
        var page = new PageShelves(PageUse.Screen, smooth: true, PageSize, PageSize, firstRow: reservedRows == 0 ? 0 : reservedRows + ReservedGap);
        pages.Add(page);
        TextPage = pages.Count - 1;
        return TextPage;
    }

    /// <summary>
    /// Where a texture of that size and filter goes, given where it is first drawn, or null when it is too
    /// large for any page.
    /// </summary>
    public AtlasSlot? Place(int width, int height, bool smooth, bool screen = false)
    {
        var w = width + 2 * Border;
        var h = height + 2 * Border;
        var use = screen ? PageUse.Screen : width > MaxPlacedSide || height > MaxPlacedSide ? PageUse.Large : PageUse.World;
        if (use == PageUse.Screen && (w > PageSize || h > PageSize)) use = PageUse.Large;
        if (use == PageUse.Large && (w > PageSize || h > LargePageHeight)) return null;
        for (var i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            if (p.Use != use || p.Smooth != smooth) continue;
            if (p.TryPlace(w, h, out var x, out var y)) return new AtlasSlot(i, x + Border, y + Border, width, height, p.Width, p.Height);
        }
        // A large page is as wide as its first texture (rounded to four pixels), so a layer wastes no columns.
        var page = use == PageUse.Large
            ? new PageShelves(use, smooth, Math.Min(PageSize, (w + WhiteSide + 3) / 4 * 4), LargePageHeight, 0)
            : use == PageUse.World
                ? new PageShelves(use, smooth, WorldPageSize, WorldPageSize, 0)
                : new PageShelves(use, smooth, PageSize, PageSize, 0);
        pages.Add(page);
        page.TryPlace(w, h, out var px, out var py);
        return new AtlasSlot(pages.Count - 1, px + Border, py + Border, width, height, page.Width, page.Height);
    }

    private enum PageUse { World, Screen, Large }

    /// <summary>Rows of boxes, each row as tall as the first box put in it; the white patch in the top-right corner.</summary>
    private sealed class PageShelves
    {
        private readonly List<(int Y, int Height, int X)> shelves = new();
        private int nextY;
        private readonly int right; // columns left of the white patch's, on the rows beside it

        public PageShelves(PageUse use, bool smooth, int width, int height, int firstRow)
        {
            Use = use;
            Smooth = smooth;
            Width = width;
            Height = height;
            nextY = firstRow;
            right = width - WhiteSide;
            WhiteX = width - WhiteSide;
            WhiteY = firstRow;
            WhiteUv = new Vector2((WhiteX + WhiteSide / 2f) / width, (WhiteY + WhiteSide / 2f) / height);
        }

        public PageUse Use { get; }
        public bool Smooth { get; }
        public int Width { get; }
        public int Height { get; }
        public int WhiteX { get; }
        public int WhiteY { get; }
        public Vector2 WhiteUv { get; }

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            for (var i = 0; i < shelves.Count; i++)
            {
                var s = shelves[i];
                if (h > s.Height || s.X + w > Limit(s.Y)) continue;
                x = s.X;
                y = s.Y;
                shelves[i] = (s.Y, s.Height, s.X + w);
                return true;
            }
            if (nextY + h > Height || w > Limit(nextY))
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

        // The white patch sits at the right end of the first shelf's rows.
        private int Limit(int shelfY) => shelfY < WhiteY + WhiteSide ? right : Width;
    }
}

/// <summary>A texture's place on an atlas page: its pixels start at (X, Y) from the page's top-left.</summary>
public sealed record AtlasSlot(int Page, int X, int Y, int Width, int Height, int PageWidth, int PageHeight)
{
    /// <summary>The page coordinate of a coordinate in the texture's own [0, 1] range.</summary>
    public Vector2 MapUv(Vector2 uv) => new(
        (X + uv.X * Width) / (float)PageWidth,
        (Y + uv.Y * Height) / (float)PageHeight);
}
