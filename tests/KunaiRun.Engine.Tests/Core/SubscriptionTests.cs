/*
 * Points one Subscription at two managers in turn and checks, through one shared list, that its
 * handler sits once on both delegate fields, moves when To names another manager and is gone after
 * Cancel.
 */
namespace KunaiRun.Engine.Tests.Core;

public sealed class SubscriptionTests
{
    private sealed class Manager
    {
        public Action<int>? Changed;
        public Action<int>? Settled;
        /// <summary>
        /// Settled gets the negated value, so the list shows which field called: Raise(1) adds 1,
        /// then -1.
        /// </summary>
        public void Raise(int value) { Changed?.Invoke(value); Settled?.Invoke(-value); }
    }

    [Fact]
    public void A_listener_hears_each_field_once_and_leaves_the_manager_it_joined_even_after_another_took_over()
    {
        var heard = new List<int>();
        var sub = new Subscription<Manager, Action<int>>(heard.Add, static m => ref m.Changed, static m => ref m.Settled);
        var first = new Manager();
        var second = new Manager();

        sub.To(first);
        sub.To(first); // enabled twice: still one handler
        first.Raise(1);
        Assert.Equal(new[] { 1, -1 }, heard);

        sub.To(second); // the new manager: the old one no longer calls
        first.Raise(2);
        second.Raise(3);
        Assert.Equal(new[] { 1, -1, 3, -3 }, heard);
        Assert.Same(second, sub.Source);

        sub.Cancel();
        sub.Cancel();
        second.Raise(4);
        Assert.Equal(new[] { 1, -1, 3, -3 }, heard);
        // A delegate field becomes null when its last handler is removed, so null proves nothing
        // was left behind.
        Assert.Null(second.Changed);
        Assert.Null(second.Settled);
        Assert.Null(sub.Source);

        sub.To(null);
        Assert.Null(sub.Source);
    }
}
