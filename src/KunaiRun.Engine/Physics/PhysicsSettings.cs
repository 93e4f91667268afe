using System.Text.Json;

namespace KunaiRun.Engine;

/// <summary>
/// The collision matrix of the project: which layers touch which. Read from
/// <c>{"matrix": {"Player": ["Ground", ...], ...}}</c>; the matrix is symmetric (a pair listed on either side collides).
/// A layer that no entry names collides with nothing.
/// </summary>
public sealed class PhysicsSettings
{
    private readonly int[] rows = new int[ProjectSettings.LayerCount];

    private PhysicsSettings() { }

    /// <summary>Every layer collides with every layer: what a runtime uses when nothing is loaded.</summary>
    public static PhysicsSettings AllCollide()
    {
        var s = new PhysicsSettings();
        Array.Fill(s.rows, ~0);
        return s;
    }

    /// <summary>The mask of the layers the given layer collides with.</summary>
    public int CollisionMask(int layer) => layer is >= 0 and < ProjectSettings.LayerCount ? rows[layer] : 0;

    public bool Collides(int a, int b) => (CollisionMask(a) & Bit(b)) != 0;

    internal int[] CopyRows() => (int[])rows.Clone();

    private static int Bit(int layer) => layer is >= 0 and < ProjectSettings.LayerCount ? 1 << layer : 0;

    /// <summary>Reads the matrix, resolving layer names through the project's layers; every problem is named in one report.</summary>
    public static PhysicsSettings Load(string path, ProjectSettings project)
    {
        ArgumentNullException.ThrowIfNull(project);
        var problems = new List<string>();
        var settings = new PhysicsSettings();
        try
        {
            using var doc = JsonText.LoadDocument(path);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("matrix", out var matrix) || matrix.ValueKind != JsonValueKind.Object)
            {
                problems.Add("matrix: expected an object of layer names to lists of layer names");
            }
            else
            {
                foreach (var row in matrix.EnumerateObject())
                {
                    var layer = project.NameToLayer(row.Name);
                    if (layer < 0) problems.Add($"matrix.{row.Name}: unknown layer '{row.Name}'");
                    if (row.Value.ValueKind != JsonValueKind.Array)
                    {
                        problems.Add($"matrix.{row.Name}: expected a list of layer names");
                        continue;
                    }
                    var index = 0;
                    foreach (var item in row.Value.EnumerateArray())
                    {
                        var where = $"matrix.{row.Name}[{index++}]";
                        if (item.ValueKind != JsonValueKind.String) { problems.Add($"{where}: expected a layer name, found {item.ValueKind}"); continue; }
                        var name = item.GetString()!;
                        var other = project.NameToLayer(name);
                        if (other < 0) { problems.Add($"{where}: unknown layer '{name}'"); continue; }
                        if (layer < 0) continue;
                        settings.rows[layer] |= 1 << other;
                        settings.rows[other] |= 1 << layer;
                    }
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add($"not valid JSON: {e.Message}");
        }
        catch (IOException e)
        {
            problems.Add($"cannot be read: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            problems.Add($"cannot be read: {e.Message}");
        }
        if (problems.Count > 0) throw new SceneLoadException(path, problems);
        return settings;
    }
}
