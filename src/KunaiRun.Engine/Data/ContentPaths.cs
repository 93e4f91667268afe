namespace KunaiRun.Engine;

/// <summary>
/// Finds the game's data folder: <c>content/</c> next to the executable (the build copies it there),
/// else the nearest <c>content/</c> above the executable or the working folder (running from the sources).
/// </summary>
public static class ContentPaths
{
    private static string? root;

    /// <summary>The content folder; throws with the places searched when there is none.</summary>
    public static string Root
    {
        get => root ??= Find();
        set => root = Path.GetFullPath(value);
    }

    public static string Scenes => Path.Combine(Root, "scenes");
    public static string Prefabs => Path.Combine(Root, "prefabs");
    public static string Schema => Path.Combine(Root, "schema");
    public static string ProjectFile => Path.Combine(Root, "project.json");
    public static string BuildListFile => Path.Combine(Scenes, "build.json");

    /// <summary>The project's tags and layers from <c>project.json</c>.</summary>
    public static ProjectSettings LoadProject() => ProjectSettings.Load(ProjectFile);

    private static string Find()
    {
        var tried = new List<string>();
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                tried.Add(candidate);
                if (File.Exists(Path.Combine(candidate, "project.json"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException("No content folder with a project.json was found; looked in: " + string.Join(", ", tried.Distinct()));
    }
}
