/*
 * Tests the checks made on platform components while a scene loads. Problems writes a temporary
 * content folder with the given objects as a scene and the game's prefabs beside it, loads that
 * scene in a headless runtime and returns the component lines of the failure report, or null on
 * success. One test expects a complete list of faults from a mixed scene, the other expects the
 * platform prefabs to load.
 */
using KunaiRun.Content;

namespace KunaiRun.Game.Tests.Platforms;

/// <summary>Platform data that could only fail in play is refused when the scene loads, naming the object and what is missing.</summary>
public sealed class PlatformDataCheckTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so tests running side by side
    /// cannot delete each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kunai-platformcheck-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>Loads a scene of those objects next to the game's prefabs; returns its report's component lines (null if it loaded).</summary>
    private IReadOnlyList<string>? Problems(string objects)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        // The scene refers to prefabs by name and the scene source reads from this root, so they
        // have to be copied here first.
        foreach (var f in Directory.GetFiles(Path.Combine(GameContent.DefaultRoot, "prefabs")))
            File.Copy(f, Path.Combine(root, "prefabs", Path.GetFileName(f)), overwrite: true);
        // With the two dollar signs only the doubled braces are a placeholder; single ones are
        // literal JSON. Both callers end their objects with a comma, so the loader has to accept a
        // trailing one.
        File.WriteAllText(Path.Combine(root, "scenes", "check.json"), $$"""{ "objects": [ {{objects}} ] }""");
        using var h = new HeadlessHarness(GameContent.Options(rethrow: true, logToConsole: false));
        var game = GameContent.Install(h.Runtime);
        h.Runtime.Scenes.AddSource(new JsonSceneSource(root, game.Types, h.Runtime.Assets, h.Runtime.Project));
        string? report = null;
        // Attached before the load, because the report arrives only through this event.
        h.Runtime.Scenes.LoadFailed += (_, r) => report = r;
        if (h.Runtime.Scenes.LoadImmediately("check")) return null;
        Assert.NotNull(report);
        Assert.DoesNotContain(h.Runtime.AllObjects, o => o.Name is "GoodRaft" or "GoodLift"); // nothing half-loaded
        // Other lines of the report are dropped, so the caller can count one line per faulty
        // component.
        return report.Split('\n').Where(l => l.Contains(" > component ", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void EveryPlatformWithoutWhatItMovesOrHandsOverIsNamedInOneReport()
    {
        var problems = Problems("""
            { "name": "Raft", "components": [ { "type": "PhysicDynamicPlatform", "childThornActive": true }, { "type": "DynamicPlatformPlayerStand" } ] },
            { "name": "Stand", "components": [ { "type": "DynamicPlatformPlayerStand" } ] },
            { "name": "Lift", "components": [ { "type": "DynamicPlatformGroup" } ], "children": [ { "name": "Step" } ] },
            { "name": "Ledge", "components": [ { "type": "BoxCollider2D" }, { "type": "BrokenPlatform" } ] },
            { "name": "Slider", "components": [ { "type": "NonPhysicDynamicPlatform" } ] },
            { "prefab": "shuttle", "name": "GoodRaft" },
            { "prefab": "lift-column", "name": "GoodLift" },
            { "prefab": "crumble-ledge", "name": "GoodLedge" },
        """);
        // Each row lists fragments that must all occur in the same report line. Raft has two rows
        // because its missing thorn object and missing body are reported separately.
        string[][] expected =
        [
            ["object 'Raft'", "component PhysicDynamicPlatform", "field 'childThornObject'"],
            ["object 'Raft'", "component PhysicDynamicPlatform", "Rigidbody2D"],
            ["object 'Stand'", "component DynamicPlatformPlayerStand", "PhysicDynamicPlatform"],
            ["object 'Lift'", "component DynamicPlatformGroup", "no platform"],
            ["object 'Ledge'", "component BrokenPlatform", "Rigidbody2D"],
        ];
        Assert.NotNull(problems);
        // The equal count also proves that nothing else is reported: neither Slider, which has no
        // body, nor the three prefab objects.
        Assert.Equal(expected.Length, problems.Count);
        foreach (var parts in expected)
            Assert.Contains(problems, p => parts.All(part => p.Contains(part, StringComparison.Ordinal)));
    }

    [Fact]
    public void ThePlatformPrefabsPassTheirChecks() =>
        Assert.Null(Problems("""
            { "prefab": "shuttle" }, { "prefab": "lift-column" }, { "prefab": "turning-bar" }, { "prefab": "flip-floor" },
            { "prefab": "crumble-ledge" }, { "prefab": "rope-swing" }, { "prefab": "platforms-course" },
        """));
}
