using System.Text.Json;

namespace KunaiRun.Engine;

/// <summary>
/// Integers and strings under string keys, kept in one JSON file. Every write goes to a temporary file of
/// this process that is flushed and renamed over the old one (and the folder flushed), so a crash or a
/// power cut mid-write leaves the old file whole. A file that cannot be read at all (not JSON, not a
/// regular file, over 16 MB) is kept aside under a new name and the store starts empty; entries that cannot
/// be read (text that is not valid, a value of the wrong kind) read as absent, the other keys are kept and a
/// copy of the file is kept aside. One log line says which.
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

    /// <summary>Larger than any progress the game writes by far; a file over this is set aside unread.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            if (RefuseUnread(FilePath) is { } refusal) { SetAsideWhole(refusal); return; }
            bytes = ReadAtMost(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            SetAsideWhole(e.Message);
            return;
        }

        var start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.AsMemory(start), JsonOptions.Document);
        }
        catch (JsonException e)
        {
            SetAsideWhole(e.Message);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { SetAsideWhole("the top level is not an object"); return; }
            // Every key that can be read is kept; the others read as absent and the log names them.
            var problems = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (ReadEntry(p, out var key, out var value) is { } problem) { problems.Add(problem); continue; }
                if (validate?.Invoke(key, value) is { } wrongKind) { problems.Add(wrongKind); continue; }
                values[key] = value;
            }
            if (problems.Count == 0) return;
            QuarantinedFile = SafeFile.CopyAside(FilePath);
            log?.Invoke($"The progress file {FilePath} has {problems.Count} unreadable entr{(problems.Count == 1 ? "y" : "ies")} ({string.Join("; ", problems)}); "
                + $"{(problems.Count == 1 ? "it reads" : "they read")} as absent, the other {values.Count} key(s) are kept, and a copy of the file was kept as {QuarantinedFile ?? "(no copy could be made)"}.");
        }
    }

    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>One stored key and value; a problem text when the entry cannot be read (text that is not valid UTF-8 or UTF-16, a value of another kind).</summary>
    private static string? ReadEntry(JsonProperty p, out string key, out object value)
    {
        key = "";
        value = 0;
        try
        {
            key = p.Name;
        }
        catch (InvalidOperationException)
        {
            return "a key that is not valid text";
        }
        switch (p.Value.ValueKind)
        {
            case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                value = i;
                return null;
            case JsonValueKind.String:
                try
                {
                    value = p.Value.GetString()!;
                    return null;
                }
                catch (InvalidOperationException)
                {
                    return $"the value of \"{key}\" is not valid text";
                }
            default:
                return $"the value of \"{key}\" is neither a whole number nor a string";
        }
    }

    /// <summary>
    /// Why the file must not be opened at all, or null. A pipe or a device reports no length (opening a pipe
    /// would wait for a writer for ever), and neither does an empty file, which holds nothing to read.
    /// </summary>
    private static string? RefuseUnread(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget is not null)
            info = info.ResolveLinkTarget(returnFinalTarget: true) ?? throw new InvalidDataException("it is a link to nothing");
        if (info is not FileInfo file || !file.Exists) return "it is not a file";
        if (file.Length == 0) return "it is empty, or not a regular file (a pipe or a device)";
        if (file.Length > MaxFileBytes) return $"it is {file.Length / (1024 * 1024)} MB, far more than any progress (at most {MaxFileBytes / (1024 * 1024)} MB is read)";
        return null;
    }

    private static byte[] ReadAtMost(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > limit) throw new InvalidDataException($"it holds more than {limit / (1024 * 1024)} MB");
        }
        return buffer.ToArray();
    }

    private void SetAsideWhole(string reason)
    {
        values.Clear();
        QuarantinedFile = SafeFile.MoveAside(FilePath!);
        log?.Invoke($"The progress file {FilePath} could not be read ({reason}); it was kept as {QuarantinedFile ?? "(could not be moved)"} and the game starts from defaults.");
    }

    /// <summary>The temporary file of this process: two copies of the game saving into one folder never share one.</summary>
    internal string TemporaryFile => SafeFile.TemporaryFileOf(FilePath!);

    private void Save()
    {
        if (FilePath is null) return;
        try
        {
            SafeFile.Write(FilePath, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                writer.WriteStartObject();
                foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                {
                    if (value is int i) writer.WriteNumber(key, i);
                    else writer.WriteString(key, (string)value);
                }
                writer.WriteEndObject();
            });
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
