/*
 * Loads the sample scene through JsonSceneSource, plays it without a window and compares
 * positions, references, prefab overrides and spawned copies with the numbers in its data. The
 * failure tests copy the content to a temporary folder with BrokenCopy, change pieces of its text
 * and read the resulting SceneLoadException or load report. Breakages holds those text changes
 * with the words each report must contain, and serves both the one-at-a-time test and the
 * all-at-once test. Every text to be replaced must occur literally in sample.json, so an edit to
 * that file may call for a change here.
 */
using System.Reflection;
using KunaiRun.Content.DataSamples;

namespace KunaiRun.Game.Tests.SchemaAndSample;

/// <summary>The sample scene loads from content/ and runs; broken copies of it are refused with a full report.</summary>
public sealed class SampleSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each test its own
    /// folder. The folder comes into being only when BrokenCopy runs.
    /// </summary>
    private readonly string tempRoot = Path.Combine(Path.GetTempPath(), "kunai-sample-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Component names in scene files are looked up in these two assemblies, the game's and the
    /// samples'. SchemaTests uses the same list, so both see the same components.
    /// </summary>
    internal static Assembly[] GameAssemblies => new[] { Assembly.Load("KunaiRun.Game"), typeof(SampleMover).Assembly };

    /// <summary>
    /// With RethrowExceptions on, an exception inside a component fails the test instead of ending
    /// up in the log.
    /// </summary>
    internal static HeadlessHarness NewHarness() =>
        new(new EngineOptions { RethrowExceptions = true, LogToConsole = false, Project = ContentPaths.LoadProject() });

    public void Dispose()
    {
        // Tests that never call BrokenCopy have no folder, and Directory.Delete throws on a path
        // that does not exist.
        if (Directory.Exists(tempRoot)) Directory.Delete(tempRoot, recursive: true);
    }

    /// <summary>
    /// The lookup throws unless exactly one live object has the name, so a duplicate fails the test
    /// too.
    /// </summary>
    private static T Single<T>(HeadlessHarness h, string objectName) where T : Component =>
        h.Runtime.AllObjects.Single(o => o.Name == objectName).GetComponent<T>()!;

    [Fact]
    public void The_sample_scene_loads_by_name_and_runs_headless()
    {
        using var h = NewHarness();
        JsonSceneSource.Install(h.Runtime, null, GameAssemblies);
        Assert.Equal(new[] { "intro", "menu", "loading" }, h.Runtime.Scenes.BuildList.Take(3)); // the sample is not one of the game's scenes
        h.Runtime.Scenes.LoadScene("sample");
        h.Step(60); // the load happens at the start of the first frame, then one second of play

        Assert.Equal("sample", h.Runtime.Scenes.ActiveScene.Name);
        var thrower = h.Runtime.AllObjects.Single(o => o.Name == "Thrower");
        Assert.Equal("Player", thrower.Tag);
        Assert.Equal(8, thrower.Layer);
        Assert.Equal(2f, thrower.Transform.Position.X, 3); // 2 m/s for one second, from x = 0
        Assert.Equal(1f, thrower.Transform.Position.Y, 3);

        // The object reference: the rig sits 1.5 above the thrower.
        var rig = h.Runtime.AllObjects.Single(o => o.Name == "CameraRig");
        Assert.Same(thrower.Transform, rig.GetComponent<SampleFollower>()!.target);
        Assert.Equal(thrower.Transform.Position + new Vector3(0, 1.5f, 0), rig.Transform.Position);

        // The prefab instance with its override; the prefab file itself says 45.
        var lantern = h.Runtime.AllObjects.Single(o => o.Name == "Lantern");
        Assert.Equal(new Vector3(4, 2, 0), lantern.Transform.Position);
        var flame = lantern.Transform.Find("Flame")!;
        Assert.Equal(180f, flame.GetComponent<SampleSpinner>()!.DegreesPerSecond);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), flame.LocalScale);
        Assert.InRange(flame.LocalEulerAngles.Z, 179f, 181f); // one second at 180 degrees a second

        // The template makes live copies; the designer-wired event counted each throw.
        var spawner = thrower.GetComponent<SampleSpawner>()!;
        // One throw every 0.25 s makes 4 in a second; 3 is accepted because the last one may fall
        // just after the final frame.
        Assert.InRange(spawner.spawned, 3, 4);
        Assert.Equal(spawner.spawned, Single<SampleCounter>(h, "Counter").count);
        Assert.DoesNotContain(spawner.projectilePrefab!, h.Runtime.AllObjects); // never live
        var copies = h.Runtime.AllObjects.Where(o => o.Name == "Shuriken(Clone)").ToArray();
        // A life of 0.5 s at one throw per 0.25 s leaves 2 copies alive, or 3 when one is about to
        // expire.
        Assert.InRange(copies.Length, 2, 3); // each lives half a second, so the first ones are gone
        Assert.All(copies, c => Assert.Equal("PlayerProjectile", c.Tag));
    }

    /// <summary>A copy of the content folder whose sample scene has the given text changes.</summary>
    private string BrokenCopy(params (string From, string To)[] edits)
    {
        // Only the files directly inside these two folders are copied. The project settings are
        // not among them, because Refused takes them from ContentPaths.
        foreach (var dir in new[] { "scenes", "prefabs" })
        {
            Directory.CreateDirectory(Path.Combine(tempRoot, dir));
            foreach (var f in Directory.GetFiles(Path.Combine(ContentPaths.Root, dir)))
                File.Copy(f, Path.Combine(tempRoot, dir, Path.GetFileName(f)), overwrite: true);
        }
        var path = Path.Combine(tempRoot, "scenes", "sample.json");
        var text = File.ReadAllText(path);
        foreach (var (from, to) in edits)
        {
            // Replace does nothing when the text is absent, and the copy would then load without
            // an error. This check shows instead that sample.json has moved on from the test's
            // text.
            Assert.Contains(from, text, StringComparison.Ordinal);
            text = text.Replace(from, to, StringComparison.Ordinal);
        }
        File.WriteAllText(path, text);
        return tempRoot;
    }

    private static SceneLoadException Refused(string root)
    {
        // Prepare reads and checks the scene without a runtime, so no harness is needed to see the
        // refusal.
        var source = new JsonSceneSource(root, new ComponentTypes(GameAssemblies), new AssetRegistry(), ContentPaths.LoadProject());
        return Assert.Throws<SceneLoadException>(() => source.Prepare("sample"));
    }

    /// <summary>
    /// Each row holds a label, the text to find, its replacement and the fragments the report must
    /// contain. The fragments name object, component and field, so a report that gives only the
    /// cause does not pass.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Breakages => new()
    {
        { "bad JSON", "\"speed\": 2, \"direction\"", "\"speed\": 2 \"direction\"",
            new[] { "not valid JSON at line", "object 'Thrower' (id thrower)", "component SampleMover", "field 'speed'" } },
        { "unknown component", "\"type\": \"SampleMover\"", "\"type\": \"SampleMuver\"",
            new[] { "object 'Thrower' (id thrower)", "component 'SampleMuver'", "no component type named 'SampleMuver'" } },
        { "unknown field", "\"interval\": 0.25", "\"intervall\": 0.25",
            new[] { "object 'Thrower' (id thrower)", "component SampleSpawner", "unknown field 'intervall'", "interval" } },
        { "wrong type", "\"speed\": 2,", "\"speed\": \"fast\",",
            new[] { "object 'Thrower' (id thrower) > component SampleMover > field 'speed': expected a number, found \"fast\"" } },
        { "dangling reference", "{ \"ref\": \"thrower\" }", "{ \"ref\": \"throwr\" }",
            new[] { "object 'CameraRig' (id camera) > component SampleFollower > field 'target'", "no object with id 'throwr'" } },
        { "event naming a missing operation", "\"method\": \"Add\"", "\"method\": \"Plus\"",
            new[] { "object 'Thrower' (id thrower) > component SampleSpawner > field 'onSpawn' [0]", "no public operation 'Plus'", "Add(Int32)" } },
        { "override of a missing field", "SampleSpinner.degreesPerSecond\"", "SampleSpinner.degreesPerMinute\"",
            new[] { "object 'Lantern' (id lantern)", "override 'Flame:SampleSpinner.degreesPerMinute'", "unknown field 'degreesPerMinute'" } },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_copy_is_refused_naming_file_object_and_field(string what, string from, string to, string[] expected)
    {
        var e = Refused(BrokenCopy((from, to)));
        Assert.Equal("scenes/sample.json", e.File);
        // One edit must give one problem; an error that drags further reports along with it fails
        // here.
        var problem = Assert.Single(e.Problems);
        Assert.StartsWith("scenes/sample.json: ", problem, StringComparison.Ordinal);
        foreach (var part in expected) Assert.True(problem.Contains(part, StringComparison.Ordinal), $"{what}: '{part}' not in: {problem}");
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        // Bad JSON stops the reading, and the wrong type sits on the component the unknown name hides: leave both out.
        var rows = Breakages.Select(r => (What: (string)r[0], From: (string)r[1], To: (string)r[2], Expected: (string[])r[3]))
            .Where(r => r.What is not ("bad JSON" or "wrong type")).ToArray();
        // Five of the seven rows remain, all applied to a single copy, so the exception should
        // hold 5 problems and its message should say "5 problem(s)".
        var e = Refused(BrokenCopy(rows.Select(r => (r.From, r.To)).ToArray()));
        Assert.Equal(rows.Length, e.Problems.Count);
        Assert.Contains($"{rows.Length} problem(s)", e.Message, StringComparison.Ordinal);
        // The order of the problems is left open: each row only needs some problem that contains
        // all of its fragments.
        foreach (var row in rows)
            Assert.Contains(e.Problems, p => row.Expected.All(part => p.Contains(part, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_scene_that_fails_to_load_leaves_the_open_scene_untouched()
    {
        using var h = NewHarness();
        var good = JsonSceneSource.Install(h.Runtime, null, GameAssemblies);
        Assert.True(h.Runtime.Scenes.LoadImmediately("sample"));
        h.Step(5);
        // Taken after five frames of play, so it includes whatever the scene has spawned so far.
        var before = h.Runtime.AllObjects.ToArray();

        var broken = BrokenCopy(("\"speed\": 2,", "\"speed\": \"fast\","));
        // Under its own name the copy can be asked for as "broken", which the first source does
        // not offer; "sample" keeps meaning the good scene.
        File.Move(Path.Combine(broken, "scenes", "sample.json"), Path.Combine(broken, "scenes", "broken.json"));
        // Types, assets and project settings are shared with the running scene, so the folder is
        // the only difference between the two sources.
        h.Runtime.Scenes.AddSource(new JsonSceneSource(broken, good.Types, h.Runtime.Assets, h.Runtime.Project));
        string? report = null;
        // The handler must be in place before Step(), because LoadScene only queues the load for
        // the start of the next frame.
        h.Runtime.Scenes.LoadFailed += (_, r) => report = r;
        h.Runtime.Scenes.LoadScene("broken");
        h.Step();

        Assert.Contains("scenes/broken.json", report, StringComparison.Ordinal);
        Assert.Contains("field 'speed'", report, StringComparison.Ordinal);
        Assert.Equal("sample", h.Runtime.Scenes.ActiveScene.Name);
        Assert.All(before, o => Assert.False(o.IsDestroyed));
        // The open scene plays on during that frame and may throw another shuriken, so new copies
        // of it are the only additions allowed.
        Assert.DoesNotContain(h.Runtime.AllObjects, o => !before.Contains(o) && o.Name != "Shuriken(Clone)");
    }
}
