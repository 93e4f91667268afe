/*
 * Checks when a child made with CreateChild joins the game: at once under a live parent, on
 * copying under a template, and after the build when a scene is being made. A Recorder component
 * on the child writes its hook calls to a journal, which the tests compare with the expected
 * wake-up order.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Core;

/// <summary>Building objects in code: a child made under a parent belongs where its parent does.</summary>
[Collection("journal")]
public sealed class CreateChildTests : IDisposable
{
    private readonly HeadlessHarness h = new();

    /// <summary>
    /// The journal is static and outlives a test, so it is emptied before each one. The shared
    /// collection keeps its test classes from running in parallel and mixing their entries.
    /// </summary>
    public CreateChildTests() => Recorder.Journal.Clear();

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_child_of_a_live_object_is_live_in_its_scene_and_woken_at_once_and_sits_at_its_local_place()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(2f, 1f, 0f);
        var child = parent.CreateChild("child", new Vector3(0.5f, -1f, 0f));
        child.AddComponent<Recorder>();

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Same(h.Runtime, child.Runtime);
        Assert.Same(parent.Scene, child.Scene);
        // The offset is local to the parent: (2, 1) + (0.5, -1) = (2.5, 0).
        Assert.Equal(new Vector3(2.5f, 0f, 0f), child.Transform.Position);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void A_child_of_a_template_is_a_template_never_woken_until_copied()
    {
        var template = GameObject.CreateTemplate("template");
        template.CreateChild("child").AddComponent<Recorder>();
        h.Step(2);
        Assert.Empty(Recorder.Journal);
        Assert.Null(template.Transform.GetChild(0).GameObject.Runtime);

        var copy = EngineObject.Instantiate(template);
        // No frame is stepped here, so the hooks must have run within Instantiate itself.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Recorder.Journal);
        Assert.Same(h.Runtime, copy.Transform.GetChild(0).GameObject.Runtime);
    }

    [Fact]
    public void A_child_made_while_a_scene_is_built_goes_live_with_its_scene()
    {
        h.CodeScenes.Add("s", () =>
        {
            new GameObject("root").CreateChild("child").AddComponent<Recorder>();
            // This assertion runs inside the scene's build function, while the child exists but
            // must not have been woken.
            Assert.Empty(Recorder.Journal); // not before the scene is whole
        });
        Assert.True(h.Runtime.Scenes.LoadImmediately("s"));
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Recorder.Journal);
        Assert.Equal("s", h.Runtime.AllObjects.Single(o => o.Name == "child").Scene!.Name);
    }
}
