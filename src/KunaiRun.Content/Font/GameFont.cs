/*
 * Turns the stroke paths of GlyphOutlines into a one-byte distance atlas plus per-character
 * metrics, and answers text measurements from those metrics. The constructor does the work in one
 * pass: Parse makes line segments from the paths, AddMark extends copies of base letters, and
 * Build sizes, packs and rasterises the result. Afterwards GetGlyph and Measure only read the
 * finished table. Strokes are centre lines in font units with y growing upwards from the baseline,
 * while atlas rows grow downwards, so Build flips y as it samples.
 */
using System.Globalization;

namespace KunaiRun.Content.Font;

/// <summary>
/// The game's own font: round-pen strokes (see <see cref="GlyphOutlines"/>) turned at start into a signed-distance
/// atlas, so one texture draws crisp text from small labels to the big countdown. Units: a line is 10 units high,
/// the baseline 8 units below its top; capitals are 6.2 units high, lower case 4.4, the pen 0.9 wide.
/// </summary>
public sealed class GameFont
{
    public const float LineHeightUnits = 10f;
    public const float BaselineFromTop = 8f;
    /// <summary>
    /// Half of this, 0.45, is the radius Build paints around a stroke's centre line, so ink reaches
    /// that far beyond the coordinates in the paths.
    /// </summary>
    public const float PenWidth = 0.9f;
    /// <summary>How far (in units) the atlas' distance ramp reaches on each side of an edge.</summary>
    public const float SpreadUnits = 1f;
    public const float SpaceAdvance = 2.7f;

    /// <summary>
    /// Measured from the centre line of the outermost stroke. The pen covers 0.45 of it, so
    /// neighbouring letters keep 2 x 0.95 - 0.9 = 1.0 unit between their ink.
    /// </summary>
    private const float SideBearing = 0.95f;
    /// <summary>
    /// Scales y from design height to final height; x is left as drawn, so letters get lower but
    /// not narrower.
    /// </summary>
    private const float UpperSquash = 6.2f / 6.4f;
    private const float LowerSquash = 4.4f / 4.5f;
    private const char Missing = '\uFFFD';

    /// <summary>
    /// Built on first use, and Lazy lets one thread build while others wait. A FormatException from
    /// a bad path is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<GameFont> SharedFont = new(() => new GameFont(10));

    /// <summary>
    /// Filled at the end of Build, after the parallel part, because a Dictionary does not allow
    /// concurrent writes.
    /// </summary>
    private readonly Dictionary<char, Glyph> glyphs = new();

    /// <summary>The font built once for the process.</summary>
    public static GameFont Shared => SharedFont.Value;

    /// <summary>A glyph's place in the atlas (pixels, from its top-left) and where its quad sits (units).</summary>
    public readonly record struct Glyph(float Advance, int AtlasX, int AtlasY, int AtlasWidth, int AtlasHeight, float Left, float Top, float Width, float Height)
    {
        /// <summary>
        /// False for the blank glyphs GetGlyph makes for space and tab, which have an advance but
        /// no atlas area. A built glyph has padding round it, so even a single dot has a width.
        /// </summary>
        public bool HasInk => AtlasWidth > 0;
    }

    /// <summary>
    /// The order matters: base letters must be parsed before the composed ones that copy them, and
    /// the strokes must be complete before Build. At 10 pixels a unit, a line is 100 atlas pixels
    /// high.
    /// </summary>
    public GameFont(int pixelsPerUnit)
    {
        PixelsPerUnit = pixelsPerUnit;
        var strokes = new Dictionary<char, List<Segment>>();
        foreach (var (c, kind, path) in GlyphOutlines.Glyphs)
            strokes[c] = Parse(path, kind == GlyphOutlines.Kind.Upper ? UpperSquash : LowerSquash, c);
        foreach (var (c, b, mark) in GlyphOutlines.Composed)
        {
            // A copy, so that the mark does not end up on the base letter too. The base is already
            // squashed, which is why AddMark works in final units.
            var list = new List<Segment>(strokes[b]);
            AddMark(list, mark, char.IsUpper(b) || b == 'I');
            strokes[c] = list;
        }
        strokes['∞'] = Infinity();
        // A closed box 3.6 wide. GetGlyph indexes this entry without a check, so it has to exist
        // for unknown characters to work.
        strokes[Missing] = Parse("M0 0 L3.6 0 L3.6 6.4 L0 6.4 L0 0", UpperSquash, Missing);
        Build(strokes);
    }

    public int PixelsPerUnit { get; }
    public int AtlasWidth { get; private set; }
    public int AtlasHeight { get; private set; }

    /// <summary>Distance ramp, one byte a pixel, rows from the top: 128 on the pen's edge, more inside.</summary>
    public byte[] Atlas { get; private set; } = Array.Empty<byte>();

    /// <summary>Every character the font draws itself.</summary>
    public IEnumerable<char> Characters => glyphs.Keys.Where(c => c != Missing).Append(' ');

    /// <summary>
    /// A newline counts as present because Measure treats it as a line break and needs no glyph for
    /// it.
    /// </summary>
    public bool Has(char c) => c == ' ' || c == '\n' || glyphs.ContainsKey(c);

    /// <summary>The glyph of a character; characters the font lacks draw as a box.</summary>
    public Glyph GetGlyph(char c)
    {
        if (glyphs.TryGetValue(c, out var g)) return g;
        if (c == ' ' || c == '\u00A0') return new Glyph(SpaceAdvance, 0, 0, 0, 0, 0, 0, 0, 0);
        // A fixed advance of 4 x 2.7 = 10.8 units, not a jump to the next tab stop.
        if (c == '\t') return new Glyph(SpaceAdvance * 4, 0, 0, 0, 0, 0, 0, 0, 0);
        return glyphs[Missing];
    }

    /// <summary>Width of the widest line and the height of all lines, at a line height of <paramref name="size"/>.</summary>
    public System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return System.Numerics.Vector2.Zero;
        var scale = size / LineHeightUnits;
        // Both are sums in font units and are scaled once at the end. "A" has strokes from 0 to
        // 5.2, so its advance is 5.2 + 1.9 = 7.1; at size 20 the scale is 2 and it measures 14.2
        // by 20.
        float widest = 0, line = 0;
        var lines = 1;
        foreach (var c in text)
        {
            // A trailing newline still opens a line: "A\n" is two lines high.
            if (c == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            // Skipped so that "\r\n" counts as one break; otherwise GetGlyph would return the
            // missing box and widen the line.
            if (c == '\r') continue;
            line += GetGlyph(c).Advance;
        }
        // The last line has no newline after it to record its width.
        widest = MathF.Max(widest, line);
        return new System.Numerics.Vector2(widest * scale, lines * size);
    }

    // ---- building -------------------------------------------------------------------------

    private readonly record struct Segment(float Ax, float Ay, float Bx, float By);

    /// <summary>
    /// Reads a path token by token and returns its strokes as straight segments. The pen position
    /// stays in design units; squash is applied to y as a segment is stored, so arcs and lines
    /// scale alike. An unknown command or a missing number throws a FormatException naming the
    /// glyph.
    /// </summary>
    private static List<Segment> Parse(string path, float squash, char c)
    {
        var list = new List<Segment>();
        // Single letters and numbers become tokens and whatever lies between them is dropped, so
        // "D0 6.3" gives D, 0, 6.3.
        var tokens = System.Text.RegularExpressions.Regex.Matches(path, @"[A-Za-z]|-?[0-9]*\.?[0-9]+").Select(m => m.Value).ToArray();
        var i = 0;
        float px = 0, py = 0;
        // Tells whether a next line has a point to start from. Dots and ellipses clear it, so the
        // following arc begins afresh instead of being joined to them.
        var hasPen = false;

        float Num()
        {
            if (i >= tokens.Length) throw new FormatException($"Glyph '{c}': the path ends inside a command.");
            // Invariant culture, because the paths use a decimal point whatever the user's
            // regional settings are.
            return float.Parse(tokens[i++], NumberStyles.Float, CultureInfo.InvariantCulture);
        }

        void LineTo(float x, float y)
        {
            if (hasPen) list.Add(new Segment(px, py * squash, x, y * squash));
            px = x; py = y; hasPen = true;
        }

        while (i < tokens.Length)
        {
            var cmd = tokens[i++];
            switch (cmd)
            {
                case "M": px = Num(); py = Num(); hasPen = true; break;
                case "L": LineTo(Num(), Num()); break;
                case "D":
                    {
                        var x = Num();
                        var y = Num();
                        // A segment of zero length; DistanceSquared treats it as a point, so the
                        // pen leaves a round dot 0.9 across.
                        list.Add(new Segment(x, y * squash, x, y * squash));
                        hasPen = false;
                        break;
                    }
                case "A":
                case "E":
                    {
                        var cx = Num(); var cy = Num(); var rx = Num(); var ry = Num();
                        float from = 0, to = 360;
                        if (cmd == "A") { from = Num(); to = Num(); }
                        else hasPen = false;
                        // Pieces of at most 8 degrees: a half circle takes 23 steps, a full
                        // ellipse 45.
                        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(to - from) / 8f));
                        for (var s = 0; s <= steps; s++)
                        {
                            var a = (from + (to - from) * s / steps) * MathF.PI / 180f;
                            var x = cx + MathF.Cos(a) * rx;
                            var y = cy + MathF.Sin(a) * ry;
                            // Without a pen position the first point only sets one. With a
                            // position, LineTo draws from there to the start of the arc, which is
                            // how stems run into bowls.
                            if (s == 0 && !hasPen) { px = x; py = y; hasPen = true; continue; }
                            LineTo(x, y);
                        }
                        if (cmd == "E") hasPen = false;
                        break;
                    }
                default:
                    throw new FormatException($"Glyph '{c}': unknown path command '{cmd}'.");
            }
        }
        return list;
    }

    /// <summary>
    /// Appends a mark to the strokes of a base letter, in final units. The extents are taken before
    /// anything is added, so the mark is centred on the letter alone: U spans 0 to 4.4, its centre
    /// is 2.2, and its two dots sit at x 1.05 and 3.35.
    /// </summary>
    private static void AddMark(List<Segment> list, GlyphOutlines.Mark mark, bool capital)
    {
        float minX = float.MaxValue, maxX = float.MinValue, lowY = float.MaxValue;
        foreach (var s in list)
        {
            minX = MathF.Min(minX, MathF.Min(s.Ax, s.Bx));
            maxX = MathF.Max(maxX, MathF.Max(s.Ax, s.Bx));
            lowY = MathF.Min(lowY, MathF.Min(s.Ay, s.By));
        }
        var cx = (minX + maxX) / 2f;
        void Dot(float x, float y) => list.Add(new Segment(x, y, x, y));
        void Line(float ax, float ay, float bx, float by) => list.Add(new Segment(ax, ay, bx, by));
        void Arc(float ccx, float ccy, float rx, float ry, float from, float to)
        {
            const int steps = 12;
            float lx = 0, ly = 0;
            for (var s = 0; s <= steps; s++)
            {
                var a = (from + (to - from) * s / steps) * MathF.PI / 180f;
                var x = ccx + MathF.Cos(a) * rx;
                var y = ccy + MathF.Sin(a) * ry;
                if (s > 0) Line(lx, ly, x, y);
                lx = x; ly = y;
            }
        }

        switch (mark)
        {
            case GlyphOutlines.Mark.Dot:
                // At 7.55 the pen's upper edge reaches 8.0, exactly the top of the line above the
                // baseline.
                Dot(cx, capital ? 7.55f : 6.05f);
                break;
            case GlyphOutlines.Mark.Dots:
                {
                    var dx = capital ? 1.15f : 0.95f;
                    var y = capital ? 7.55f : 6.05f;
                    Dot(cx - dx, y);
                    Dot(cx + dx, y);
                    break;
                }
            case GlyphOutlines.Mark.Breve:
                // 195 to 345 degrees is the lower part of the ellipse, which gives an open cup.
                if (capital) Arc(cx, 7.95f, 1.25f, 0.55f, 195, 345);
                else Arc(cx, 6.4f, 1.1f, 0.75f, 195, 345);
                break;
            case GlyphOutlines.Mark.Circumflex:
                if (capital) { Line(cx - 1.15f, 7.15f, cx, 7.95f); Line(cx, 7.95f, cx + 1.15f, 7.15f); }
                else { Line(cx - 1.0f, 5.3f, cx, 6.3f); Line(cx, 6.3f, cx + 1.0f, 5.3f); }
                break;
            case GlyphOutlines.Mark.Acute:
                if (capital) Line(cx - 0.4f, 7.2f, cx + 0.6f, 8.0f);
                else Line(cx - 0.4f, 5.3f, cx + 0.7f, 6.4f);
                break;
            case GlyphOutlines.Mark.Cedilla:
                {
                    // Under the lowest point of the letter (the bottom of the bowl), a short stem and a hook.
                    float sum = 0;
                    var n = 0;
                    // Averages the x of the end points within 0.05 of the lowest y. This must
                    // finish before Line and Arc add to the same list, since changing a list while
                    // enumerating it throws.
                    foreach (var s in list)
                    {
                        if (MathF.Abs(s.Ay - lowY) < 0.05f) { sum += s.Ax; n++; }
                        if (MathF.Abs(s.By - lowY) < 0.05f) { sum += s.Bx; n++; }
                    }
                    var x = n > 0 ? sum / n : cx;
                    Line(x, lowY, x + 0.05f, lowY - 0.7f);
                    // The hook starts about 0.18 units from the end of the stem, less than the
                    // pen's radius, so the two merge without a joining stroke.
                    Arc(x - 0.3f, lowY - 1.25f, 0.75f, 0.55f, 50, -165);
                    break;
                }
        }
    }

    /// <summary>
    /// Traces a figure of eight already in final units, hence no squash: x runs from 0 to 6.2 and
    /// the loops cross at (3.1, 2.6). The last step returns to the starting point and closes the
    /// curve.
    /// </summary>
    private static List<Segment> Infinity()
    {
        var list = new List<Segment>();
        const int steps = 96;
        float lx = 0, ly = 0;
        for (var s = 0; s <= steps; s++)
        {
            var t = MathF.Tau * s / steps;
            var sin = MathF.Sin(t);
            var d = 1f + sin * sin;
            var x = 3.1f + 3.1f * MathF.Cos(t) / d;
            var y = 2.6f + 3.6f * sin * MathF.Cos(t) / d;
            if (s > 0) list.Add(new Segment(lx, ly, x, y));
            lx = x; ly = y;
        }
        return list;
    }

    private void Build(Dictionary<char, List<Segment>> strokes)
    {
        const int atlasWidth = 2048;
        var ppu = (float)PixelsPerUnit;
        var half = PenWidth / 2f;
        // 1.75 units: the ramp fades out 1.45 from the centre line, and the remaining 0.3 leaves
        // an empty border inside the glyph's rectangle.
        var pad = half + SpreadUnits + 0.3f;
        var entries = new List<(char C, Segment[] Segs, float X0, float Y1, int W, int H, float Advance)>();
        // Sorted by character, so the atlas layout does not depend on dictionary order.
        foreach (var (c, segs) in strokes.OrderBy(p => p.Key))
        {
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            float inkMinX = float.MaxValue, inkMaxX = float.MinValue;
            foreach (var s in segs)
            {
                minX = MathF.Min(minX, MathF.Min(s.Ax, s.Bx));
                maxX = MathF.Max(maxX, MathF.Max(s.Ax, s.Bx));
                minY = MathF.Min(minY, MathF.Min(s.Ay, s.By));
                maxY = MathF.Max(maxY, MathF.Max(s.Ay, s.By));
                // Spacing follows what stands on the baseline; tails below it (j, comma) may reach under the neighbours.
                const float floor = -0.3f;
                if (s.Ay >= floor || s.By >= floor)
                {
                    // The part of the stroke above the floor: cut where it crosses.
                    var ax = s.Ax;
                    var bx = s.Bx;
                    if (s.Ay < floor) ax = s.Bx + (s.Ax - s.Bx) * (s.By - floor) / (s.By - s.Ay);
                    // For the comma, which runs from (0.35, 0.24) to (-0.25, -1.26), the cut at
                    // -0.3 falls at x 0.13. Its advance is then 0.22 + 1.9, about 2.12, and the
                    // tail adds nothing.
                    if (s.By < floor) bx = s.Ax + (s.Bx - s.Ax) * (s.Ay - floor) / (s.Ay - s.By);
                    inkMinX = MathF.Min(inkMinX, MathF.Min(ax, bx));
                    inkMaxX = MathF.Max(inkMaxX, MathF.Max(ax, bx));
                }
            }
            // Nothing stood above the floor, as with the underscore, so the full extents set the
            // spacing.
            if (inkMinX > inkMaxX) { inkMinX = minX; inkMaxX = maxX; }
            // Shift so the leftmost stroke above the baseline sits one side bearing from the pen.
            var shift = SideBearing - inkMinX;
            var moved = segs.Select(s => new Segment(s.Ax + shift, s.Ay, s.Bx + shift, s.By)).ToArray();
            var x0 = minX + shift - pad;
            var y1 = maxY + pad;
            var w = (int)MathF.Ceiling((maxX - minX + 2 * pad) * ppu);
            var h = (int)MathF.Ceiling((maxY - minY + 2 * pad) * ppu);
            entries.Add((c, moved, x0, y1, w, h, inkMaxX - inkMinX + 2 * SideBearing));
        }

        // Shelf packing.
        var places = new (int X, int Y)[entries.Count];
        int penX = 0, penY = 0, shelf = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // Starts a new shelf below the tallest glyph of the current one. The 2 pixel gaps keep
            // neighbours apart when the texture is filtered.
            if (penX + e.W > atlasWidth) { penX = 0; penY += shelf + 2; shelf = 0; }
            places[i] = (penX, penY);
            penX += e.W + 2;
            shelf = Math.Max(shelf, e.H);
        }
        var atlasHeight = 1;
        while (atlasHeight < penY + shelf) atlasHeight *= 2;
        var atlas = new byte[atlasWidth * atlasHeight];

        // A pixel farther than the pen's half width and the ramp from every stroke stays 0, so each stroke only
        // visits the pixels of its own box grown by that reach (and a pixel more): the nearest stroke of every
        // inked pixel is among those that visit it, and the glyph is the same as against every stroke.
        var reach = half + SpreadUnits;
        // Runs without locks because each glyph writes to its own buffer and its own rectangle of
        // the atlas.
        Parallel.For(0, entries.Count, i =>
        {
            var e = entries[i];
            var (ox, oy) = places[i];
            var nearest = new float[e.W * e.H];
            Array.Fill(nearest, float.MaxValue);
            foreach (var s in e.Segs)
            {
                var left = Math.Max(0, (int)MathF.Floor((MathF.Min(s.Ax, s.Bx) - reach - e.X0) * ppu) - 1);
                var right = Math.Min(e.W - 1, (int)MathF.Ceiling((MathF.Max(s.Ax, s.Bx) + reach - e.X0) * ppu) + 1);
                var top = Math.Max(0, (int)MathF.Floor((e.Y1 - MathF.Max(s.Ay, s.By) - reach) * ppu) - 1);
                var bottom = Math.Min(e.H - 1, (int)MathF.Ceiling((e.Y1 - MathF.Min(s.Ay, s.By) + reach) * ppu) + 1);
                for (var py = top; py <= bottom; py++)
                {
                    var uy = e.Y1 - (py + 0.5f) / ppu;
                    for (var px = left; px <= right; px++)
                    {
                        var ux = e.X0 + (px + 0.5f) / ppu;
                        ref var best = ref nearest[py * e.W + px];
                        // Squared distances compare the same way, so one square root per pixel at
                        // the end is enough.
                        best = MathF.Min(best, DistanceSquared(ux, uy, s));
                    }
                }
            }
            for (var py = 0; py < e.H; py++)
                for (var px = 0; px < e.W; px++)
                {
                    var best = nearest[py * e.W + px];
                    if (best == float.MaxValue) continue; // no stroke within reach: the atlas' 0
                    var signed = MathF.Sqrt(best) - half; // negative inside the pen
                    // Maps the edge to 0.5 and one unit outside to 0. On the centre line, signed
                    // is -0.45, which gives 0.725 and a byte of 185.
                    var v = 0.5f - signed / (2f * SpreadUnits);
                    atlas[(oy + py) * atlasWidth + ox + px] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
                }
        });

        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // Width and height come from the rounded pixel size, so the quad matches its atlas
            // rectangle exactly and the glyph is not stretched.
            glyphs[e.C] = new Glyph(e.Advance, places[i].X, places[i].Y, e.W, e.H, e.X0, e.Y1, e.W / ppu, e.H / ppu);
        }
        Atlas = atlas;
        AtlasWidth = atlasWidth;
        AtlasHeight = atlasHeight;
    }

    private static float DistanceSquared(float x, float y, Segment s)
    {
        var dx = s.Bx - s.Ax;
        var dy = s.By - s.Ay;
        var len = dx * dx + dy * dy;
        // Clamping the projection to the segment gives strokes their round ends. A dot has no
        // length, so t is 0 and the division is avoided.
        var t = len <= 1e-12f ? 0f : Math.Clamp(((x - s.Ax) * dx + (y - s.Ay) * dy) / len, 0f, 1f);
        var ex = s.Ax + t * dx - x;
        var ey = s.Ay + t * dy - y;
        return ex * ex + ey * ey;
    }
}
