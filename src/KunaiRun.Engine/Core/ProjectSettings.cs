/*
 * Holds the project's tags, layer names and sorting layers, filled either with built-in defaults
 * or by Load from a JSON file. Load gathers the problems it finds and throws one
 * SceneLoadException for them, so a caller gets settings back only when none were found. LayerMask
 * answers layer questions from the settings of the current EngineRuntime and builds bit masks, and
 * JsonOptions holds the settings for reading and writing JSON.
 */
using System.Text.Json;

namespace KunaiRun.Engine;

/// <summary>Tags, the 32 layer names and the sorting layers of the project, read from project data.</summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;
    /// <summary>
    /// An unnamed layer stays null here; LayerToName turns that, and a number out of range, into an
    /// empty string.
    /// </summary>
    private readonly string[] layers = new string[LayerCount];
    private readonly HashSet<string> tags = new(StringComparer.Ordinal) { "Untagged" };
    private readonly List<string> sortingLayers = new() { "Default" };

    public static ProjectSettings Default { get; } = CreateDefault();

    public IReadOnlyCollection<string> Tags => tags;
    public IReadOnlyList<string> Layers => layers;

    public bool HasTag(string tag) => tags.Contains(tag);

    /// <summary>Sorting layer names, drawn first to last.</summary>
    public IReadOnlyList<string> SortingLayers => sortingLayers;

    /// <summary>The sorting layer's place in the drawing order, or -1 when no sorting layer has that name.</summary>
    public int SortingLayerIndex(string name)
    {
        for (var i = 0; i < sortingLayers.Count; i++) if (sortingLayers[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        // The lowest number wins when two layers share a name.
        for (var i = 0; i < LayerCount; i++) if (layers[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < LayerCount ? layers[layer] ?? "" : "";

    private static ProjectSettings CreateDefault()
    {
        var s = new ProjectSettings();
        s.layers[0] = "Default";
        return s;
    }

    /// <summary>Reads <c>{"tags": [...], "layers": {"0": "Default", ...}}</c>; every problem is named in one report.</summary>
    public static ProjectSettings Load(string path)
    {
        var problems = new List<string>();
        // Starts with the tag Untagged and the sorting layer Default but no layer names: layer 0
        // has a name only if the file gives it one.
        var settings = new ProjectSettings();
        try
        {
            using var doc = JsonText.LoadDocument(path);
            var root = doc.RootElement;
            if (root.TryGetProperty("tags", out var tagList) && tagList.ValueKind == JsonValueKind.Array)
            {
                // A repeated tag passes silently, because the set keeps one.
                foreach (var t in tagList.EnumerateArray())
                    if (t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } tag) settings.tags.Add(tag);
                    else problems.Add($"tags: expected a non-empty string, found {t.ValueKind}");
            }
            else problems.Add("tags: expected an array of names");
            if (root.TryGetProperty("layers", out var layerMap) && layerMap.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in layerMap.EnumerateObject())
                {
                    // Keys are compared as numbers, so 7 and 07 mean the same layer and the later
                    // entry wins.
                    if (!int.TryParse(p.Name, out var index) || index is < 0 or >= LayerCount)
                        problems.Add($"layers.{p.Name}: expected a layer number from 0 to 31");
                    else if (p.Value.ValueKind != JsonValueKind.String)
                        problems.Add($"layers.{p.Name}: expected a name");
                    else settings.layers[index] = p.Value.GetString()!;
                }
            }
            else problems.Add("layers: expected an object of layer numbers to names");
            // Optional, unlike tags and layers: without it the single sorting layer Default
            // remains.
            if (root.TryGetProperty("sortingLayers", out var sortingList))
            {
                if (sortingList.ValueKind != JsonValueKind.Array) problems.Add("sortingLayers: expected an array of names");
                else
                {
                    // The file's list replaces the built-in one, so it must name Default itself.
                    // Example: Back, Default, Back gives Back index 0 and Default index 1, and the
                    // second Back is reported.
                    settings.sortingLayers.Clear();
                    foreach (var t in sortingList.EnumerateArray())
                        if (t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } name && !settings.sortingLayers.Contains(name)) settings.sortingLayers.Add(name);
                        else problems.Add($"sortingLayers: expected distinct non-empty names, found {t}");
                    if (!settings.sortingLayers.Contains("Default")) problems.Add("sortingLayers: the list must contain \"Default\"");
                }
            }
        }
        catch (JsonException e)
        {
            // Joins the report instead of escaping, so bad JSON and read errors reach the caller
            // as the same exception type, with the path.
            problems.Add($"not valid JSON: {e.Message}");
        }
        catch (IOException e)
        {
            problems.Add($"cannot be read: {e.Message}");
        }
        if (problems.Count > 0) throw new SceneLoadException(path, problems);
        return settings;
    }
}

/// <summary>Layer masks as behaviours use them.</summary>
public static class LayerMask
{
    public static int NameToLayer(string name) => EngineRuntime.Current.Project.NameToLayer(name);
    public static string LayerToName(int layer) => EngineRuntime.Current.Project.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            // Layers 0 and 3 give 1 | 8 = 9. Layer 31 sets the sign bit, so a mask can be
            // negative: test its bits with != 0, not > 0.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}

/// <summary>The JSON reading rules shared by every data file: comments and trailing commas allowed.</summary>
public static class JsonOptions
{
    public static readonly JsonDocumentOptions Document = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Shared because the serializer caches type metadata in its options. They are locked after
    /// first use, so settings belong in this initializer.
    /// </summary>
    public static readonly JsonSerializerOptions Serializer = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, WriteIndented = true };
}
