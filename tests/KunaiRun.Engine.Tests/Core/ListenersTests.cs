/*
 * Holds Listeners to the behaviour of a C# multicast delegate and checks that it does so without
 * allocating. Each scenario in the table is played twice through the small IList interface, once
 * on a real delegate field and once on Listeners, and both logs must equal the same expected
 * calls. The delegate run proves the expectation itself, so a wrong entry in the table cannot
 * pass. The remaining tests cover the count, refused handlers and the memory use of repeated
 * joining and leaving.
 */
namespace KunaiRun.Engine.Tests.Core;

/// <summary>
/// The listener list calls its listeners as a multicast delegate would, whatever they do while it delivers,
/// and joining and leaving allocate nothing once it has grown.
/// </summary>
public sealed class ListenersTests
{
    /// <summary>A listener list as the scenarios use it: a delegate field, or a <see cref="Listeners{THandler}"/>.</summary>
    private interface IList
    {
        void Add(Action<int> handler);
        void Remove(Action<int> handler);
        void Deliver(int value);
    }

    private sealed class DelegateList : IList
    {
        /// <summary>
        /// Delegates are immutable: += and -= store a new one here, so a call in progress keeps the
        /// listeners it began with. The field is null again once the last handler leaves.
        /// </summary>
        private Action<int>? field;
        public void Add(Action<int> handler) => field += handler;
        public void Remove(Action<int> handler) => field -= handler;
        public void Deliver(int value) => field?.Invoke(value);
    }

    private sealed class OwnList : IList
    {
        public readonly Listeners<Action<int>> List = new(1);
        public void Add(Action<int> handler) => List.Add(handler);
        public void Remove(Action<int> handler) => List.Remove(handler);
        public void Deliver(int value)
        {
            // The loop itself is the delivery, so the enumerator must keep to the listeners
            // present when it began, and the list must still work after a listener's exception
            // breaks out of the loop.
            foreach (var listener in List) listener(value);
        }
    }

    /// <summary>Each scenario joins listeners that write what they hear to the log, then delivers.</summary>
    private static readonly Dictionary<string, (Action<IList, List<string>> Play, string[] Heard)> Scenarios = new()
    {
        ["in the order joined"] = ((list, log) =>
        {
            list.Add(v => log.Add($"a{v}"));
            list.Add(v => log.Add($"b{v}"));
            list.Add(v => log.Add($"c{v}"));
            list.Deliver(1);
        }, ["a1", "b1", "c1"]),

        ["a listener leaving during its own call is called that once, then no more"] = ((list, log) =>
        {
            // Declared before it is assigned so that the lambda can capture the variable and
            // remove itself.
            Action<int>? once = null;
            once = v => { log.Add($"once{v}"); list.Remove(once!); };
            list.Add(v => log.Add($"a{v}"));
            list.Add(once);
            list.Add(v => log.Add($"c{v}"));
            list.Deliver(1);
            list.Deliver(2);
        }, ["a1", "once1", "c1", "a2", "c2"]),

        ["a listener taken off by an earlier one is still called in that delivery"] = ((list, log) =>
        {
            Action<int> later = v => log.Add($"later{v}");
            // The removal comes while delivery 1 is under way, so later1 is still heard; delivery
            // 2 reaches only the first listener.
            list.Add(v => { log.Add($"first{v}"); list.Remove(later); });
            list.Add(later);
            list.Deliver(1);
            list.Deliver(2);
        }, ["first1", "later1", "first2"]),

        ["a listener joining during a delivery is called from the next one"] = ((list, log) =>
        {
            var joined = false;
            list.Add(v =>
            {
                log.Add($"a{v}");
                if (joined) return;
                joined = true;
                // Delivery 1 was begun with one listener, so the new one first hears 2.
                list.Add(w => log.Add($"new{w}"));
            });
            list.Deliver(1);
            list.Deliver(2);
        }, ["a1", "a2", "new2"]),

        ["a listener leaving and joining again during a delivery is called once, then moves to the end"] = ((list, log) =>
        {
            Action<int> b = v => log.Add($"b{v}");
            // During delivery 1 the list turns from a, b, c into a, c, b. The running delivery
            // keeps the old order and calls b once; delivery 2 uses the new order.
            list.Add(v => { log.Add($"a{v}"); if (v == 1) { list.Remove(b); list.Add(b); } });
            list.Add(b);
            list.Add(v => log.Add($"c{v}"));
            list.Deliver(1);
            list.Deliver(2);
        }, ["a1", "b1", "c1", "a2", "c2", "b2"]),

        ["a delivery begun inside another sees the list as it is then"] = ((list, log) =>
        {
            Action<int> c = v => log.Add($"c{v}");
            list.Add(v =>
            {
                log.Add($"a{v}");
                // Only the outer delivery changes the list, which also stops the recursion. The
                // inner one reaches a, b and d; then the outer one resumes with b and c, the
                // listeners it began with, and never calls d.
                if (v != 1) return;
                list.Remove(c);
                list.Add(w => log.Add($"d{w}"));
                list.Deliver(2);
            });
            list.Add(v => log.Add($"b{v}"));
            list.Add(c);
            list.Deliver(1);
        }, ["a1", "a2", "b2", "d2", "b1", "c1"]),

        ["a handler joined twice is called twice, and leaving takes off the one joined last"] = ((list, log) =>
        {
            Action<int> twice = v => log.Add($"t{v}");
            list.Add(twice);
            list.Add(v => log.Add($"m{v}"));
            list.Add(twice);
            list.Deliver(1);
            // Takes off the last of t, m, t, so delivery 2 goes to t then m. Taking off the first
            // would give m then t.
            list.Remove(twice);
            list.Deliver(2);
            list.Remove(twice);
            list.Remove(twice); // not listening: nothing happens
            list.Deliver(3);
        }, ["t1", "m1", "t1", "t2", "m2", "m3"]),

        ["a listener that throws ends the delivery, and the list goes on working"] = ((list, log) =>
        {
            Action<int> b = v => log.Add($"b{v}");
            // The removal happens before the throw and must hold. Neither b nor c hears 1, and b,
            // joined again afterwards, comes behind c.
            list.Add(v => { log.Add($"a{v}"); if (v == 1) { list.Remove(b); throw new InvalidOperationException("a1"); } });
            list.Add(b);
            list.Add(v => log.Add($"c{v}"));
            Assert.Throws<InvalidOperationException>(() => list.Deliver(1));
            list.Add(b);
            list.Deliver(2);
        }, ["a1", "a2", "c2", "b2"]),
    };

    /// <summary>
    /// Only the names are passed as test data; the test looks the delegates up in the table.
    /// </summary>
    public static TheoryData<string> ScenarioNames() => new(Scenarios.Keys);

    [Theory]
    [MemberData(nameof(ScenarioNames))]
    public void Calls_as_a_multicast_delegate_would(string scenario)
    {
        var (play, heard) = Scenarios[scenario];
        var byDelegate = new List<string>();
        // Each play gets a new list and log, and the scenario creates its own locals anew, so the
        // first run cannot affect the second.
        play(new DelegateList(), byDelegate);
        var byList = new List<string>();
        var own = new OwnList();
        play(own, byList);
        Assert.Equal(heard, byDelegate);
        Assert.Equal(heard, byList);
    }

    [Fact]
    public void Counts_who_listens_including_after_leavers_during_a_delivery()
    {
        var list = new Listeners<Action<int>>();
        Action<int> a = _ => { };
        Action<int>? leaver = null;
        // The count must drop as soon as the listener leaves, even though the delivery that called
        // it is still running.
        leaver = _ => { list.Remove(leaver!); Assert.Equal(1, list.Count); };
        list.Add(a);
        list.Add(leaver);
        Assert.Equal(2, list.Count);
        foreach (var listener in list) listener(0);
        Assert.Equal(1, list.Count);
        Assert.False(list.Remove(leaver));
        Assert.True(list.Remove(a));
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Refuses_a_combined_delegate_and_null()
    {
        var list = new Listeners<Action<int>>();
        // A combined delegate holds two handlers in one value, which += would accept but this list
        // must refuse.
        Action<int> combined = (Action<int>)Delegate.Combine((Action<int>)(_ => { }), (Action<int>)(_ => { }))!;
        Assert.Contains("one handler", Assert.Throws<ArgumentException>(() => list.Add(combined)).Message);
        Assert.Throws<ArgumentNullException>(() => list.Add(null!));
    }

    private sealed class Source
    {
        public readonly Listeners<Action<int>> Changed = new(1);
    }

    [Fact]
    public void Joining_and_leaving_allocate_nothing_once_the_list_has_grown()
    {
        var source = new Source();
        var heard = 0;
        // The subscriptions and their delegates are made once, before measuring, so that only
        // joining and leaving are counted. The static selector captures nothing.
        var subscriptions = Enumerable.Range(0, 50)
            .Select(_ => new Subscription<Source, Action<int>>(v => heard += v, static s => s.Changed)).ToArray();
        void Churn()
        {
            // Listeners wake and sleep in another order than they joined, some leaving during a delivery.
            foreach (var sub in subscriptions) sub.To(source);
            // Cancels indices 0, 3, ... 48, which is 17 of the 50, and leaves 33 listening.
            for (var i = 0; i < subscriptions.Length; i += 3) subscriptions[i].Cancel();
            // The last subscription, index 49, is one of those 33. The first listener's turn
            // cancels it, yet it is still called in this delivery; the later cancels find it
            // already gone.
            foreach (var listener in source.Changed) { listener(1); subscriptions[^1].Cancel(); }
            for (var i = 0; i < subscriptions.Length; i += 3) subscriptions[i].To(source);
            for (var i = subscriptions.Length - 1; i >= 0; i--) subscriptions[i].Cancel();
        }

        Churn(); // grows the list to its most listeners at once
        // This counter covers the current thread only, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Churn();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, source.Changed.Count);
        Assert.Equal(11 * 33, heard); // 33 of the 50 listening at each delivery
    }
}
