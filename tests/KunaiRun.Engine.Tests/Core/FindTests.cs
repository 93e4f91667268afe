/*
 * Checks that searches for components by type stay complete and in scene order as objects are
 * added, copied, switched off and destroyed. One long test changes the scene step by step and
 * repeats the searches after each change, so later results depend on earlier steps. A stale result
 * from the first search would therefore show up.
 */
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Core;

public sealed class FindTests : IDisposable
{
    private readonly HeadlessHarness h = new();

    public void Dispose() => h.Dispose();

    private static T[] Find<T>(bool includeInactive = false) where T : Component => EngineObject.FindObjectsOfType<T>(includeInactive);

    [Fact]
    public void EveryComponentOfATypeIsFoundInSceneOrderAsTheSceneChanges()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        var bBox = b.AddComponent<BoxCollider2D>();
        Assert.Equal(new Collider2D[] { bBox }, Find<Collider2D>()); // the first search of the type

        var cCircle = c.AddComponent<CircleCollider2D>();
        var aBox = a.AddComponent<BoxCollider2D>(); // added later to an older object: found in its object's place
        var bCircle = b.AddComponent<CircleCollider2D>();
        // Results go by object first and then by component within it, so bCircle comes before
        // cCircle although it was added later.
        Assert.Equal(new Collider2D[] { aBox, bBox, bCircle, cCircle }, Find<Collider2D>());
        Assert.Equal(new[] { aBox, bBox }, Find<BoxCollider2D>());

        var template = GameObject.CreateTemplate("t");
        var child = GameObject.CreateTemplate("t-child");
        child.Transform.SetParent(template.Transform);
        child.AddComponent<CircleCollider2D>();
        template.AddComponent<BoxCollider2D>();
        Assert.Equal(4, Find<Collider2D>().Length); // a template is in no scene
        var copy = EngineObject.Instantiate(template);
        var copyBox = copy.GetComponent<BoxCollider2D>()!;
        var copyCircle = copy.Transform.GetChild(0).GetComponent<CircleCollider2D>()!;
        // The copy's objects come last, parent before child, even though the template's child got
        // its collider first.
        Assert.Equal(new Collider2D[] { aBox, bBox, bCircle, cCircle, copyBox, copyCircle }, Find<Collider2D>());

        b.SetActive(false);
        Assert.Equal(new Collider2D[] { aBox, cCircle, copyBox, copyCircle }, Find<Collider2D>());
        Assert.Equal(6, Find<Collider2D>(includeInactive: true).Length);
        // The circle on b comes first in scene order but b is switched off, so only a search that
        // includes inactive objects finds it.
        Assert.Same(bCircle, EngineObject.FindObjectOfType<CircleCollider2D>(includeInactive: true));
        Assert.Same(cCircle, EngineObject.FindObjectOfType<CircleCollider2D>());

        EngineObject.Destroy(aBox);
        EngineObject.Destroy(c);
        // The searches for what remains come after a step, which gives the destroys time to take
        // effect.
        h.Step();
        Assert.Equal(new Collider2D[] { copyBox, copyCircle }, Find<Collider2D>());
        Assert.Same(copyCircle, EngineObject.FindObjectOfType<CircleCollider2D>());

        // The list starts with a destroyed collider to show that the search replaces its contents
        // and does not append to them.
        var into = new List<Collider2D> { aBox };
        EngineObject.FindObjectsOfType(into, includeInactive: true);
        Assert.Equal(new Collider2D[] { bBox, bCircle, copyBox, copyCircle }, into);
    }
}
