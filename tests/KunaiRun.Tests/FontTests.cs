/*
 * Checks the shared game font: which characters it has, how its atlas is shaded, how it measures
 * text, and whether it covers the texts in the repository. The last test gathers non-ASCII
 * characters from the content JSON through Strings and from the C# sources through StringLiteral.
 * A text that brings in a character without a glyph therefore fails here, with the character and a
 * file that uses it.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using KunaiRun.Content.Font;
using KunaiRun.Engine;

namespace KunaiRun.Tests;

/// <summary>The game's font draws every character the game can show.</summary>
public sealed partial class FontTests
{
    private static readonly GameFont Font = GameFont.Shared;

    [Fact]
    public void PrintableAsciiTurkishLettersAndTheInfinitySignAreAllDrawn()
    {
        // 95 codes from 32 are the printable ASCII characters, space to tilde (126).
        var wanted = Enumerable.Range(32, 95).Select(i => (char)i).Concat("çğıİöşüÇĞÖŞÜ∞âîûÂÎÛ×°–—…‘’“”→✓✗");
        var missing = new string(wanted.Where(c => !Font.Has(c)).ToArray());
        Assert.True(missing.Length == 0, $"not in the font: {missing}");
        foreach (var c in "çğıİöşüÇĞÖŞÜ∞")
        {
            var g = Font.GetGlyph(c);
            Assert.True(g.HasInk && g.Advance > 1f, $"'{c}' has no ink");
            // Each is its own drawing, not the box drawn for missing characters.
            Assert.NotEqual(Font.GetGlyph('\uFFFF'), g);
        }
        // The Turkish dotted and dotless i differ from each other and from the Latin ones.
        Assert.Equal(4, new[] { 'i', 'ı', 'I', 'İ' }.Select(c => (Font.GetGlyph(c).AtlasX, Font.GetGlyph(c).AtlasY)).Distinct().Count());
    }

    [Fact]
    public void TheAtlasRampsFromInsideThePenToOutside()
    {
        var g = Font.GetGlyph('I'); // one vertical stroke in the middle of its cell
        var row = g.AtlasY + g.AtlasHeight / 2;
        // The atlas is stored row by row, so pixel x of this row is at row * AtlasWidth + x.
        var values = Enumerable.Range(g.AtlasX, g.AtlasWidth).Select(x => Font.Atlas[row * Font.AtlasWidth + x]).ToArray();
        // This is the first of the highest values; if the top is flat, the rest of it falls in the
        // second loop, which allows equal neighbours.
        var peak = Array.IndexOf(values, values.Max());
        Assert.True(values.Max() > 160, "the middle of the pen is well inside");
        Assert.Equal(0, values[0]);
        Assert.Equal(0, values[^1]);
        for (var i = 1; i <= peak; i++) Assert.True(values[i] >= values[i - 1]);
        for (var i = peak + 1; i < values.Length; i++) Assert.True(values[i] <= values[i - 1]);
    }

    /// <summary>
    /// Widths are given in multiples of "ab", so the rows hold whatever the letters' own widths
    /// are. At size 50, "ab\nabab" is as wide as two "ab" and 2 * 50 = 100 high. Empty text is 0
    /// high, not one line.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("ab", 1f, 1f)]
    [InlineData("ab\nabab", 2f, 2f)]
    public void MeasuringCountsTheWidestLineAndEveryLine(string text, float widthInAb, float lines)
    {
        var ab = Font.Measure("ab", 50f).X;
        var size = Font.Measure(text, 50f);
        Assert.Equal(widthInAb * ab, size.X, 3);
        Assert.Equal(lines * 50f, size.Y, 3);
        // Doubling the size must double the width.
        Assert.Equal(Font.Measure("İyi şanslar", 100f).X, 2f * Font.Measure("İyi şanslar", 50f).X, 3);
    }

    [Fact]
    public void EveryCharacterInTheGamesTextsIsInTheFont()
    {
        var root = GameProcess.RepositoryRoot();
        var seen = new SortedDictionary<char, string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "content"), "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), JsonOptions.Document);
            foreach (var s in Strings(doc.RootElement)) Note(s, file);
        }
        foreach (var folder in new[] { "src/KunaiRun.Game", "src/KunaiRun.Content" })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                // The obj folder holds files generated by the build, not the game's own texts.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                foreach (var line in File.ReadLines(file))
                {
                    // Quoted words on comment lines are never shown, so they need no glyph.
                    if (line.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                    foreach (Match m in StringLiteral().Matches(line)) Note(m.Value, file);
                }
            }
        }
        var missing = seen.Where(p => !Font.Has(p.Key)).Select(p => $"'{p.Key}' (U+{(int)p.Key:X4}) in {Path.GetRelativePath(root, p.Value)}").ToList();
        Assert.True(missing.Count == 0, "characters the font cannot draw: " + string.Join(", ", missing));

        void Note(string s, string file)
        {
            // ASCII is left to the first test, and halves of surrogate pairs are passed over. The
            // first file with a character is the one reported.
            foreach (var c in s)
                if (c > 127 && !char.IsSurrogate(c) && !seen.ContainsKey(c)) seen[c] = file;
        }
    }

    /// <summary>
    /// Walks arrays and objects to any depth and yields string values only; property names, numbers
    /// and booleans give nothing. GetString decodes escapes, so an escaped character counts too.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in Strings(item)) yield return s;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    foreach (var s in Strings(p.Value)) yield return s;
                break;
        }
    }

    /// <summary>
    /// A backslash is consumed together with the character after it, so an escaped quote does not
    /// end the match: "a\"b" is one literal.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex StringLiteral();
}
