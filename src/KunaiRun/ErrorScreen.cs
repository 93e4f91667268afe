using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun;

/// <summary>
/// What the window shows when the game cannot go on: the reason in the game's font on a dark sky,
/// and how to close. Drawn straight through the backend, since the scene that would show it is gone.
/// </summary>
public static class ErrorScreen
{
    private static readonly Color Sky = new(0.09f, 0.05f, 0.12f, 1f);
    private static readonly Color Title = new(0.93f, 0.33f, 0.25f, 1f);
    private static readonly Color Body = new(0.92f, 0.88f, 0.82f, 1f);
    private static readonly Color Hint = new(0.65f, 0.6f, 0.58f, 1f);

    /// <summary>The lines shown: the first of the report, wrapped, at most a screenful.</summary>
    public static IReadOnlyList<string> Lines(string report, int columns = 90, int maxLines = 14)
    {
        var lines = new List<string>();
        foreach (var raw in report.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var rest = raw.TrimEnd();
            if (rest.TrimStart().StartsWith("at ", StringComparison.Ordinal)) continue; // stack frames are for the log
            // Break at the last space that leaves something on the line, else mid-word; go on indented.
            var hang = new string(' ', rest.Length - rest.TrimStart().Length + 2);
            var width = Math.Max(columns, hang.Length + 10);
            var minCut = hang.Length - 2;
            while (rest.Length > width && lines.Count < maxLines)
            {
                var cut = rest.LastIndexOf(' ', width);
                if (cut <= minCut) cut = width;
                lines.Add(rest[..cut]);
                rest = hang + rest[cut..].TrimStart();
                minCut = hang.Length;
            }
            lines.Add(rest);
            if (lines.Count >= maxLines) break;
        }
        if (lines.Count > maxLines) lines.RemoveRange(maxLines, lines.Count - maxLines);
        return lines;
    }

    public static void Draw(IGraphicsBackend g, string report, string? logFile) =>
        Draw(g, "Kunai Run cannot go on", report,
            logFile is null ? "Press Escape to close the game." : $"Press Escape to close the game. The whole report is in {logFile}.");

    /// <summary>A report on the whole window under its title, with a hint at the bottom.</summary>
    public static void Draw(IGraphicsBackend g, string title, string report, string hint)
    {
        g.BeginScreen();
        float w = g.ScreenWidth, h = g.ScreenHeight;
        g.DrawQuad(null, new Quad { P0 = new(0, 0), P1 = new(w, 0), P2 = new(w, h), P3 = new(0, h) }, Sky);
        var size = Math.Max(12f, h / 36f);
        var left = size * 2f;
        var y = h - size * 2f;
        g.DrawText(title, new Vector2(left, y), size * 1.6f, Title);
        y -= size * 2.6f;
        foreach (var line in Lines(report, Math.Max(30, (int)((w - left * 2) / (size * 0.55f)))))
        {
            g.DrawText(line, new Vector2(left, y), size, Body);
            y -= size * 1.25f;
        }
        g.DrawText(hint, new Vector2(left, size * 2.5f), size * 0.9f, Hint);
        g.End();
    }
}
