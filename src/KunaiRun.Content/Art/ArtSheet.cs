/*
 * Composes two documentation pictures straight from the art definitions, with no scene or camera.
 * ContactSheet lays sprites out in a grid above a row of clip poses; Backdrop stacks a theme's
 * layers and sets ground and a running ninja on them. Both paint one canvas from back to front, so
 * the order of the draws decides what covers what. ArtLibrary.MakeCanvas paints anew on each call,
 * so Parts keeps the ninja's pieces for the length of one picture.
 */
namespace KunaiRun.Content.Art;

/// <summary>Pictures of the art for the documentation: a contact sheet of every sprite and the composed backdrops.</summary>
public static class ArtSheet
{
    /// <summary>Every non-backdrop sprite fitted into a grid of cells, with the ninja posed in a row of its clips.</summary>
    public static Canvas2D ContactSheet(int columns = 12, int cell = 128)
    {
        var defs = ArtLibrary.Definitions.Where(d => d.Group != "backdrop").ToList();
        var clips = NinjaRig.ClipNames;
        // Rounds up so a part-filled last row still gets its cells: 25 sprites in 12 columns give
        // (25 + 11) / 12 = 3 rows.
        var rows = (defs.Count + columns - 1) / columns;
        var poseRow = cell * 2 + 20;
        var canvas = new Canvas2D(columns * cell, rows * cell + poseRow);
        // a dusk backdrop behind, so dark silhouettes and light glyphs both show
        canvas.FillAll(Canvas2D.Vertical(0, canvas.Height, (0f, ArtMath.Hex("#6a5a70")), (1f, ArtMath.Hex("#c9a890"))));
        for (var i = 0; i < defs.Count; i++)
        {
            var d = defs[i];
            var x = i % columns * cell;
            var y = i / columns * cell;
            canvas.FillRoundRect(x + 3, y + 3, cell - 6, cell - 6, 10, ArtMath.Hex("#ffffff14"));
            var art = ArtLibrary.MakeCanvas(d);
            // The longer side decides the scale. In a 128 pixel cell a 200 pixel side gives 100 /
            // 200 = 0.5, while a 40 pixel side stops at 1.6 instead of 2.5.
            var fit = MathF.Min(1.6f, (cell - 28) / (float)Math.Max(d.Width, d.Height));
            canvas.Draw(art, new Vector2(d.Width / 2f, d.Height / 2f), new Vector2(x + cell / 2f, y + cell / 2f - 6), 0, fit);
            Label(canvas, d.Name, x + cell / 2f, y + cell - 14, cell - 8);
        }
        var parts = Parts();
        var skeleton = NinjaRig.CreateSkeleton(NinjaPainter.Player);
        var step = canvas.Width / (float)clips.Length;
        for (var k = 0; k < clips.Length; k++)
        {
            var keys = NinjaRig.KeyPoses(clips[k]);
            // The last key's time stands for the clip's length. Birth and death are shown at that
            // last key, the others 30% of the way in.
            var pose = RigPreview.Sample(clips[k], keys[^1].Time * (clips[k] is "ninja_born" or "ninja_die" ? 1f : 0.3f));
            RigPreview.Draw(canvas, skeleton, pose, new Vector2(step * (k + 0.5f), canvas.Height - 40), 100, parts);
            Label(canvas, clips[k], step * (k + 0.5f), canvas.Height - 20, step - 4);
        }
        return canvas;
    }

    private static void Label(Canvas2D canvas, string text, float centreX, float top, float maxWidth)
    {
        // Falls back to the small size when the text is too wide; nothing shortens a name that is
        // still wider than that.
        var size = TinyFont.Measure(text, 1.5f) <= maxWidth ? 1.5f : 1f;
        var width = TinyFont.Measure(text, size);
        TinyFont.Draw(canvas, text, centreX - width / 2 + size * 0.5f, top + size * 0.5f, size, ArtMath.Hex("#0d0b10aa"));
        TinyFont.Draw(canvas, text, centreX - width / 2, top, size, ArtMath.Hex("#f4efe6"));
    }

    /// <summary>A theme's four layers composed over two tiles side by side (the seam in the middle), with its ground and the ninja running.</summary>
    public static Canvas2D Backdrop(string theme, int width = 2304)
    {
        var canvas = new Canvas2D(width, BackdropPainter.TileHeight);
        // Puts the seam in the middle: at 2304 wide the tiles start at 1152 - 1536 = -384 and at
        // 1152.
        var offset = width / 2 - BackdropPainter.TileWidth;
        foreach (var layer in BackdropPainter.Layers)
        {
            var art = ArtLibrary.MakeCanvas(ArtLibrary.Find($"bg_{theme}_{layer}") ?? throw new KeyNotFoundException($"No backdrop theme '{theme}'."));
            for (var x = offset; x < width; x += art.Width) canvas.Blit(art, x, 0);
        }
        // ground and ninja at the backdrop's pixels per unit
        var groundY = canvas.Height - 90f;
        var ratio = ArtLibrary.BackdropPixelsPerUnit / ArtLibrary.PixelsPerUnit;
        string[] kinds = ["1", "1", "2", "1", "3", "3", "1"];
        var gx = 0f;
        for (var i = 0; gx < width; i++)
        {
            // An unknown theme has already thrown in the layer loop above, before this lookup.
            var d = ArtLibrary.Find($"ground_{theme}_{kinds[i % kinds.Length]}")!;
            var art = ArtLibrary.MakeCanvas(d);
            // Anchoring at the left edge on the pivot's height lets gx advance by exactly the
            // scaled width, so pieces join without gaps.
            canvas.Draw(art, new Vector2(0, d.PivotPx.Y), new Vector2(gx, groundY), 0, ratio);
            gx += d.Width * ratio;
        }
        var parts = Parts();
        var skeleton = NinjaRig.CreateSkeleton(NinjaPainter.Player);
        RigPreview.Draw(canvas, skeleton, RigPreview.Sample("ninja_run", 0.06f), new Vector2(width * 0.42f, groundY), ArtLibrary.BackdropPixelsPerUnit, parts);
        return canvas;
    }

    private static Func<string, (Canvas2D Canvas2D, SpriteDefinition Definition)?> Parts()
    {
        var cache = new Dictionary<string, (Canvas2D, SpriteDefinition)>(StringComparer.Ordinal);
        return name =>
        {
            // A name with no sprite gives null and is not remembered, so it is looked up again
            // next time.
            if (cache.TryGetValue(name, out var v)) return v;
            if (ArtLibrary.Find(name) is not { } d) return null;
            v = (ArtLibrary.MakeCanvas(d), d);
            cache[name] = v;
            return v;
        };
    }
}
