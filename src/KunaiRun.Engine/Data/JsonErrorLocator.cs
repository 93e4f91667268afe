/*
 * Reads the text a second time, token by token, until it breaks at the syntax error, keeping a
 * stack with one frame for each object or array still open. Closed containers are popped, so what
 * remains in Describe is the chain from the root down to the break. That chain gives the object,
 * component and field, and PathOf turns it into a path such as components[0].speed.
 */
using System.Text;
using System.Text.Json;

namespace KunaiRun.Engine;

/// <summary>
/// Turns a JSON syntax error into a line that says where it is in scene terms: the object (by name or id),
/// the component (by type) and the key being read when the text stopped making sense.
/// </summary>
internal static class JsonErrorLocator
{
    private sealed class Frame
    {
        public bool IsArray;
        /// <summary>
        /// Index of the last element begun; -1 until the array has one.
        /// </summary>
        public int Index = -1;
        /// <summary>
        /// Last key read, kept after its value ends, so an error just past a value still names that
        /// key.
        /// </summary>
        public string? Property;
        public string? Name;
        public string? Id;
        public string? Type;
        public string? Prefab;
    }

    public static string Describe(string text, JsonException error)
    {
        var frames = new List<Frame>();
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            // The error is expected to throw here and end the loop, leaving the frames as they
            // stood; text read to its end leaves none, and only line, column and message are
            // reported.
            while (reader.Read())
            {
                var top = frames.Count > 0 ? frames[^1] : null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        // A container is itself an element of the array around it, so the parent
                        // is counted before the new frame goes on.
                        if (top is { IsArray: true }) top.Index++;
                        frames.Add(new Frame { IsArray = reader.TokenType == JsonTokenType.StartArray });
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.RemoveAt(frames.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        top!.Property = reader.GetString();
                        break;
                    default:
                        if (top is { IsArray: true }) top.Index++;
                        else if (top is not null && reader.TokenType == JsonTokenType.String)
                        {
                            var value = reader.GetString();
                            switch (top.Property)
                            {
                                case "name": top.Name = value; break;
                                case "id": top.Id = value; break;
                                case "type": top.Type = value; break;
                                case "prefab": top.Prefab = value; break;
                            }
                        }
                        break;
                }
            }
        }
        catch (JsonException) { }

        var message = error.Message;
        // The library's message ends with its own zero-based position, cut off because the
        // one-based position is written below.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut].TrimEnd();
        var sb = new StringBuilder();
        sb.Append("not valid JSON at line ").Append((error.LineNumber ?? 0) + 1)
          .Append(", column ").Append((error.BytePositionInLine ?? 0) + 1).Append(": ").Append(message);

        Frame? obj = null, comp = null;
        foreach (var f in frames)
        {
            if (f.IsArray) continue;
            // Runs outermost to innermost, so the nearest object wins; clearing comp stops a
            // component of an outer object being reported under an inner one.
            if (f.Type is not null) comp = f;
            else if (f.Name is not null || f.Id is not null || f.Prefab is not null) { obj = f; comp = null; }
        }
        var where = new List<string>();
        if (obj is not null)
        {
            var label = obj.Name ?? obj.Prefab ?? obj.Id;
            where.Add(obj.Id is not null && obj.Id != label ? $"object '{label}' (id {obj.Id})" : $"object '{label}'");
        }
        if (comp is not null) where.Add($"component {comp.Type}");
        var path = PathOf(frames);
        if (frames.Count > 0 && !frames[^1].IsArray && frames[^1].Property is { } key) where.Add($"field '{key}'");
        if (where.Count > 0) sb.Append("; in ").Append(string.Join(" > ", where));
        if (path.Length > 0) sb.Append(" (at ").Append(path).Append(')');
        return sb.ToString();
    }

    private static string PathOf(List<Frame> frames)
    {
        var sb = new StringBuilder();
        foreach (var f in frames)
        {
            // An array broken before its first element adds no index.
            if (f.IsArray) { if (f.Index >= 0) sb.Append('[').Append(f.Index).Append(']'); }
            else if (f.Property is not null) sb.Append(sb.Length > 0 ? "." : "").Append(f.Property);
        }
        return sb.ToString();
    }
}
