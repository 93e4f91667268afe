namespace KunaiRun.Engine;

/// <summary>
/// Per-type lists of a runtime's live components, so that finding every component of a type reads one list
/// instead of every object of the scene. A type's list is made the first time that type is searched for and
/// is then kept up to date as components go live; destroyed ones drop out the next time the list is read.
/// Each list is in scene order: objects in the order they went live, then components in the order they were
/// added to their object.
/// </summary>
internal sealed class ComponentTracker(IReadOnlyList<GameObject> liveObjects)
{
    private readonly Dictionary<Type, List<Component>> lists = new();
    // For each kind of component seen going live: the lists it belongs in (rebuilt when a type is added).
    private readonly Dictionary<Type, List<Component>[]> listsOfKind = new();
    private long nextLiveOrder;

    /// <summary>An object went live, with the components it has.</summary>
    public void ObjectWentLive(GameObject obj)
    {
        obj.LiveOrder = ++nextLiveOrder;
        if (lists.Count == 0) return;
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++) ComponentAdded(comps[i]);
    }

    /// <summary>A component was added to a live object.</summary>
    public void ComponentAdded(Component c)
    {
        if (lists.Count == 0) return;
        var kind = c.GetType();
        if (!listsOfKind.TryGetValue(kind, out var joins))
        {
            joins = lists.Where(l => l.Key.IsAssignableFrom(kind)).Select(l => l.Value).ToArray();
            listsOfKind[kind] = joins;
        }
        for (var i = 0; i < joins.Length; i++) Insert(joins[i], c);
    }

    /// <summary>The live components of the type (destroyed ones may still be in it until read), in scene order.</summary>
    public List<Component> ListOf(Type type)
    {
        if (!lists.TryGetValue(type, out var list))
        {
            list = new List<Component>();
            foreach (var obj in liveObjects)
            {
                if (obj.IsDestroyed) continue;
                var comps = obj.ComponentList;
                for (var i = 0; i < comps.Count; i++)
                    if (type.IsInstanceOfType(comps[i]) && !comps[i].IsDestroyed) list.Add(comps[i]);
            }
            lists[type] = list;
            listsOfKind.Clear();
            return list;
        }
        list.RemoveAll(static c => c.IsDestroyed);
        return list;
    }

    private static void Insert(List<Component> list, Component c)
    {
        // Going live appends; only a component added later to an older object goes in between.
        var i = list.Count;
        while (i > 0 && Before(c, list[i - 1])) i--;
        list.Insert(i, c);
    }

    private static bool Before(Component a, Component b)
    {
        var oa = a.GameObject.LiveOrder;
        var ob = b.GameObject.LiveOrder;
        return oa != ob ? oa < ob : a.AttachOrder < b.AttachOrder;
    }
}
