using System.Text;
using System.Text.Json;

namespace KunaiRun.Engine;

/// <summary>
/// Reads data files strictly, before any reader looks at their values: bytes that are not UTF-8, a string
/// with a lone surrogate escape ("\ud800") and a number the game cannot hold (1e400 would be an infinite
/// friction) are each a problem naming the line and the key, so no reader ever meets them.
/// </summary>
public static class JsonText
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's text (a byte order mark dropped); null with a problem when it cannot be read or is not UTF-8.</summary>
    public static string? ReadFile(string path, List<string> problems)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : $"cannot be read: {e.Message}");
            return null;
        }
        return Decode(bytes, problems);
    }

    /// <summary>UTF-8 bytes as text; null with a problem naming the line of the first byte that is not UTF-8.</summary>
    public static string? Decode(ReadOnlySpan<byte> bytes, List<string> problems)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try
        {
            return Strict.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            var at = Math.Clamp(e.Index, 0, bytes.Length);
            problems.Add($"line {LineAt(bytes, at)}: the file is not UTF-8 text (byte {at})");
            return null;
        }
    }

    /// <summary>
    /// Reads, decodes, parses and checks a whole file for readers that report one exception: throws a
    /// <see cref="JsonException"/> whose message lists the problems (file errors stay <see cref="IOException"/>s).
    /// </summary>
    public static JsonDocument LoadDocument(string path)
    {
        var problems = new List<string>();
        var text = Decode(File.ReadAllBytes(path), problems);
        var doc = text is null ? null : Parse(text, problems);
        return doc ?? throw new JsonException(string.Join("; ", problems));
    }

    /// <summary>Parses and checks the text; null with the problems when it is not valid JSON or holds values no reader may take.</summary>
    public static JsonDocument? Parse(string text, List<string> problems, Func<JsonException, string>? describeSyntaxError = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, JsonOptions.Document);
        }
        catch (JsonException e)
        {
            problems.Add(describeSyntaxError?.Invoke(e) ?? $"line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}");
            return null;
        }
        var before = problems.Count;
        Check(text, problems);
        if (problems.Count == before) return doc;
        doc.Dispose();
        return null;
    }

    /// <summary>Adds a problem for every key or string that is not valid text and every number that is not finite or beyond a float.</summary>
    public static void Check(string text, List<string> problems)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        string? key = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        key = TryText(ref reader);
                        if (key is null) problems.Add($"line {LineAt(bytes, (int)reader.TokenStartIndex)}: a key that is not valid text (a lone surrogate escape such as \\ud800)");
                        break;
                    case JsonTokenType.String:
                        if (TryText(ref reader) is null)
                            problems.Add($"line {LineAt(bytes, (int)reader.TokenStartIndex)}{Of(key)}: text that is not valid (a lone surrogate escape such as \\ud800)");
                        break;
                    case JsonTokenType.Number:
                        if (!reader.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                            problems.Add($"line {LineAt(bytes, (int)reader.TokenStartIndex)}{Of(key)}: {Encoding.UTF8.GetString(reader.ValueSpan)} is not a finite number the game can hold");
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Parse reports syntax errors; this pass only looks at well-formed text.
        }
    }

    private static string Of(string? key) => key is null ? "" : $", \"{key}\"";

    private static string? TryText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static int LineAt(ReadOnlySpan<byte> bytes, int index) => bytes[..Math.Min(index, bytes.Length)].Count((byte)'\n') + 1;
}
