using System.Numerics;

namespace KunaiRun.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text in the game's font on the element's rectangle. The string is <see cref="Value"/> (a member
/// cannot share its class's name); <see cref="SetText"/> sets it too. The font size is the line height in
/// reference units. Lines break at '\n' and, with <see cref="Wrap"/>, between words that would pass the
/// rectangle's width (a word longer than the width stays whole). The block is placed by
/// <see cref="Alignment"/> and may spill out of the rectangle.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Width of a character as a fraction of the size, when no drawing backend measures.</summary>
    public const float ApproximateCharWidth = 0.55f;

    [SerializeField] private string text = "";
    [SerializeField] private int fontSize = 40;
    [SerializeField] private TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField] private bool wrap = true;
    [SerializeField] private float lineSpacing = 1f;

    // Line breaks of the last layout, kept until the string, size, width or measurer change.
    private readonly List<(int Start, int Length)> lines = new(4);
    private string? laidText;
    private float laidSize = -1f, laidWidth = -1f;
    private bool laidWrap;
    private IGraphicsBackend? laidWith;

    public string Value { get => text; set => text = value ?? ""; }
    public void SetText(string? value) => text = value ?? "";

    public int FontSize { get => fontSize; set => fontSize = value; }
    public TextAnchor Alignment { get => alignment; set => alignment = value; }
    public bool Wrap { get => wrap; set => wrap = value; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }

    /// <summary>The lines as the last layout broke them (after drawing or <see cref="LayoutLines"/>).</summary>
    public int LineCount => lines.Count;
    public string GetLine(int index) => text.Substring(lines[index].Start, lines[index].Length);

    /// <summary>Breaks the text for its current rectangle, measuring with the window's font when there is one.</summary>
    public int LayoutLines()
    {
        var layout = UISystem.LayoutOf(GameObject);
        var scale = layout.PixelScale;
        Layout(Runtime?.Rendering.Backend, fontSize * scale.Y, layout.Local.Width * scale.X);
        return lines.Count;
    }

    internal static float Measure(IGraphicsBackend? g, ReadOnlySpan<char> s, float size) =>
        g is null ? s.Length * size * ApproximateCharWidth : g.MeasureText(s, size).X;

    private void Layout(IGraphicsBackend? g, float size, float width)
    {
        if (ReferenceEquals(laidText, text) && laidSize == size && laidWidth == width && laidWrap == wrap && ReferenceEquals(laidWith, g)) return;
        laidText = text;
        laidSize = size;
        laidWidth = width;
        laidWrap = wrap;
        laidWith = g;
        lines.Clear();
        var s = text.AsSpan();
        var paragraphStart = 0;
        while (true)
        {
            var nl = s[paragraphStart..].IndexOf('\n');
            var end = nl < 0 ? s.Length : paragraphStart + nl;
            var lineEnd = end > paragraphStart && s[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(g, s, paragraphStart, lineEnd, size, width);
            if (nl < 0) break;
            paragraphStart = end + 1;
        }
    }

    private void BreakParagraph(IGraphicsBackend? g, ReadOnlySpan<char> s, int start, int end, float size, float width)
    {
        if (!wrap || width <= 0f || Measure(g, s[start..end], size) <= width)
        {
            lines.Add((start, end - start));
            return;
        }
        var lineStart = start;
        var lastFit = -1; // end of the last word that fits on the current line
        var i = start;
        while (i < end)
        {
            while (i < end && s[i] != ' ') i++; // i: end of the word
            if (Measure(g, s[lineStart..i], size) <= width || lastFit < 0)
            {
                lastFit = i;
            }
            else
            {
                lines.Add((lineStart, lastFit - lineStart));
                lineStart = lastFit;
                while (lineStart < end && s[lineStart] == ' ') lineStart++;
                lastFit = -1;
                i = lineStart;
                continue;
            }
            while (i < end && s[i] == ' ') i++;
        }
        if (lineStart < end) lines.Add((lineStart, TrimEnd(s, lineStart, end) - lineStart));
    }

    private static int TrimEnd(ReadOnlySpan<char> s, int start, int end)
    {
        while (end > start && s[end - 1] == ' ') end--;
        return end;
    }

    protected internal override void Draw(IGraphicsBackend g)
    {
        var c = DrawColor;
        if (c.A <= 0f || text.Length == 0 || fontSize <= 0) return;
        var scale = PixelScale;
        if (scale.X <= 0f || scale.Y <= 0f) return;
        var r = LocalRect;
        var size = fontSize * scale.Y;
        Layout(g, size, r.Width * scale.X);

        var lineHeight = fontSize * lineSpacing;
        var blockHeight = lineHeight * (lines.Count - 1) + fontSize;
        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var top = row switch
        {
            0 => r.YMax,
            1 => r.Y + r.Height / 2f + blockHeight / 2f,
            _ => r.Y + blockHeight,
        };
        var s = text.AsSpan();
        for (var i = 0; i < lines.Count; i++)
        {
            var (start, length) = lines[i];
            var line = s.Slice(start, length);
            var w = Measure(g, line, size) / scale.X;
            var x = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) / 2f,
                _ => r.XMax - w,
            };
            g.DrawText(line, ToScreen(new Vector2(x, top - i * lineHeight)), size, c);
        }
    }
}
