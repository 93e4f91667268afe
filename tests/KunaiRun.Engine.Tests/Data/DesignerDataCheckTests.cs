/*
 * Checks that a component can refuse a scene for reasons visible only once its objects are built.
 * Shelf reports problems through IDesignerDataCheck, using both its own fields and its place in
 * the tree. The test opens a good scene, then tries a bad one at once and again in the background.
 * After both attempts the good scene must still be active with its object alive.
 */
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Data;

/// <summary>Needs at least <see cref="count"/> names and a child to hold them.</summary>
public sealed class Shelf : Behaviour, IDesignerDataCheck
{
    public int count = 1;
    public string[] names = Array.Empty<string>();

    public void CheckDesignerData(DesignerDataProblems problems)
    {
        // With count 2 and one name this reports "holds 1 name(s); count 2 needs 2". Both checks
        // always run, so one shelf can report two problems.
        if (names.Length < count) problems.Field(nameof(names), $"holds {names.Length} name(s); count {count} needs {count}");
        if (Transform.ChildCount == 0) problems.Component("needs a child to put the names on");
    }
}

public sealed class DesignerDataCheckTests : IDisposable
{
    private readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Problems_only_the_made_objects_show_refuse_the_scene_and_leave_the_open_one_as_it_was()
    {
        content.Prefab("shelf", """{ "name": "Shelf", "components": [ { "type": "Shelf", "count": 2, "names": ["a"] } ] }""");
        content.Scene("good", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Probe" } ] } ] }""");
        // Each shelf breaks one rule only: Top has enough names but no child, while Low has a
        // child but takes one name for a count of 2 from its prefab.
        content.Scene("bad", """
        { "objects": [
          { "name": "Room", "children": [
            { "name": "Top", "id": "top", "components": [ { "type": "Shelf", "count": 1, "names": ["x"] } ] },
            { "prefab": "shelf", "name": "Low", "children": [ { "name": "Board" } ] },
          ] },
          { "name": "Visitor", "components": [ { "type": "Probe" } ] },
        ] }
        """);
        var (h, find) = content.Load("good");
        using var _ = h;
        var keeper = find("Keeper");
        h.Step();

        Assert.False(h.Runtime.Scenes.LoadImmediately("bad"));
        var report = string.Join("\n", h.Log.RecentLines);
        Assert.Contains("scenes/bad.json: object 'Room/Top' (id top) > component Shelf: needs a child to put the names on", report, StringComparison.Ordinal);
        Assert.Contains("scenes/bad.json: object 'Room/Low' > component Shelf > field 'names': holds 1 name(s); count 2 needs 2", report, StringComparison.Ordinal);
        Assert.Equal("good", h.Runtime.Scenes.ActiveScene.Name);
        Assert.False(keeper.IsDestroyed);
        // Visitor is valid by itself, so finding it would mean that part of the refused scene had
        // stayed live.
        Assert.DoesNotContain(h.Runtime.AllObjects, o => o.Name == "Visitor");
        h.Step(); // the open scene runs on

        h.Runtime.Scenes.LoadSceneAsync("bad");
        // The first attempt already logged this message once, so the second occurrence marks the
        // end of the background load.
        Assert.True(h.StepUntil(() => h.Log.RecentLines.Count(l => l.Contains("needs a child", StringComparison.Ordinal)) == 2, 5f));
        Assert.Equal("good", h.Runtime.Scenes.ActiveScene.Name);
        Assert.False(keeper.IsDestroyed);
    }
}
