/*
 * Generates the JSON Schema for scenes and prefabs from the component classes and compares it with
 * the file under content/schema. A difference rewrites that file and fails the test, so a changed
 * component shows up as a changed schema in the working copy. The second test reads a freshly
 * generated schema and checks how single fields are described. Both start from RepositoryRoot,
 * because the tests run from a build folder.
 */
using System.Text.Json;

namespace KunaiRun.Game.Tests.SchemaAndSample;

/// <summary>The checked-in JSON Schema of scenes and prefabs is the one the component classes make today.</summary>
public sealed class SchemaTests
{
    private static string RepositoryRoot()
    {
        // Climbs from the build folder until a folder holds KunaiRun.slnx. Above the drive's root
        // Parent is null, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "KunaiRun.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (with KunaiRun.slnx) is not above " + AppContext.BaseDirectory);
    }

    private static string Generate(string root) =>
        SceneSchema.Generate(new ComponentTypes(SampleSceneTests.GameAssemblies), ProjectSettings.Load(Path.Combine(root, "content", "project.json")));

    [Fact]
    public void The_checked_in_schema_is_up_to_date()
    {
        var root = RepositoryRoot();
        var path = Path.Combine(root, "content", "schema", SceneSchema.FileName);
        var generated = Generate(root);
        // Line endings are reduced to \n so that a checkout with Windows endings does not count as
        // a change. An absent file becomes an empty text, differs from the generated one and is
        // therefore written.
        var current = File.Exists(path) ? File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal) : "";
        if (current == generated) return;
        // Written before the failure is raised, so the new schema is on disk to be reviewed and
        // the next run compares equal.
        File.WriteAllText(path, generated);
        Assert.Fail($"content/schema/{SceneSchema.FileName} did not match the component classes and has been regenerated; review the change and commit it.");
    }

    [Fact]
    public void The_schema_describes_each_component_with_its_designer_fields_and_their_kinds()
    {
        // Parses a fresh schema and not the checked-in file, so the result does not depend on
        // whether the other test has already rewritten it.
        using var doc = JsonDocument.Parse(Generate(RepositoryRoot()));
        var defs = doc.RootElement.GetProperty("$defs");
        var spawner = defs.GetProperty("component.SampleSpawner").GetProperty("properties");
        Assert.Equal("SampleSpawner", spawner.GetProperty("type").GetProperty("const").GetString());
        Assert.Equal("#/$defs/gameEvent", spawner.GetProperty("onSpawn").GetProperty("$ref").GetString());
        Assert.Equal("integer", spawner.GetProperty("maxCount").GetProperty("type").GetString());
        Assert.Equal("number", spawner.GetProperty("interval").GetProperty("type").GetString());
        // A prefab field accepts several forms, listed under anyOf; it is enough that one of them
        // is the prefab reference.
        Assert.Contains(spawner.GetProperty("projectilePrefab").GetProperty("anyOf").EnumerateArray(), s => s.TryGetProperty("$ref", out var r) && r.GetString() == "#/$defs/prefabRef");
        Assert.False(spawner.TryGetProperty("spawned", out _)); // run-time state is not data
        var spinner = defs.GetProperty("component.SampleSpinner").GetProperty("properties");
        Assert.True(spinner.TryGetProperty("degreesPerSecond", out _)); // a private [SerializeField] field
        Assert.Contains(defs.GetProperty("object").GetProperty("properties").GetProperty("tag").GetProperty("enum").EnumerateArray(), t => t.GetString() == "PlayerProjectile");
        Assert.Contains(defs.GetProperty("component").GetProperty("properties").GetProperty("type").GetProperty("enum").EnumerateArray(), t => t.GetString() == "SampleMover");
    }
}
