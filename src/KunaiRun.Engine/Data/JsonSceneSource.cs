using System.Reflection;
using System.Text.Json;

namespace KunaiRun.Engine;

/// <summary>
/// Scenes from <c>content/scenes/&lt;name&gt;.json</c> and prefabs from <c>content/prefabs/&lt;name&gt;.json</c>.
/// <see cref="Prepare"/> reads and checks the scene and every prefab it uses (safe on a worker thread) and reports
/// every problem in one <see cref="SceneLoadException"/>; the prepared scene's Build makes the objects.
/// </summary>
public sealed class JsonSceneSource : ISceneSource
{
    public JsonSceneSource(string contentRoot, ComponentTypes types, AssetRegistry? assets = null, ProjectSettings? project = null)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        Types = types;
        Assets = assets ?? AssetRegistry.Shared;
        Project = project ?? ProjectSettings.Default;
    }

    public string ContentRoot { get; }
    public ComponentTypes Types { get; }
    public AssetRegistry Assets { get; }
    public ProjectSettings Project { get; }

    /// <summary>
    /// Adds a source over the content folder to the runtime (its assets and project settings) and sets the
    /// build list from <c>scenes/build.json</c>. Throws <see cref="SceneLoadException"/> when the list is bad.
    /// </summary>
    public static JsonSceneSource Install(EngineRuntime runtime, string? contentRoot = null, params Assembly[] componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var source = new JsonSceneSource(contentRoot ?? ContentPaths.Root, new ComponentTypes(componentAssemblies), runtime.Assets, runtime.Project);
        runtime.Scenes.AddSource(source);
        runtime.Scenes.SetBuildList(source.ReadBuildList());
        return source;
    }

    public bool Has(string sceneName) =>
        SceneReader.IsSafeName(sceneName) && sceneName != "build" && File.Exists(Path.Combine(ContentRoot, SceneReader.SceneFile(sceneName)));

    /// <summary>The names of the scene files under the content folder (the build list is no scene), sorted.</summary>
    public static IReadOnlyList<string> SceneNames(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "scenes");
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(name => SceneReader.IsSafeName(name) && name != "build")
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    public PreparedScene Prepare(string sceneName)
    {
        var reader = new SceneReader(ContentRoot, Types, Assets, Project);
        var roots = reader.ReadScene(sceneName);
        if (reader.Problems.Count > 0) throw new SceneLoadException(SceneReader.SceneFile(sceneName), reader.Problems.ToArray());
        return new Prepared(SceneReader.SceneFile(sceneName), roots);
    }

    /// <summary>Reads a prefab and makes it a template (never live), for code that copies prefabs by name. Game thread only.</summary>
    public GameObject LoadTemplate(string prefabName)
    {
        var reader = new SceneReader(ContentRoot, Types, Assets, Project);
        var doc = reader.ReadPrefab(prefabName);
        if (reader.Problems.Count > 0) throw new SceneLoadException(SceneReader.PrefabFile(prefabName), reader.Problems.ToArray());
        return new SceneBuild().BuildTemplate(doc);
    }

    /// <summary>The scene names of <c>scenes/build.json</c> (<c>{"scenes": ["intro", ...]}</c>), each checked to exist.</summary>
    public IReadOnlyList<string> ReadBuildList()
    {
        const string file = "scenes/build.json";
        var problems = new List<string>();
        var names = new List<string>();
        try
        {
            using var doc = JsonText.LoadDocument(Path.Combine(ContentRoot, file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
                problems.Add($"{file}: expected {{\"scenes\": [\"name\", ...]}}");
            else
            {
                foreach (var p in root.EnumerateObject())
                    if (p.Name is not ("scenes" or "$schema")) problems.Add($"{file}: unknown key '{p.Name}'");
                var i = 0;
                foreach (var item in list.EnumerateArray())
                {
                    var where = $"{file}: scenes [{i++}]";
                    if (item.ValueKind != JsonValueKind.String) { problems.Add($"{where}: expected a scene name, found {SceneReader.Found(item)}"); continue; }
                    var name = item.GetString()!;
                    if (names.Contains(name)) problems.Add($"{where}: '{name}' is listed twice");
                    else if (!Has(name)) problems.Add($"{where}: no scene named '{name}' (no file {SceneReader.SceneFile(name)})");
                    else names.Add(name);
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add($"{file}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{file}: cannot be read: {e.Message}");
        }
        if (problems.Count > 0) throw new SceneLoadException(file, problems);
        return names;
    }

    private sealed class Prepared(string file, List<ObjectSpec> roots) : PreparedScene
    {
        /// <summary>Makes the objects, then asks the components that check their own designer data (see <see cref="IDesignerDataCheck"/>).</summary>
        public override IReadOnlyList<GameObject> Build()
        {
            var build = new SceneBuild();
            var made = build.BuildRoots(roots);
            var problems = DesignerDataProblems.Run(file, made, build.Ids);
            if (problems.Count > 0) throw new SceneLoadException(file, problems);
            return made;
        }
    }
}
