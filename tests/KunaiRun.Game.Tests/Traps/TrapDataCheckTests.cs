/*
 * Writes a scene with faulty traps to a temporary folder, tries to load it and compares the
 * failure report with the expected problems. Problems() does the whole round: it lays out the
 * folder, starts a headless game, loads the scene and returns the report lines that concern
 * components. The test then matches those lines by fragments, so the exact wording and order of
 * the report may change.
 */
using KunaiRun.Content;

namespace KunaiRun.Game.Tests.Traps;

/// <summary>Trap data that could only fail in play is refused when the scene loads, naming the object and the field.</summary>
public sealed class TrapDataCheckTests : IDisposable
{
    /// <summary>
    /// The Guid gives each instance its own folder, so tests running side by side cannot overwrite
    /// or delete each other's scene.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kunai-trapcheck-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Takes the inside of the objects array as JSON text. It asserts that loading fails, so it is
    /// of use only for scenes with at least one fault.
    /// </summary>
    private IReadOnlyList<string> Problems(string objects)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        // The game's own prefabs are copied in, because the scene source reads from this folder
        // and the scene refers to prefabs by name.
        foreach (var f in Directory.GetFiles(Path.Combine(GameContent.DefaultRoot, "prefabs")))
            File.Copy(f, Path.Combine(root, "prefabs", Path.GetFileName(f)), overwrite: true);
        // With two dollar signs only double braces insert a value; single braces are plain JSON.
        File.WriteAllText(Path.Combine(root, "scenes", "check.json"), $$"""{ "objects": [ {{objects}} ] }""");
        using var h = new HeadlessHarness(GameContent.Options(rethrow: true, logToConsole: false));
        var game = GameContent.Install(h.Runtime);
        h.Runtime.Scenes.AddSource(new JsonSceneSource(root, game.Types, h.Runtime.Assets, h.Runtime.Project));
        string? report = null;
        // The handler has to be attached before the load, which runs to its end within the call
        // below.
        h.Runtime.Scenes.LoadFailed += (_, r) => report = r;
        Assert.False(h.Runtime.Scenes.LoadImmediately("check"));
        Assert.NotNull(report);
        Assert.DoesNotContain(h.Runtime.AllObjects, o => o.Name is "Planks" or "GoodGate"); // nothing half-loaded
        return report.Split('\n').Where(l => l.Contains(" > component ", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void EveryTrapWithDataItCannotWorkWithIsNamedInOneReport()
    {
        // Five objects are faulty, and Gate lacks two fields, which makes six problems. Bare is
        // only a target for Drop: it fails as a wall for want of a body, but is accepted as an end
        // point. The three Good objects must add no line.
        var problems = Problems("""
            { "prefab": "brittle-wall", "name": "Planks", "overrides": { "BreakablePlatform.brokenSprites": [ "brittle_wall_bamboo_1" ] } },
            { "name": "Hinge", "components": [ { "type": "TrapPlatform" } ] },
            { "name": "Drop", "components": [ { "type": "ThornWall", "wall": { "ref": "bare" }, "endPoint": { "ref": "bare" } } ] },
            { "name": "Bare", "id": "bare" },
            { "name": "Gate", "components": [ { "type": "BladeWallSystem" } ] },
            { "name": "Switch", "components": [ { "type": "ControlVisibleObjects" } ] },
            { "prefab": "blade-gate", "name": "GoodGate" },
            { "prefab": "trap-platform", "name": "GoodTip" },
            { "prefab": "thorn-wall", "name": "GoodWall" },
        """);
        string[][] expected =
        [
            ["object 'Planks'", "component BreakablePlatform", "field 'brokenSprites'", "holds 1", "hitLife 3 needs 2"],
            ["object 'Hinge'", "component TrapPlatform", "has no child"],
            ["object 'Drop'", "component ThornWall", "field 'wall'", "'Bare' has no Rigidbody2D"],
            ["object 'Gate'", "component BladeWallSystem", "field 'bladeWall'"],
            ["object 'Gate'", "component BladeWallSystem", "field 'woodenArm'"],
            ["object 'Switch'", "component ControlVisibleObjects", "SpriteRenderer"],
        ];
        // The equal count together with a match for each expected entry shows that nothing is
        // missing and that no sound trap was reported.
        Assert.Equal(expected.Length, problems.Count);
        foreach (var parts in expected)
            Assert.Contains(problems, p => parts.All(part => p.Contains(part, StringComparison.Ordinal)));
        Assert.All(problems, p => Assert.Contains("scenes/check.json", p, StringComparison.Ordinal));
    }
}
