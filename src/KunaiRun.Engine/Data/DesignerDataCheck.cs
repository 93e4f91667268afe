namespace KunaiRun.Engine;

/// <summary>
/// A component whose designer values can be wrong in ways their kinds do not show: a list too short for a
/// count, a child or a companion component the behaviour relies on. When a scene loads, every such
/// component is asked once its objects are made and their fields set, before any of them goes live; each
/// problem becomes a line of the load report, and a scene with problems is not loaded.
/// </summary>
public interface IDesignerDataCheck
{
    void CheckDesignerData(DesignerDataProblems problems);
}

/// <summary>The problems one component reports, each placed by file, object and component.</summary>
public sealed class DesignerDataProblems
{
    private readonly List<string> lines;
    private string where = "";

    internal DesignerDataProblems(List<string> lines) => this.lines = lines;

    /// <summary>A field whose value the behaviour cannot work with.</summary>
    public void Field(string field, string what) => lines.Add($"{where} > field '{field}': {what}");

    /// <summary>A problem of the component as a whole: a missing child, a missing companion component.</summary>
    public void Component(string what) => lines.Add($"{where}: {what}");

    /// <summary>Asks every checking component under the roots; returns the problems, one line each.</summary>
    internal static List<string> Run(string file, IReadOnlyList<GameObject> roots, IReadOnlyDictionary<string, GameObject> ids)
    {
        var lines = new List<string>();
        var report = new DesignerDataProblems(lines);
        var idOf = new Dictionary<GameObject, string>();
        foreach (var (id, obj) in ids) idOf.TryAdd(obj, id);
        var stack = new Stack<Transform>();
        for (var i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var obj = t.GameObject;
            string? label = null;
            foreach (var c in obj.ComponentList)
            {
                if (c is not IDesignerDataCheck check) continue;
                label ??= Label(obj, idOf);
                report.where = $"{file}: {label} > component {c.GetType().Name}";
                check.CheckDesignerData(report);
            }
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
        return lines;
    }

    private static string Label(GameObject obj, Dictionary<GameObject, string> idOf)
    {
        var root = obj.Transform.Root;
        var path = root == obj.Transform ? obj.Name : $"{root.GameObject.Name}/{obj.Transform.PathFrom(root)}";
        return idOf.TryGetValue(obj, out var id) ? $"object '{path}' (id {id})" : $"object '{path}'";
    }
}
