/*
 * Checks prefabs from JSON to live objects: instances, nested instances, overrides, templates and
 * the order of waking. The constructor writes a gate prefab and a wall prefab that contains a
 * gate, and each test adds its own scene and any further prefabs before loading. The tests then
 * either inspect the live objects or compare the complete list of reported problems. Identity
 * matters throughout: references inside a prefab must lead to the same copy, never to a sibling or
 * the template.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Data;

public sealed class PrefabTests : IDisposable
{
    private readonly TempContent content = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so these files are written afresh into a new
    /// folder every time.
    /// </summary>
    public PrefabTests()
    {
        // A gate with a lamp child; the gate's probe points at its own lamp, so each instance must get its own.
        content.Prefab("gate", """
        { "name": "Gate", "id": "gate", "tag": "Enemy", "components": [ { "type": "Probe", "total": 1, "child": { "ref": "lamp" }, "peer": { "ref": "lamp" } } ],
          "children": [ { "name": "Lamp", "id": "lamp", "position": [0, 2], "components": [ { "type": "Probe", "total": 2 } ] } ] }
        """);
        // A wall holding a gate instance, with its own override of the gate's lamp.
        content.Prefab("wall", """
        { "name": "Wall", "children": [ { "prefab": "gate", "name": "WallGate", "position": [1, 0],
            "overrides": { "Lamp:Probe.total": 20 } } ] }
        """);
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void Instances_take_their_settings_and_overrides_and_keep_references_inside_themselves()
    {
        // Left takes the gate as it is, Right overrides settings, fields and a reference, and Wall
        // reaches through two prefab levels. An override key is a child path, a colon, then a
        // setting or Component.field; without a path it means the instance root.
        content.Scene("s", """
        { "objects": [
          { "prefab": "gate", "id": "g1", "name": "Left", "position": [-5, 0] },
          { "prefab": "gate", "id": "g2", "name": "Right", "position": [5, 0], "tag": "Untagged",
            "overrides": { "Probe.total": 10, "Lamp:position": [0, 3], "Lamp:active": false, "Lamp:Probe.peer": { "ref": "g1" } },
            "components": [ { "type": "Everything", "other": { "ref": "g1" } } ],
            "children": [ { "name": "Extra" } ] },
          { "prefab": "wall", "name": "Wall", "overrides": { "WallGate/Lamp:Probe.total": 30, "WallGate:name": "Door" } },
        ] }
        """);
        var (h, find) = content.Load("s");
        using var _ = h;
        var left = find("Left");
        var right = find("Right");

        Assert.Equal(new Vector3(-5, 0, 0), left.Transform.Position);
        // Left gives no tag and keeps the prefab's, whereas Right's own "tag" key replaces it.
        Assert.Equal("Enemy", left.Tag);
        Assert.Equal("Untagged", right.Tag);
        Assert.Equal(1, left.GetComponent<Probe>()!.total);
        // "Probe.total" has no child path, so it changes the root's probe and not the lamp's.
        Assert.Equal(10, right.GetComponent<Probe>()!.total);

        var leftLamp = left.Transform.Find("Lamp")!.GameObject;
        var rightLamp = right.Transform.Find("Lamp")!.GameObject;
        // Both gates come from one file with the id "lamp", yet each reference must resolve within
        // its own instance.
        Assert.Same(leftLamp, left.GetComponent<Probe>()!.child);
        Assert.Same(rightLamp, right.GetComponent<Probe>()!.child);
        Assert.Same(leftLamp.GetComponent<Probe>(), left.GetComponent<Probe>()!.peer);
        Assert.Same(left.GetComponent<Probe>(), rightLamp.GetComponent<Probe>()!.peer); // an override may point out of the instance
        // The overridden local position (0, 3) is added to the instance's own (5, 0).
        Assert.Equal(new Vector3(5, 3, 0), rightLamp.Transform.Position);
        Assert.False(rightLamp.ActiveSelf);
        Assert.Equal(0, rightLamp.GetComponent<Probe>()!.awakeOrder); // inactive: not woken
        Assert.Same(left, right.GetComponent<Everything>()!.other);
        // Children given by the scene come after those of the prefab: Lamp is child 0 and Extra
        // child 1.
        Assert.Equal("Extra", right.Transform.GetChild(1).GameObject.Name);

        // Nested: the wall's own override is replaced by the scene's, which is applied last.
        var door = find("Wall").Transform.Find("Door")!;
        Assert.Equal(new Vector3(1, 0, 0), door.Position);
        // The lamp's total goes from 2 in the gate file to 20 in the wall file and 30 in the
        // scene.
        Assert.Equal(30, door.Find("Lamp")!.GetComponent<Probe>()!.total);
    }

    [Fact]
    public void Override_problems_name_the_instance_and_the_path()
    {
        // A prefab holding itself as a child would never stop growing, so the load must report the
        // chain instead.
        content.Prefab("loop", """{ "name": "Loop", "children": [ { "prefab": "loop" } ] }""");
        // Each key fails at a different step: the child path, the component, the field name, the
        // value type and the form of the key.
        content.Scene("s", """
        { "objects": [
          { "prefab": "gate", "id": "g", "overrides": {
              "Bulb:Probe.total": 1, "Lamp:Everything.count": 1, "Lamp:Probe.totl": 1, "Lamp:Probe.total": "x", "Lamp:colour": 1 } },
          { "prefab": "loop" },
        ] }
        """);
        var problems = content.Problems("s");
        // The whole list is compared, so the order counts as well, and one bad override must not
        // hide those after it.
        Assert.Equal(new[]
        {
            "scenes/s.json: object 'Gate' (id g) (prefab gate) > override 'Bulb:Probe.total': no child 'Bulb' under 'Gate' (children: Lamp)",
            "scenes/s.json: object 'Gate' (id g) (prefab gate) > override 'Lamp:Everything.count': 'Lamp' has no component Everything (it has Probe)",
            "scenes/s.json: object 'Gate' (id g) (prefab gate) > override 'Lamp:Probe.totl' > component Probe: unknown field 'totl' (designer fields: pokes, total, lastMood, peer, child, onPoked)",
            "scenes/s.json: object 'Gate' (id g) (prefab gate) > override 'Lamp:Probe.total': expected a whole number (int), found \"x\"",
            "scenes/s.json: object 'Gate' (id g) (prefab gate) > override 'Lamp:colour': expected \"Child/Path:Component.field\" or an object setting (name, active, position, rotation, scale, tag, layer)",
            "prefabs/loop.json: child of 'Loop' (prefab loop): prefab 'loop' contains an instance of itself (loop > loop)",
        }, problems);
    }

    [Fact]
    public void A_problem_inside_a_prefab_names_the_prefab_file()
    {
        content.Prefab("broken", """{ "name": "Broken", "components": [ { "type": "Probe", "total": "many" } ] }""");
        // The prefab is used twice, as an instance and as a template, and its fault must still be
        // reported only once. The override of the same field does not cover up the bad value in
        // the file.
        content.Scene("s", """{ "objects": [ { "prefab": "broken", "overrides": { "Probe.total": 1 } }, { "name": "X", "components": [ { "type": "Everything", "template": { "prefab": "broken" } } ] } ] }""");
        Assert.Equal(new[] { "prefabs/broken.json: object 'Broken' > component Probe > field 'total': expected a whole number (int), found \"many\"" }, content.Problems("s"));
    }

    [Fact]
    public void Copies_of_a_template_carry_their_wired_events_to_the_copy()
    {
        // The button's event pokes a probe inside the same template: a copy must poke its own probe.
        content.Prefab("button", """
        { "name": "Button", "components": [ { "type": "Probe", "onPoked": [ { "target": "light", "component": "Probe", "method": "AddAmount", "argument": 5 } ] } ],
          "children": [ { "name": "Light", "id": "light", "components": [ { "type": "Probe" } ] } ] }
        """);
        // The scene holds the button only as a template, so live buttons come from Instantiate
        // alone.
        content.Scene("s", """{ "objects": [ { "name": "Maker", "components": [ { "type": "Everything", "template": { "prefab": "button" } } ] } ] }""");
        var (h, find) = content.Load("s");
        using var _ = h;
        var template = find("Maker").GetComponent<Everything>()!.template!;
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        // Poke raises onPoked, whose wired call adds 5 to the light's total. Two pokes on a give
        // 10 and one on b gives 5.
        a.GetComponent<Probe>()!.Poke();
        a.GetComponent<Probe>()!.Poke();
        b.GetComponent<Probe>()!.Poke();
        Assert.Equal(10, a.Transform.Find("Light")!.GetComponent<Probe>()!.total);
        Assert.Equal(5, b.Transform.Find("Light")!.GetComponent<Probe>()!.total);
        // Zero here shows that the copies' events no longer point at the template they were copied
        // from.
        Assert.Equal(0, template.Transform.Find("Light")!.GetComponent<Probe>()!.total);
    }

    [Fact]
    public void A_template_may_refer_to_itself()
    {
        content.Prefab("splitter", """{ "name": "Splitter", "components": [ { "type": "Everything", "template": { "prefab": "splitter" } } ] }""");
        // Loaded straight from the source, with no scene or harness involved.
        var template = content.Source().LoadTemplate("splitter");
        // A template field is a reference and not a child, so it can lead back to the object being
        // made. The "loop" prefab, which nests itself, is refused.
        Assert.Same(template, template.GetComponent<Everything>()!.template);
    }

    [Fact]
    public void A_scene_loaded_in_the_background_wakes_in_file_order_and_respects_switched_off_parts()
    {
        content.Scene("s", """
        { "objects": [
          { "name": "First", "components": [ { "type": "Probe" } ], "children": [ { "name": "Child", "components": [ { "type": "Probe" } ] } ] },
          { "prefab": "gate", "name": "Second" },
          { "name": "Off", "active": false, "components": [ { "type": "Probe" } ] },
          { "name": "Disabled", "components": [ { "type": "Probe", "enabled": false } ] },
        ] }
        """);
        using var h = content.Harness();
        var op = h.Runtime.Scenes.LoadSceneAsync("s");
        // The load advances as the harness steps, so the test steps until it is done and fails if
        // that takes too long.
        Assert.True(h.StepUntil(() => op.IsDone, 1f));
        Assert.False(op.Failed);
        GameObject Find(string name) => h.Runtime.AllObjects.Single(o => o.Name == name);
        // Listed as the file has them, parents before children; the gate's lamp is added last
        // because it comes from the prefab.
        var order = new[] { "First", "Child", "Second" }.Select(n => Find(n).GetComponent<Probe>()!.awakeOrder).ToList();
        order.Add(Find("Second").Transform.Find("Lamp")!.GetComponent<Probe>()!.awakeOrder);
        // Only the order is compared, since the counter is shared with other tests and its start
        // value is unknown.
        Assert.Equal(order.OrderBy(o => o), order);
        // Without this check, a row of zeros from probes that never woke would also count as
        // sorted.
        Assert.All(order, o => Assert.NotEqual(0, o));
        Assert.Equal(0, Find("Off").GetComponent<Probe>()!.awakeOrder);
        var disabled = Find("Disabled").GetComponent<Probe>()!;
        Assert.False(disabled.Enabled);
        Assert.NotEqual(0, disabled.awakeOrder); // woken, but not enabled
    }
}
