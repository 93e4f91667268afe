/*
 * Pins down when behaviours receive their hooks as objects are built, copied, switched off and on,
 * destroyed or carried across scene loads. Recorders write each hook to the static journal, and a
 * test compares the exact sequence after a call or a frame. Take reads and empties the journal, so
 * each check covers only what happened since the last one. Hooks expected straight after a call
 * must run inside it; those that need h.Step belong to the frame.
 */
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Core;

[Collection("journal")]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHarness h = new();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The label is set only after AddComponent returns, by which time Awake and OnEnable may have
    /// run. Those early entries carry the object's name, which equals the label unless an existing
    /// object is passed in.
    /// </summary>
    private static Recorder Make(string label, GameObject? on = null)
    {
        var go = on ?? new GameObject(label);
        var r = go.AddComponent<Recorder>();
        r.label = label;
        return r;
    }

    /// <summary>
    /// Empties the whole journal, including the entries the filter leaves out, so a filtered read
    /// cannot be followed by a second look.
    /// </summary>
    private List<string> Take(Func<string, bool>? filter = null)
    {
        var list = Recorder.Journal.Where(filter ?? (_ => true)).ToList();
        Recorder.Journal.Clear();
        return list;
    }

    [Fact]
    public void SceneObjectsWakeAndEnableInOrderThenStartBeforeTheirFirstUpdate()
    {
        h.CodeScenes.Add("s", () =>
        {
            var a = new GameObject("a");
            a.AddComponent<Recorder>().label = "a1";
            a.AddComponent<Recorder>().label = "a2";
            new GameObject("b").AddComponent<Recorder>().label = "b";
        });
        // The builder sets each label after adding its component, yet the first entry is a1.Awake
        // and not a.Awake. Waking therefore waits until the builder has finished, then goes object
        // by object.
        h.Runtime.Scenes.LoadImmediately("s");
        Assert.Equal(new[] { "a1.Awake", "a1.OnEnable", "a2.Awake", "a2.OnEnable", "b.Awake", "b.OnEnable" }, Take());

        h.Step(1, 0.01f); // shorter than a fixed step: no FixedUpdate yet
        Assert.Equal(new[] { "a1.Start", "a2.Start", "b.Start", "a1.Update", "a2.Update", "b.Update", "a1.LateUpdate", "a2.LateUpdate", "b.LateUpdate" }, Take());
    }

    [Fact]
    public void CopyOfAnActiveTemplateWakesInsideTheCallAndOfAnInactiveOneOnActivation()
    {
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<Recorder>().label = "t";
        var copy = EngineObject.Instantiate(template);
        // Only the copy reports: the template itself never woke. The entries say t, not t(Clone),
        // so the label was copied before Awake ran.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, Take());
        Assert.Equal("t(Clone)", copy.Name);

        template.SetActive(false);
        var sleeping = EngineObject.Instantiate(template);
        Assert.Empty(Take());
        Assert.False(sleeping.ActiveSelf);
        sleeping.SetActive(true);
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, Take());

        h.Step();
        // One Start from each of the two copies, both woken before this frame.
        Assert.Equal(2, Take(s => s == "t.Start").Count);
    }

    [Fact]
    public void StartRunsOncePerLifeAcrossDisableAndEnable()
    {
        var r = Make("r");
        h.Step();
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        r.Enabled = false;
        r.Enabled = true;
        h.Step();
        // The suffix also drops FixedUpdate and LateUpdate, leaving only the life cycle hooks.
        // Start appears once although the recorder was enabled three times.
        var log = Take(s => !s.EndsWith("Update", StringComparison.Ordinal));
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.OnDisable", "r.OnEnable", "r.OnDisable", "r.OnEnable" }, log);
    }

    [Fact]
    public void DisabledBehaviourIsWokenButNotEnabledOrStarted()
    {
        var go = new GameObject("g");
        // On an inactive object the component does not wake when added, so the label is in place
        // before Awake: the entry reads r.Awake, not g.Awake.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.label = "r";
        r.Enabled = false;
        go.SetActive(true);
        h.Step();
        Assert.Equal(new[] { "r.Awake" }, Take());
        r.Enabled = true;
        h.Step();
        Assert.Equal(new[] { "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, Take(s => !s.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndEndsTheirRoutinesButDisablingABehaviourDoesNot()
    {
        var parent = new GameObject("parent");
        var child = Make("child");
        child.Transform.SetParent(parent.Transform);
        h.Step();
        // A hundred repeats outlast the few frames run here, so IsDone can only become true
        // because something ended the routine.
        var routine = child.StartCoroutine(child.Routine(null, repeats: 100));
        h.Step();

        child.Enabled = false; // disabling the behaviour alone leaves its routine running
        h.Step();
        Assert.False(routine.IsDone);
        child.Enabled = true;

        Take();
        parent.SetActive(false);
        Assert.Equal(new[] { "child.OnDisable" }, Take());
        Assert.True(routine.IsDone);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // The child keeps its own active flag while its parent is off, which is why reactivating
        // the parent is enough to enable it again.
        Assert.True(child.GameObject.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.OnEnable" }, Take());
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameWithDisableThenDestroy()
    {
        var r = Make("r");
        h.Step();
        Take();
        EngineObject.Destroy(r.GameObject);
        // Destroy only marks the object; it stays usable until the frame ends, when OnDisable and
        // OnDestroy run.
        Assert.False(r.GameObject.IsDestroyed);
        Assert.True(r.GameObject.IsDestroying);
        h.Step();
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, Take(s => !s.EndsWith("Update", StringComparison.Ordinal)));
        Assert.True(r.GameObject.IsDestroyed);
        Assert.Null(h.Runtime.Find("r"));

        var now = Make("now");
        Take();
        // No frame is stepped here, so both hooks must run within the call.
        EngineObject.DestroyImmediate(now.GameObject);
        Assert.Equal(new[] { "now.OnDisable", "now.OnDestroy" }, Take());
    }

    [Fact]
    public void DestroyingOwnObjectInAwakeIsSafe()
    {
        // The counter is static and would otherwise carry over from an earlier use.
        SelfDestroyer.Awakes = 0;
        var go = new GameObject("dup");
        go.AddComponent<SelfDestroyer>();
        // Added to an object already marked for destruction; its Start must never come.
        var later = Make("later", go);
        h.Step(3);
        Assert.Equal(1, SelfDestroyer.Awakes);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain("later.Start", Recorder.Journal);
    }

    [Fact]
    public void CopiesPointIntoThemselvesAndShareOutsideReferences()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("t");
        var child = GameObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform, false);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 0);
        var rec = child.AddComponent<Recorder>();
        var link = template.AddComponent<Linker>();
        link.inside = child;
        link.outside = outside.Transform;
        link.sibling = rec;
        link.numbers = new[] { 1, 2 };

        // Instantiating a component copies its whole object and returns the matching component on
        // the copy. References into the template's hierarchy are redirected to the copied child
        // and recorder, those outside it stay shared, and the array is duplicated.
        var copy = EngineObject.Instantiate(link, new System.Numerics.Vector3(10, 0, 0), System.Numerics.Quaternion.Identity);
        Assert.NotSame(link, copy);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copy.inside);
        Assert.Same(copy.inside!.GetComponent<Recorder>(), copy.sibling);
        Assert.Same(outside.Transform, copy.outside);
        Assert.Equal(new[] { 1, 2 }, copy.numbers);
        Assert.NotSame(link.numbers, copy.numbers);
        // The copied root sits at (10, 0, 0) and the child keeps its local offset (1, 2, 0), which
        // gives (11, 2, 0).
        Assert.Equal(new System.Numerics.Vector3(11, 2, 0), copy.inside.Transform.Position);
    }

    [Fact]
    public void ObjectsMarkedToSurviveOutliveSceneLoads()
    {
        GameObject? keeper = null, scenery = null;
        h.CodeScenes.Add("one", () =>
        {
            keeper = new GameObject("keeper");
            scenery = new GameObject("scenery");
        }).Add("two", () => new GameObject("other"));
        h.Runtime.Scenes.LoadImmediately("one");
        // Must come before the next load, which destroys everything else in scene one.
        EngineObject.DontDestroyOnLoad(keeper!);
        SceneManager.LoadScene("two");
        h.Step();
        Assert.False(keeper!.IsDestroyed);
        Assert.True(scenery!.IsDestroyed);
        Assert.Equal("two", SceneManager.GetActiveScene().Name);
        Assert.NotNull(h.Runtime.Find("other"));
    }
}
