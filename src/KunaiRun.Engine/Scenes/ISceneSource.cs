namespace KunaiRun.Engine;

/// <summary>
/// Where scenes come from: data files, or builders written in code.
/// <see cref="Prepare"/> may run on a background thread, so it touches no engine object;
/// the prepared scene is built on the game thread.
/// </summary>
public interface ISceneSource
{
    bool Has(string sceneName);

    /// <summary>Reads and checks everything; throws <see cref="SceneLoadException"/> naming every problem.</summary>
    PreparedScene Prepare(string sceneName);
}

/// <summary>A scene that has been read and checked and only needs its objects made.</summary>
public abstract class PreparedScene
{
    /// <summary>
    /// Makes the scene's root objects; they are not live yet (no hook runs until the engine activates them).
    /// May throw <see cref="SceneLoadException"/> for problems only the made objects show; the open scene then stays.
    /// </summary>
    public abstract IReadOnlyList<GameObject> Build();
}

/// <summary>A scene or prefab that could not be loaded, with every problem found in it.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, IReadOnlyList<string> problems)
        : base(FormatReport(file, problems))
    {
        File = file;
        Problems = problems;
    }

    public string File { get; }
    public IReadOnlyList<string> Problems { get; }

    private static string FormatReport(string file, IReadOnlyList<string> problems) =>
        $"{file}: {problems.Count} problem(s)" + Environment.NewLine + string.Join(Environment.NewLine, problems.Select(p => "  " + p));
}

/// <summary>Scenes made by code, registered by name (tests, galleries, generated scenes).</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);

    /// <summary>The builder makes objects with <c>new GameObject(..)</c>; they land in the scene being loaded.</summary>
    public CodeSceneSource Add(string sceneName, Action builder)
    {
        builders[sceneName] = builder;
        return this;
    }

    public bool Has(string sceneName) => builders.ContainsKey(sceneName);

    /// <summary>The registered scene names, in no particular order.</summary>
    public IReadOnlyCollection<string> Names => builders.Keys;

    public PreparedScene Prepare(string sceneName) =>
        builders.TryGetValue(sceneName, out var b) ? new Prepared(b) : throw new SceneLoadException(sceneName, new[] { $"no scene named '{sceneName}'" });

    private sealed class Prepared(Action builder) : PreparedScene
    {
        public override IReadOnlyList<GameObject> Build()
        {
            builder();
            return Array.Empty<GameObject>(); // created live in the loading scene already
        }
    }
}
