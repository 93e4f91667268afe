using System.Text.Json;

namespace KunaiRun.Engine;

/// <summary>
/// Integers and strings under string keys, kept in one JSON file. Every write goes to a temporary file
/// that is flushed and renamed over the old one, so a crash mid-write leaves the old file whole. A file
/// that cannot be read is kept aside under a new name and the store starts empty (one log line says so).
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Action<string>? log;

    private readonly Func<string, object, string?>? validate;

    private KeyValueStore(string? path, Action<string>? log, Func<string, object, string?>? validate)
    {
        FilePath = path;
        this.log = log;
        this.validate = validate;
    }

    /// <summary>The file behind the store; null for a store kept only in memory (tests, headless runs without a folder).</summary>
    public string? FilePath { get; }

    /// <summary>Set when the file on disk could not be read and was moved here.</summary>
    public string? QuarantinedFile { get; private set; }

    public static KeyValueStore InMemory() => new(null, null, null);

    /// <summary>Opens (or starts) the store file. <paramref name="validate"/> may reject a stored value of the wrong kind for its key (a problem text, or null when it is fine).</summary>
    public static KeyValueStore Open(string path, Action<string>? log = null, Func<string, object, string?>? validate = null)
    {
        var store = new KeyValueStore(Path.GetFullPath(path), log, validate);
        store.Load();
        return store;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
        Save();
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values, StringComparer.Ordinal);

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath), JsonOptions.Document);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
            var read = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                read[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.Number when p.Value.TryGetInt32(out var i) => i,
                    JsonValueKind.String => p.Value.GetString()!,
                    _ => throw new InvalidDataException($"the value of \"{p.Name}\" is neither a whole number nor a string"),
                };
                if (validate?.Invoke(p.Name, read[p.Name]) is { } problem) throw new InvalidDataException(problem);
            }
            foreach (var (k, v) in read) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException or ArgumentException)
        {
            values.Clear();
            QuarantinedFile = SetAside(FilePath);
            log?.Invoke($"The progress file {FilePath} could not be read ({e.Message}); it was kept as {QuarantinedFile ?? "(could not be moved)"} and the game starts from defaults.");
        }
    }

    private static string? SetAside(string path)
    {
        var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Save()
    {
        if (FilePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var temporary = FilePath + ".tmp";
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                {
                    if (value is int i) writer.WriteNumber(key, i);
                    else writer.WriteString(key, (string)value);
                }
                writer.WriteEndObject();
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"Progress could not be saved to {FilePath}: {e.Message}");
        }
    }
}

/// <summary>The progress store as game code reaches it; one per runtime (in memory unless the host opens a file).</summary>
public static class Prefs
{
    public static KeyValueStore Store => EngineRuntime.Current.Store;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
}
