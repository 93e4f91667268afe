/*
 * Exercises the texture packer on its own, with no harness or graphics device: each test makes a
 * packer, places textures and inspects the slots it gets back. The tests cover which textures may
 * share a page, that padded areas stay clear of one another and of reserved areas, and how pixel
 * positions become texture coordinates. A slot's position and size leave out the border, so a test
 * adds it before comparing areas. Where the font's rows matter, the screen page is started before
 * anything is placed.
 */
using System.Numerics;

namespace KunaiRun.Engine.Tests.Rendering;

/// <summary>Where textures land on the shared pages: by filter, by the space they are first drawn in, by size.</summary>
public sealed class AtlasPackerTests
{
    /// <summary>
    /// Rows 0 to 1023 of the screen page belong to the font, so 1024 is the first row a padded
    /// texture may use.
    /// </summary>
    private const int FontRows = 1024;

    [Fact]
    public void TexturesShareAPageOnlyWithTexturesOfTheSameFilterAndUse()
    {
        var atlas = new AtlasPacker();
        var text = atlas.StartScreenPage(FontRows);
        var sprite = atlas.Place(64, 64, smooth: true)!;
        var another = atlas.Place(100, 30, smooth: true)!;
        var pixelArt = atlas.Place(16, 16, smooth: false)!;
        var hudIcon = atlas.Place(64, 64, smooth: true, screen: true)!;
        // ToList places the five layers now; left as a lazy query, each later enumeration would
        // place five more.
        var layers = Enumerable.Range(0, 5).Select(_ => atlas.Place(1536, 768, smooth: true)!).ToList();

        Assert.Equal(sprite.Page, another.Page);
        Assert.NotEqual(sprite.Page, pixelArt.Page);
        Assert.False(atlas.IsSmooth(pixelArt.Page));
        Assert.Equal(text, hudIcon.Page);
        Assert.True(hudIcon.Y >= FontRows, "the HUD's textures go below the font's rows");
        // The layers have the sprite's filter and use, yet their size sends them to a page of
        // their own.
        Assert.DoesNotContain(layers, l => l.Page == sprite.Page || l.Page == text);
        // The backdrop's four layers stack on one tall page as wide as a layer; a fifth still fits under them.
        Assert.Single(layers.Select(l => l.Page).Distinct());
        Assert.Equal(AtlasPacker.LargePageHeight, atlas.PageHeight(layers[0].Page));
        Assert.InRange(atlas.PageWidth(layers[0].Page), 1536 + 2 * AtlasPacker.Border, 1536 + 2 * AtlasPacker.Border + AtlasPacker.WhiteSide + 3);
        // A texture that cannot fit gives null, not an exception, so callers have to check the
        // result.
        Assert.Null(atlas.Place(AtlasPacker.PageSize, 10, smooth: true)); // with its border no page holds it
        Assert.Null(atlas.Place(10, AtlasPacker.LargePageHeight, smooth: true));
    }

    [Fact]
    public void NoTextureOverlapsAnotherItsBorderThePageEdgeTheWhitePatchOrTheFont()
    {
        var atlas = new AtlasPacker();
        var text = atlas.StartScreenPage(FontRows);
        // The fixed seed repeats the same sequence of sizes, so a failure can be reproduced.
        var random = new Random(7);
        var placed = new List<AtlasSlot>();
        for (var i = 0; i < 600; i++)
        {
            // About one texture in twenty is big, 1025 to 1799 wide; the rest are 1 to 299 on each
            // side, as Next excludes its upper bound.
            var big = random.Next(20) == 0;
            var w = big ? random.Next(1025, 1800) : random.Next(1, 300);
            var h = big ? random.Next(300, 900) : random.Next(1, 300);
            placed.Add(atlas.Place(w, h, smooth: random.Next(4) > 0, screen: random.Next(3) == 0)!);
        }
        const int b = AtlasPacker.Border;
        // Grows the slot by its border on all sides. X1 and Y1 are exclusive ends.
        static (int X0, int Y0, int X1, int Y1) Box(AtlasSlot s) => (s.X - b, s.Y - b, s.X + s.Width + b, s.Y + s.Height + b);
        // The strict comparisons let boxes share an edge: 0 to 10 and 10 to 20 do not overlap.
        static bool Overlap((int X0, int Y0, int X1, int Y1) p, (int X0, int Y0, int X1, int Y1) q) =>
            p.X0 < q.X1 && q.X0 < p.X1 && p.Y0 < q.Y1 && q.Y0 < p.Y1;
        foreach (var group in placed.GroupBy(s => s.Page))
        {
            var page = group.Key;
            var (wx, wy) = atlas.WhiteCorner(page);
            var white = (wx, wy, wx + AtlasPacker.WhiteSide, wy + AtlasPacker.WhiteSide);
            Assert.InRange(white.Item3, 0, atlas.PageWidth(page));
            var boxes = group.Select(Box).ToList();
            for (var i = 0; i < boxes.Count; i++)
            {
                var box = boxes[i];
                Assert.True(box.X0 >= 0 && box.Y0 >= 0 && box.X1 <= atlas.PageWidth(page) && box.Y1 <= atlas.PageHeight(page), $"page {page}: {box} leaves the page");
                Assert.False(Overlap(box, white), $"page {page}: {box} covers the white patch");
                if (page == text) Assert.True(box.Y0 >= FontRows, $"{box} covers the font");
                for (var j = i + 1; j < boxes.Count; j++) Assert.False(Overlap(box, boxes[j]), $"page {page}: {box} overlaps {boxes[j]}");
            }
        }
        Assert.True(placed.Select(s => s.Page).Distinct().Count() > 4, "the textures fill several pages");
    }

    [Fact]
    public void TextureCoordinatesAndTheWhitePatchMapOntoTheirOwnPagesSize()
    {
        var atlas = new AtlasPacker();
        var layer = atlas.Place(1536, 768, smooth: true)!;
        var corner = layer.MapUv(Vector2.Zero);
        var far = layer.MapUv(Vector2.One);
        // The far corner is the texture's own end, not the page's, and it is divided by that
        // page's real width and height, which differ on a tall page.
        Assert.Equal((layer.X + 1536f) / atlas.PageWidth(layer.Page), far.X, 5);
        Assert.Equal((layer.Y + 768f) / AtlasPacker.LargePageHeight, far.Y, 5);
        Assert.Equal(layer.Y / (float)AtlasPacker.LargePageHeight, corner.Y, 5);
        var (wx, wy) = atlas.WhiteCorner(layer.Page);
        var uv = atlas.WhiteUv(layer.Page);
        // The coordinate is the centre of the white patch, half a side in from its corner and so
        // as far as possible from neighbouring pixels.
        Assert.Equal((wx + AtlasPacker.WhiteSide / 2f) / atlas.PageWidth(layer.Page), uv.X, 5);
        Assert.Equal((wy + AtlasPacker.WhiteSide / 2f) / AtlasPacker.LargePageHeight, uv.Y, 5);
    }

    [Fact]
    public void TheTextPageIsStartedOnceAndMustLeaveRoomBelowTheFont()
    {
        var atlas = new AtlasPacker();
        // Font rows filling the whole page are refused, and the refusal must not count as a start,
        // since the valid call that follows has to succeed.
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.StartScreenPage(AtlasPacker.PageSize));
        atlas.StartScreenPage(FontRows);
        Assert.Throws<InvalidOperationException>(() => atlas.StartScreenPage(FontRows));
    }
}
