/*
 * Checks how scene files are turned into component fields, and what is reported when they cannot
 * be. One large scene binds many kinds of value and is checked field by field. Two tables then
 * feed single mistakes through shared theories, which demand exactly one problem with the right
 * location and wording. The last tests cover broken JSON, scene names that point outside the
 * folder, and the build list. All of them work on a temporary content folder that is deleted after
 * each test.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Data;

public sealed class SceneDataTests : IDisposable
{
    private readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Every_kind_of_designer_value_is_bound_by_its_field_name()
    {
        // Registered before the load, because the two sprite fields look the name up in this
        // registry while the scene is built.
        content.Assets.Register("star", new Sprite("star", new Texture2D("star", 4, 4)));
        content.Prefab("bolt", """{ "name": "Bolt", "components": [ { "type": "Probe", "total": 7 } ] }""");
        content.Prefab("spark", """{ "name": "Spark" }""");
        // Holder comes before Target in the file, so its references to "t" point forward and can
        // only be resolved once later objects are known.
        content.Scene("kinds", """
        // comments and trailing commas are fine
        { "objects": [
          { "name": "Holder", "components": [ { "type": "Everything",
              "flag": true, "count": -3, "speed": 2.5, "precise": 0.125, "label": "hi", "mood": "Angry", "moodByNumber": 2,
              "v2": [1, 2], "v3": [1, 2], "tint": "#ff000080", "tintArray": [0, 1, 0], "area": { "x": 1, "y": 2, "width": 3, "height": 4 },
              "numbers": [1, 2, 3], "words": ["a", "b"],
              "waypoint": { "at": [5, 6], "marker": { "ref": "t" } }, "span": { "min": -1, "max": 1 },
              "route": [ { "wait": 2 }, { "at": [1, 1] } ],
              "other": { "ref": "t" }, "otherTransform": { "ref": "t" }, "probe": { "ref": "t" }, "probeByName": { "ref": "t", "component": "Probe" },
              "sprite": "star", "spriteObject": { "asset": "star" },
              "template": { "prefab": "bolt" }, "templateProbe": { "prefab": "bolt" },
              "onPoke": [ { "target": "t", "component": "Probe", "method": "Poke" },
                          { "target": "t", "component": "Probe", "method": "AddAmount", "argument": 4 },
                          { "target": "t", "component": "Probe", "method": "SetMood", "argument": "Sleepy" },
                          { "target": "t", "component": "Probe", "method": "Remember", "argument": { "prefab": "spark" } } ],
              "maybe": 9, "hidden": 11,
          } ] },
          { "name": "Target", "id": "t", "components": [ { "type": "Probe" } ] },
        ], }
        """);
        var (h, find) = content.Load("kinds");
        using var _ = h;
        var e = find("Holder").GetComponent<Everything>()!;
        var target = find("Target");
        var probe = target.GetComponent<Probe>()!;

        Assert.True(e.flag);
        Assert.Equal(-3, e.count);
        Assert.Equal(2.5f, e.speed);
        Assert.Equal(0.125, e.precise);
        Assert.Equal("hi", e.label);
        Assert.Equal(Mood.Angry, e.mood);
        // Given as the number 2 in the data; counting from 0 that is the third name, Sleepy.
        Assert.Equal(Mood.Sleepy, e.moodByNumber);
        Assert.Equal(new Vector2(1, 2), e.v2);
        // Two numbers are enough for a Vector3, and z is then 0.
        Assert.Equal(new Vector3(1, 2, 0), e.v3);
        // The last pair of digits is alpha: hex 80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), e.tint);
        // Three numbers leave alpha out, and it defaults to 1.
        Assert.Equal(new Color(0, 1, 0, 1), e.tintArray);
        Assert.Equal(new Rect(1, 2, 3, 4), e.area);
        Assert.Equal(new[] { 1, 2, 3 }, e.numbers);
        Assert.Equal(new[] { "a", "b" }, e.words);
        Assert.Equal(new Vector2(5, 6), e.waypoint!.at);
        Assert.Equal(1f, e.waypoint.wait); // unset fields keep their defaults
        Assert.Same(target, e.waypoint.marker);
        Assert.Equal(new Span { min = -1, max = 1 }, e.span);
        Assert.Equal(2, e.route.Count);
        // Each record starts from its own defaults: the first sets only wait, so at stays zero,
        // and the second sets only at, so wait stays 1.
        Assert.Equal((2f, Vector2.Zero), (e.route[0].wait, e.route[0].at));
        Assert.Equal((1f, new Vector2(1, 1)), (e.route[1].wait, e.route[1].at));
        Assert.Same(target, e.other);
        // The same reference yields the object, its Transform or its Probe, depending on the type
        // of the field that holds it.
        Assert.Same(target.Transform, e.otherTransform);
        Assert.Same(probe, e.probe);
        Assert.Same(probe, e.probeByName);
        Assert.Same(content.Assets.Get<Sprite>("star"), e.sprite);
        // A bare name and the {"asset": ...} form lead to the same registered object.
        Assert.Same(e.sprite, e.spriteObject);
        Assert.Equal(9, e.maybe);
        // The data key is "hidden", the private field; the property is only the way to read it.
        Assert.Equal(11, e.Hidden);

        // Templates: one per prefab per load, never live, copied by Instantiate.
        Assert.NotNull(e.template);
        // Two fields name the prefab "bolt", one as an object and one as a component, and both
        // must lead to one shared template.
        Assert.Same(e.template!.GetComponent<Probe>(), e.templateProbe);
        Assert.Equal(7, e.templateProbe!.total);
        Assert.DoesNotContain(e.template, h.Runtime.AllObjects);
        // Templates are never woken, while the copy made below wakes at once.
        Assert.Equal(0, e.templateProbe.awakeOrder);
        var copy = EngineObject.Instantiate(e.template);
        Assert.Contains(copy, h.Runtime.AllObjects);
        Assert.NotEqual(0, copy.GetComponent<Probe>()!.awakeOrder);

        // The wired event calls the bound operations in order, with their arguments.
        e.onPoke.Invoke();
        e.onPoke.Invoke();
        // Two rounds give 2 pokes and 2 x 4 = 8, and setting the mood again changes nothing.
        Assert.Equal((2, 8, Mood.Sleepy), (probe.pokes, probe.total, probe.lastMood));
        Assert.Equal("Spark", probe.remembered!.Name); // a template named only by an event argument
        Assert.DoesNotContain(probe.remembered, h.Runtime.AllObjects);
    }

    /// <summary>
    /// Each row holds one JSON field for the Everything component, a piece of the expected message,
    /// and the reason shown if the test fails. A row must contain a single mistake, since the
    /// theory accepts exactly one problem. Limits are tested too: 3000000000 is above the int
    /// maximum of 2147483647. The rows may refer to the ids "t" and "plain", which the theory's
    /// scene defines.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "\"count\": 2.5", "field 'count': expected a whole number (int), found 2.5", "fractions are not whole numbers" },
        { "\"count\": 3000000000", "field 'count': expected a whole number (int), found 3000000000", "out of range" },
        { "\"flag\": 1", "field 'flag': expected true or false, found 1", "no truthy numbers" },
        { "\"mood\": \"Happy\"", "field 'mood': expected one of Calm, Angry, Sleepy, found \"Happy\"", "unknown enum name" },
        { "\"mood\": 7", "field 'mood': expected one of Calm, Angry, Sleepy (or its number), found 7", "undefined enum number" },
        { "\"v2\": [1, 2, 3]", "field 'v2': expected [x, y] of numbers, found an array of 3", "vector length" },
        { "\"tint\": \"red\"", "field 'tint': expected a colour", "colour names are not colours" },
        { "\"numbers\": [1, \"two\"]", "field 'numbers' [1]: expected a whole number (int), found \"two\"", "array element" },
        { "\"waypoint\": { \"at\": [1, 1], \"pause\": 2 }", "field 'waypoint': unknown field 'pause'", "record field" },
        { "\"route\": [ { \"wait\": \"long\" } ]", "field 'route' [0].wait: expected a number, found \"long\"", "record in a list" },
        { "\"sprite\": \"moon\"", "field 'sprite': no Sprite named 'moon' (no Sprite is registered)", "missing asset" },
        { "\"probe\": { \"ref\": \"plain\" }", "field 'probe': object 'Plain' (id plain) has no Probe", "reference to an object without the component" },
        { "\"other\": { \"ref\": \"t\", \"component\": \"Probe\" }", "field 'other': a Probe does not fit a field of type GameObject", "component for an object field" },
        { "\"other\": \"t\"", "field 'other': expected null, {\"ref\": \"id\"} or {\"prefab\": \"name\"}, found \"t\"", "a bare id" },
        { "\"template\": { \"prefab\": \"ghost\" }", "field 'template': no prefab named 'ghost' (no file prefabs/ghost.json)", "missing prefab" },
        { "\"table\": { \"a\": 1 }", "field 'table': a field of type Dictionary<string, int> cannot be set from data", "maps are not data" },
        { "\"count\": 1, \"count\": 2", "component Everything: 'count' is given twice", "a key twice" },
        { "\"state\": 3", "component Everything: unknown field 'state'", "run-time state is not data" },
        { "\"Hidden\": 3", "component Everything: unknown field 'Hidden'; did you mean 'hidden'?", "names are exact" },
        { "\"onPoke\": [ { \"target\": \"t\", \"component\": \"Prob\", \"method\": \"Poke\" } ]", "field 'onPoke' [0]: object 'Target' (id t) has no component Prob (it has Probe)", "event on a missing component" },
        { "\"onPoke\": [ { \"target\": \"t\", \"component\": \"Probe\", \"method\": \"AddAmount\", \"argument\": \"many\" } ]", "component Probe has no public operation 'AddAmount' taking the argument \"many\" (operations: Poke(), AddAmount(Int32), SetMood(Mood), Remember(GameObject))", "event argument of the wrong kind" },
        { "\"onPoke\": [ { \"target\": \"t\", \"component\": \"Probe\", \"method\": \"AddAmount\" } ]", "no public operation 'AddAmount' taking no argument", "event missing its argument" },
        { "\"onPoke\": [ { \"target\": \"nobody\", \"component\": \"Probe\", \"method\": \"Poke\" } ]", "field 'onPoke' [0]: no object with id 'nobody' in scenes/bad.json", "event target missing" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_reported_with_its_object_component_and_field(string field, string expected, string why)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON can stay as they are.
        content.Scene("bad", $$"""
        { "objects": [
          { "name": "Holder", "id": "h", "components": [ { "type": "Everything", {{field}} } ] },
          { "name": "Target", "id": "t", "components": [ { "type": "Probe" } ] },
          { "name": "Plain", "id": "plain" },
        ] }
        """);
        // Single also guards against follow-up errors, where one bad value would set off further
        // messages.
        var problem = Assert.Single(content.Problems("bad"));
        // The place is checked apart from the wording, so each row needs to state only what
        // differs.
        Assert.StartsWith("scenes/bad.json: object 'Holder' (id h) > component Everything", problem, StringComparison.Ordinal);
        Assert.True(problem.Contains(expected, StringComparison.Ordinal), $"{why}: expected '{expected}' in: {problem}");
    }

    /// <summary>
    /// Each row holds the JSON text of one or more objects and a piece of the expected message. The
    /// row with the repeated id needs two objects, because the second use is the one reported. The
    /// first row's text stops before the list of tags, so new project tags do not break it.
    /// </summary>
    public static TheoryData<string, string> BadObjects => new()
    {
        { """{ "name": "A", "tag": "Boss" }""", "object 'A' > 'tag': unknown tag 'Boss' (project tags: " },
        { """{ "name": "A", "layer": "Water" }""", "object 'A' > 'layer': unknown layer 'Water'" },
        { """{ "name": "A", "position": [1] }""", "object 'A' > 'position': expected [x, y] or [x, y, z] of numbers, found an array of 1" },
        { """{ "name": "A", "colour": "red" }""", "object 'A': unknown key 'colour'" },
        { """{ "name": "A", "components": [ { "type": "Transform" } ] }""", "component 'Transform': no component type named 'Transform'" },
        { """{ "name": "A", "components": [ { "speed": 1 } ] }""", "object 'A' > component #1: needs a \"type\" naming the component class" },
        { """{ "name": "A", "overrides": { "x": 1 } }""", "object 'A': 'overrides' is only for prefab instances" },
        { """{ "name": "A", "id": "same" }, { "name": "B", "id": "same" }""", "object 'B' (id same): the id 'same' is used twice in this file (also by object 'A' (id same))" },
        { """{ "prefab": "../project" }""", "'../project' is not a prefab name" },
        { """{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Everything", "count": "x" } ] } ] }""", "object 'A/B' > component Everything > field 'count'" },
    };

    [Theory]
    [MemberData(nameof(BadObjects))]
    public void A_bad_object_is_reported_by_its_path(string objects, string expected)
    {
        // The text goes straight into the array, so a row may hold several objects separated by
        // commas.
        content.Scene("bad", $$"""{ "objects": [ {{objects}} ] }""");
        var problem = Assert.Single(content.Problems("bad"));
        Assert.True(problem.Contains(expected, StringComparison.Ordinal), $"expected '{expected}' in: {problem}");
    }

    [Fact]
    public void Bad_json_is_located_at_its_line_object_and_field()
    {
        content.Scene("bad", "{ \"objects\": [\n  { \"name\": \"A\", \"components\": [ { \"type\": \"Probe\", \"total\": 1 \"pokes\": 2 } ] }\n] }");
        var problem = Assert.Single(content.Problems("bad"));
        Assert.StartsWith("scenes/bad.json: not valid JSON at line 2", problem, StringComparison.Ordinal);
        // The parser stops at "pokes", so the place named is the last field it read, given both in
        // words and as a JSON path.
        Assert.Contains("in object 'A' > component Probe > field 'total' (at objects[0].components[0].total)", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Scene_names_cannot_leave_the_scenes_folder()
    {
        content.Scene("ok", """{ "objects": [] }""");
        var source = content.Source();
        Assert.True(source.Has("ok"));
        // The folder really holds a project.json beside "scenes", so merely joining the path and
        // looking for a file would find it.
        Assert.False(source.Has("../project"));
        Assert.False(source.Has("/etc/passwd"));
        Assert.False(source.Has("build")); // the build list lives beside the scenes
        // Prepare must refuse such a name itself and not rely on the caller having asked Has
        // first.
        var e = Assert.Throws<SceneLoadException>(() => source.Prepare("../project"));
        Assert.Contains("is not a scene name", e.Problems[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_build_list_names_scenes_that_exist()
    {
        content.Scene("intro", """{ "objects": [] }""").Scene("level01", """{ "objects": [] }""");
        // Written directly to show its own format: an object with a "scenes" array, where a
        // trailing comma is allowed.
        File.WriteAllText(Path.Combine(content.Root, "scenes", "build.json"), """{ "scenes": ["intro", "level01"], }""");
        using var h = new HeadlessHarness();
        // Install adds the source to the runtime and also fills the build list, which is why the
        // scenes and build.json must exist beforehand.
        var source = JsonSceneSource.Install(h.Runtime, content.Root, typeof(Probe).Assembly);
        Assert.Equal(new[] { "intro", "level01" }, h.Runtime.Scenes.BuildList);

        // Replaces the file with three mistakes after one good entry: an unknown scene, a repeat
        // and a number.
        File.WriteAllText(Path.Combine(content.Root, "scenes", "build.json"), """{ "scenes": ["intro", "menu", "intro", 3] }""");
        // ReadBuildList reads the file again, so it sees the new text and not the list taken at
        // Install.
        var e = Assert.Throws<SceneLoadException>(() => source.ReadBuildList());
        // All mistakes are reported together and in order, with positions counted from 0; the
        // repeat is charged to the second "intro", at 2.
        Assert.Equal(new[]
        {
            "scenes/build.json: scenes [1]: no scene named 'menu' (no file scenes/menu.json)",
            "scenes/build.json: scenes [2]: 'intro' is listed twice",
            "scenes/build.json: scenes [3]: expected a scene name, found 3",
        }, e.Problems);
    }
}
