/*
 * Checks the painting code in two layers. PainterTests draws small shapes on a Canvas2D and
 * compares summed coverage, blended colours and encoded PNG bytes with values worked out
 * independently. ArtLibraryTests then paints the library's definitions and checks names, sizes,
 * seams, colours and repeatability, reading the RGBA bytes of the textures directly. Its tests of
 * registered sprites share one lazily built registry, while the provider test makes its own
 * because it must see an empty one.
 */
using System.IO.Compression;
using KunaiRun.Content.Art;

namespace KunaiRun.Game.Tests.Content;

public class PainterTests
{
    /// <summary>
    /// Sums the alpha over the canvas. For opaque white shapes this is the covered area in pixels,
    /// as a partly covered pixel adds just its fraction.
    /// </summary>
    private static double AlphaSum(Canvas2D c)
    {
        double sum = 0;
        for (var y = 0; y < c.Height; y++)
        for (var x = 0; x < c.Width; x++) sum += c.AlphaAt(x, y);
        return sum;
    }

    [Theory]
    [InlineData(32f, 32f, 20f)]
    [InlineData(31.3f, 33.7f, 7.5f)]
    [InlineData(40f, 20f, 2.2f)]
    public void Filled_circle_covers_pi_r_squared(float cx, float cy, float r)
    {
        var c = new Canvas2D(80, 64);
        c.FillCircle(cx, cy, r, Color.White);
        var expected = Math.PI * r * r;
        // the outline is a polygon of short chords, a hair inside the true circle
        Assert.InRange(AlphaSum(c), expected * 0.995, expected * 1.005);
    }

    [Fact]
    public void Rectangle_with_fractional_edges_has_its_exact_area_and_soft_edges()
    {
        var c = new Canvas2D(40, 40);
        // The rectangle runs from 5.25 to 25.75 across and from 7.5 to 17.75 down, so all four
        // edges cut through pixels and the area is 210.125.
        c.FillRect(5.25f, 7.5f, 20.5f, 10.25f, Color.White);
        Assert.Equal(20.5 * 10.25, AlphaSum(c), 2);
        Assert.Equal(0.75f, c.AlphaAt(5, 10), 3);   // the left column is three quarters covered
        Assert.Equal(0.5f, c.AlphaAt(10, 7), 3);    // the top row half
        Assert.Equal(1f, c.AlphaAt(10, 10), 3);
        Assert.Equal(0f, c.AlphaAt(4, 10), 3);
    }

    [Fact]
    public void A_hole_cuts_out_and_overlapping_shapes_join()
    {
        var ring = new Canvas2D(64, 64);
        // The hole has half the radius, so the ring keeps π × (576 - 144), about 1357 pixels. A
        // hole that was merely painted over would leave the centre at 1.
        ring.Fill(new PathBuilder().Circle(new Vector2(32, 32), 24).Circle(new Vector2(32, 32), 12, hole: true), Color.White);
        Assert.Equal(0f, ring.AlphaAt(32, 32), 3);
        Assert.InRange(AlphaSum(ring), Math.PI * (24 * 24 - 12 * 12) * 0.98, Math.PI * (24 * 24 - 12 * 12) * 1.01);

        var joined = new Canvas2D(64, 64);
        // The rectangles span 10 to 30 and 20 to 40, a union of 600 pixels; adding their areas
        // separately would give 800.
        joined.Fill(new PathBuilder().Rect(10, 10, 20, 20).Rect(20, 10, 20, 20), Color.White);
        Assert.Equal(30 * 20, AlphaSum(joined), 1); // the overlap counts once
    }

    [Theory]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(3u)]
    public void Random_simple_polygons_cover_their_area_and_shapes_off_the_edge_do_no_harm(uint seed)
    {
        // A fixed seed repeats the same sixty polygons, so a failing case can be run again.
        var r = new ArtRandom(seed);
        for (var n = 0; n < 60; n++)
        {
            // a star-shaped (so simple) polygon inside the canvas: its coverage is its area
            var centre = new Vector2(r.Range(30, 70), r.Range(30, 70));
            var count = r.Int(3, 12);
            // Each angle stays inside its own slice of the circle, so the angles rise in order and
            // the outline can't cross itself. Radii below 28 around a centre between 30 and 70
            // keep it within the 100-pixel canvas. ToArray matters: enumerating the query again
            // would draw new random numbers.
            var points = Enumerable.Range(0, count)
                .Select(i => (Angle: (i + r.Range(0.1f, 0.9f)) * MathF.Tau / count, Radius: r.Range(3, 28)))
                .Select(p => centre + new Vector2(MathF.Cos(p.Angle), MathF.Sin(p.Angle)) * p.Radius).ToArray();
            var area = 0.0;
            for (var i = 0; i < count; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % count];
                // The shoelace sum gives twice the signed area, its sign depending on the winding,
                // hence Math.Abs and the division by 2 below. The modulo on the index closes the
                // outline.
                area += a.X * b.Y - b.X * a.Y;
            }
            var inside = new Canvas2D(100, 100);
            inside.Fill(new PathBuilder().Polygon(points), Color.White);
            Assert.InRange(Math.Abs(AlphaSum(inside) - Math.Abs(area) / 2), 0, 0.02 + Math.Abs(area) * 1e-4);

            // the same shape thrown far across the edges: the pixels inside are those of a large canvas seen through a window
            var k = r.Range(1, 6);
            var shift = new Vector2(r.Range(-80, 140), r.Range(-60, 100));
            var moved = points.Select(p => (p - centre) * k + shift).ToArray();
            var window = new Canvas2D(60, 40);
            window.Fill(new PathBuilder().Polygon(moved), Color.White);
            // Wide enough that the large canvas clips nothing: with a scale of up to 6 a point
            // lies up to 168 from the shift, so X stays between -248 and 308, while this canvas
            // reaches from -400 to 460.
            const int margin = 400;
            var large = new Canvas2D(60 + 2 * margin, 40 + 2 * margin);
            large.Fill(new PathBuilder().Polygon(moved.Select(p => p + new Vector2(margin))), Color.White);
            for (var y = 0; y < window.Height; y++)
            for (var x = 0; x < window.Width; x++)
                Assert.InRange(window.AlphaAt(x, y) - large.AlphaAt(x + margin, y + margin), -0.003f, 0.003f);

            // and with wrapping and scaling on, nothing breaks and nothing over-covers
            var wrapped = new Canvas2D(60, 40) { WrapX = true, Scale = r.Range(0.5f, 2f) };
            // The outline can be wider than the 60 pixels and wrap onto itself. Its alpha must
            // still stop at 1, with 0.0001 left for rounding.
            wrapped.Fill(new PathBuilder().Polygon(moved), Color.White);
            for (var y = 0; y < wrapped.Height; y++)
            for (var x = 0; x < wrapped.Width; x++) Assert.InRange(wrapped.AlphaAt(x, y), 0f, 1.0001f);
        }
    }

    [Fact]
    public void Wrapping_brings_a_shape_back_on_the_other_side()
    {
        var c = new Canvas2D(100, 20) { WrapX = true };
        // The rectangle spans 90 to 110 on a canvas 100 wide, so its last ten columns reappear at
        // 0 to 10; column 12 stays empty and the full area of 200 is kept.
        c.FillRect(90, 5, 20, 10, Color.White);
        Assert.Equal(1f, c.AlphaAt(95, 10), 3);
        Assert.Equal(1f, c.AlphaAt(5, 10), 3);
        Assert.Equal(0f, c.AlphaAt(12, 10), 3);
        Assert.Equal(20 * 10, AlphaSum(c), 1);
    }

    [Fact]
    public void Colours_blend_over_and_come_out_straight()
    {
        var c = new Canvas2D(4, 4);
        c.FillRect(0, 0, 4, 4, new Color(1, 0, 0, 0.5f));
        // Blue at half alpha over red at half alpha gives 0.5 + 0.5 × 0.5 = 0.75. Red contributes
        // 0.25 and blue 0.5; divided by 0.75 to get straight colour, these become 1/3 and 2/3.
        c.FillRect(0, 0, 2, 4, new Color(0, 0, 1, 0.5f));
        var t = c.ToTexture("t");
        var left = t.GetPixel(0, 0);
        var right = t.GetPixel(3, 0);
        Assert.Equal(0.75f, left.A, 2);
        Assert.Equal(1f / 3, left.R, 2);
        Assert.Equal(2f / 3, left.B, 2);
        Assert.Equal(new Color(1, 0, 0, 0.5f).R8, right.R8);
        // Half of 255 is 127.5, which has to round up.
        Assert.Equal(128, right.A8);
    }

    [Fact]
    public void Png_has_valid_chunks_and_holds_the_pixels()
    {
        var c = new Canvas2D(5, 3);
        c.FillRect(1, 0, 3, 2, new Color(0.2f, 0.4f, 0.6f, 1f));
        var t = c.ToTexture("p");
        var png = PngEncoder.Encode(t);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);

        var chunks = new List<(string Type, byte[] Data)>();
        // A chunk is a big-endian length of 4 bytes, a type of 4, the data and a CRC of 4, so the
        // position advances by 12 plus the data length inside the body.
        for (var at = 8; at < png.Length;)
        {
            var len = (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png[(at + 8)..(at + 8 + len)];
            var crc = (uint)((png[at + 8 + len] << 24) | (png[at + 9 + len] << 16) | (png[at + 10 + len] << 8) | png[at + 11 + len]);
            // The checksum covers type and data but not the length field. Crc32 returns the
            // running value before the final inversion, so the inversion is done here.
            Assert.Equal(PngEncoder.Crc32(png.AsSpan(at + 4, 4 + len)) ^ 0xFFFFFFFFu, crc);
            chunks.Add((type, data));
            at += 12 + len;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(k => k.Type));
        // IEND carries no data, so its CRC is the same in every PNG. Checking that constant ties
        // Crc32 to the standard instead of only to the encoder that uses it.
        Assert.Equal(0xAE426082u, PngEncoder.Crc32("IEND"u8) ^ 0xFFFFFFFFu);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte followed by five RGBA pixels, 21 bytes in all.
        Assert.Equal(3 * (1 + 5 * 4), rows.Length);
        var pixels = new byte[5 * 3 * 4];
        for (var y = 0; y < 3; y++)
        {
            Assert.Equal(1, rows[y * 21]); // the "sub" filter
            // The sub filter stores each byte minus the same channel of the pixel to its left,
            // modulo 256; the first pixel has no left neighbour. When an opaque pixel is followed
            // by an empty one, the stored alpha is 1, and the cast turns 255 + 1 back into 0.
            for (var i = 0; i < 20; i++)
                pixels[y * 20 + i] = (byte)(rows[y * 21 + 1 + i] + (i >= 4 ? pixels[y * 20 + i - 4] : 0));
        }
        Assert.Equal(t.Pixels, pixels);
    }
}

public class ArtLibraryTests
{
    /// <summary>
    /// Built by the first test that asks for it and then shared. The tests only read from it, so
    /// their order doesn't matter.
    /// </summary>
    private static readonly Lazy<AssetRegistry> Registry = new(() =>
    {
        var r = new AssetRegistry();
        ArtLibrary.RegisterAll(r);
        return r;
    });

    [Theory]
    [InlineData("ninja_head")] [InlineData("ninja_torso")] [InlineData("ninja_upper_arm")] [InlineData("ninja_lower_arm")]
    [InlineData("ninja_hand")] [InlineData("ninja_upper_leg")] [InlineData("ninja_lower_leg")] [InlineData("ninja_foot")]
    [InlineData("ninja_scarf_1")] [InlineData("ninja_scarf_2")] [InlineData("ninja_scarf_3")] [InlineData("ninja_sword")]
    [InlineData("shuriken")]
    [InlineData("bg_bamboo_sky")] [InlineData("bg_bamboo_far")] [InlineData("bg_bamboo_mid")] [InlineData("bg_bamboo_near")]
    [InlineData("bg_temple_sky")] [InlineData("bg_temple_far")] [InlineData("bg_temple_mid")] [InlineData("bg_temple_near")]
    [InlineData("ground_bamboo_1")] [InlineData("ground_bamboo_2")] [InlineData("ground_bamboo_3")]
    [InlineData("ground_temple_1")] [InlineData("ground_temple_2")] [InlineData("ground_temple_3")]
    [InlineData("icon_jump")] [InlineData("icon_slide")] [InlineData("icon_dash")] [InlineData("icon_throw")]
    [InlineData("icon_stop")] [InlineData("icon_run")] [InlineData("icon_pause")]
    [InlineData("panel")] [InlineData("button_frame")] [InlineData("cooldown_ring")]
    [InlineData("digit_1")] [InlineData("digit_2")] [InlineData("digit_3")] [InlineData("infinity")]
    [InlineData("fx_dust")] [InlineData("fx_puff")] [InlineData("fx_spark")] [InlineData("fx_land")]
    [InlineData("swordsman_torso")] [InlineData("archer_bow")] [InlineData("enemy_ninja_head")]
    [InlineData("crate")] [InlineData("vase")] [InlineData("diamond")] [InlineData("heart")] [InlineData("checkpoint_lantern")]
    [InlineData("finish_gate")] [InlineData("rope_node")] [InlineData("spikes")] [InlineData("thorns")] [InlineData("thorns_temple")] [InlineData("flame")]
    [InlineData("fire_nozzle")] [InlineData("fire_nozzle_glow")] [InlineData("fire_spout")] [InlineData("fire_spout_glow")]
    [InlineData("fire_spout_jaw")] [InlineData("fx_flame")] [InlineData("fx_ember")] [InlineData("fire_orb")]
    [InlineData("boulder_rough")] [InlineData("boulder_rough_snow")] [InlineData("rock_ledge")] [InlineData("rock_ledge_snow")]
    [InlineData("stone_1")] [InlineData("stone_2")] [InlineData("stone_3")] [InlineData("bomb_shell")] [InlineData("mortar")]
    [InlineData("mortar_snow")] [InlineData("fx_smoke_soft")] [InlineData("fx_ring")] [InlineData("fx_flash")] [InlineData("fx_rubble")]
    [InlineData("shuttle_bamboo")] [InlineData("shuttle_temple")] [InlineData("shuttle_wheel_bamboo")] [InlineData("shuttle_wheel_temple")]
    [InlineData("lift_step_bamboo")] [InlineData("lift_column_temple")] [InlineData("turning_bar_bamboo")] [InlineData("turning_hub_temple")]
    [InlineData("flip_floor_bamboo")] [InlineData("flip_floor_temple")] [InlineData("crumble_ledge_bamboo")] [InlineData("crumble_cracks_temple")]
    [InlineData("rope_long")] [InlineData("rope_peg_bamboo")] [InlineData("rope_peg_temple")]
    public void Named_sprite_is_registered_and_painted(string name)
    {
        var sprite = Registry.Value.Require<Sprite>(name);
        Assert.Equal(name, sprite.Name);
        // Sprite and texture are registered under one name and must be the same picture, not two
        // paintings of it.
        Assert.Same(sprite.Texture, Registry.Value.Require<Texture2D>(name));
        var visible = 0;
        // Starts at 3 to visit the alpha bytes. Pixels fainter than about an eighth don't count,
        // and over a fiftieth of the picture must be visible: more than 200 pixels for a 100 by
        // 100 sprite.
        for (var i = 3; i < sprite.Texture.Pixels.Length; i += 4) if (sprite.Texture.Pixels[i] > 32) visible++;
        Assert.True(visible > sprite.Texture.Width * sprite.Texture.Height / 50, $"{name} is almost empty ({visible} visible pixels)");
    }

    [Fact]
    public void Every_definition_is_registered_once_with_a_sensible_size_and_pivot()
    {
        var names = ArtLibrary.Definitions.Select(d => d.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // The registry lists names in ordinal order, and comparing whole lists catches a sprite
        // without a definition as well as a missing one.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), Registry.Value.NamesOf<Sprite>());
        foreach (var d in ArtLibrary.Definitions)
        {
            Assert.InRange(d.Width, 1, 2048);
            Assert.InRange(d.Height, 1, 2048);
            Assert.InRange(d.Pivot.X, 0f, 1f);
            Assert.InRange(d.Pivot.Y, 0f, 1f);
        }
    }

    /// <summary>
    /// Picks the tiles by group, so a new backdrop or ground definition is tested without being
    /// listed here.
    /// </summary>
    public static TheoryData<string> Tiles()
    {
        var data = new TheoryData<string>();
        foreach (var d in ArtLibrary.Definitions.Where(d => d.Group is "backdrop" or "ground")) data.Add(d.Name);
        return data;
    }

    /// <summary>
    /// How different the right edge is from the left, against how different neighbouring columns are
    /// right beside the edges (so a busy picture may change quickly, but no faster across its seam).
    /// </summary>
    private static (double Seam, double Typical) EdgeDifference(Texture2D t)
    {
        // Adds the absolute differences of the four channels down two columns and divides by the
        // height, giving a mean per row that doesn't depend on the picture's size.
        double Column(int a, int b)
        {
            double sum = 0;
            for (var y = 0; y < t.Height; y++)
            for (var k = 0; k < 4; k++)
                sum += Math.Abs(t.Pixels[(y * t.Width + a) * 4 + k] - t.Pixels[(y * t.Width + b) * 4 + k]);
            return sum / t.Height;
        }
        var w = t.Width;
        var typical = (Column(0, 1) + Column(1, 2) + Column(w - 2, w - 1) + Column(w - 3, w - 2)) / 4;
        // The last and first columns become neighbours when the tile is repeated, so this pair is
        // the seam.
        return (Column(w - 1, 0), typical);
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Tiles_join_seamlessly_left_to_right(string name)
    {
        var (seam, typical) = EdgeDifference(ArtLibrary.Get(name).Texture);
        // The constant 2 leaves room in flat pictures, where typical is near 0. With a typical
        // difference of 4 the seam may reach 14.
        Assert.True(seam <= 3 * typical + 2, $"{name}: right edge differs from the left by {seam:F1} a row, neighbouring columns by {typical:F1}");
    }

    [Fact]
    public void The_seam_measure_catches_a_picture_that_does_not_tile()
    {
        // On most rows white at the right edge meets black at the left, a step of nearly 255 in
        // three channels, while neighbouring columns differ by only a level or two. The circle is
        // also cut off at the right edge, as WrapX isn't set.
        var c = new Canvas2D(200, 50);
        c.FillAll(Canvas2D.Linear(new Vector2(0, 0), new Vector2(200, 0), (0f, Color.Black), (1f, Color.White)));
        c.FillCircle(195, 25, 12, Color.Red);
        var (seam, typical) = EdgeDifference(c.ToTexture("ramp"));
        Assert.True(seam > 3 * typical + 2);
    }

    [Fact]
    public void Painting_is_the_same_every_time()
    {
        foreach (var d in ArtLibrary.Definitions)
        {
            // Make is called twice and the bytes compared, so a painter that used the clock, or
            // state left by the earlier call, would fail here.
            var a = ArtLibrary.Make(d).Texture.Pixels;
            var b = ArtLibrary.Make(d).Texture.Pixels;
            Assert.True(a.AsSpan().SequenceEqual(b), $"{d.Name} paints differently twice");
        }
    }

    [Fact]
    public void Silhouettes_are_near_black_and_the_scarf_is_red()
    {
        // Weights each pixel by its alpha, so the colour stored under transparent areas doesn't
        // count. A fully transparent picture divides 0 by 0, and the resulting NaN fails every
        // comparison below.
        static (double R, double G, double B) Mean(Texture2D t)
        {
            double r = 0, g = 0, b = 0, w = 0;
            for (var i = 0; i < t.Pixels.Length; i += 4)
            {
                var a = t.Pixels[i + 3] / 255.0;
                r += t.Pixels[i] * a; g += t.Pixels[i + 1] * a; b += t.Pixels[i + 2] * a; w += a;
            }
            return (r / w, g / w, b / w);
        }
        foreach (var name in new[] { "ninja_head", "ninja_upper_leg", "crate", "swordsman_torso" })
        {
            var (r, g, b) = Mean(ArtLibrary.Get(name).Texture);
            Assert.True(r < 40 && g < 40 && b < 40, $"{name} is not a dark silhouette: mean {r:F0},{g:F0},{b:F0}");
        }
        var scarf = Mean(ArtLibrary.Get("ninja_scarf_2").Texture);
        Assert.True(scarf.R > 150 && scarf.G < 80 && scarf.B < 80, $"the scarf is not red: {scarf}");
        var diamond = Mean(ArtLibrary.Get("diamond").Texture);
        Assert.True(diamond.B > 150 && diamond.G > 150 && diamond.R < 120, $"the diamond is not cyan: {diamond}");
    }

    [Fact]
    public void Providers_paint_on_first_use_and_know_only_the_game_s_names()
    {
        var registry = new AssetRegistry();
        ArtLibrary.RegisterProviders(registry);
        // Registering providers must not paint anything; the Get calls below trigger that by name,
        // for the sprite and for a texture alike.
        Assert.Empty(registry.NamesOf<Sprite>()); // nothing painted yet
        Assert.Equal("shuriken", registry.Get<Sprite>("shuriken")?.Name);
        Assert.NotNull(registry.Get<Texture2D>("panel"));
        Assert.Null(registry.Get<Sprite>("no_such_sprite"));
        // Skeletons and clips are listed without having been asked for, unlike the sprites. Both
        // lists are compared in full, so a new rig has to be added here.
        Assert.Equal(["archer", "archer_frost", "enemy_ninja", "enemy_ninja_frost", "ninja", "swordsman", "swordsman_frost"], registry.NamesOf<Skeleton>());
        Assert.Equal(NinjaRig.ClipNames.Concat(NinjaRig.EnemyClipNames).Concat(EnemyRig.ClipNames).Order(StringComparer.Ordinal), registry.NamesOf<AnimationClip>());
    }

    [Fact]
    public void Unknown_sprite_names_the_problem()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => ArtLibrary.Get("no_such_sprite"));
        // The message must carry the requested name, so that a misspelt sprite can be found from
        // the error alone.
        Assert.Contains("no_such_sprite", e.Message);
    }
}
