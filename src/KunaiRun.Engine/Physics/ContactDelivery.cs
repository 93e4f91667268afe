/*
 * Turns a step's contact events into handler calls on behaviours. Deliver walks the events in
 * order and sends each pair twice, once from each collider's side; Send gathers the receivers and
 * runs each through the runtime's Guard. The handler delegates are made once, so their arguments
 * travel in shared fields that must be set before Send. One delivery has to finish before another
 * starts.
 */
using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Delivers the contacts of a step after it: to every behaviour on both colliders' objects and, for a child
/// collider, on its body's object; triggers as enter and exit, solid contacts with what the receiver sees.
/// </summary>
internal sealed class ContactDelivery
{
    private readonly EngineRuntime runtime;
    private readonly List<ContactEvent> delivering = new(64);
    private readonly List<Behaviour> receivers = new(8);
    private readonly Action<Behaviour> triggerEnter, triggerExit, collisionEnter, collisionExit;
    /// <summary>
    /// Refilled for each side of each solid contact, so a handler that keeps the reference later
    /// sees another contact's values.
    /// </summary>
    private readonly Collision2D collision = new(null!, null!);
    private Collider2D? other;

    public ContactDelivery(EngineRuntime runtime)
    {
        this.runtime = runtime;
        triggerEnter = b => b.InvokeTriggerEnter(other!);
        triggerExit = b => b.InvokeTriggerExit(other!);
        collisionEnter = b => b.InvokeCollisionEnter(collision);
        collisionExit = b => b.InvokeCollisionExit(collision);
    }

    /// <summary>Takes the events out of the list and delivers them; handlers may switch colliders, which the next step sees.</summary>
    public void Deliver(List<ContactEvent> events)
    {
        if (events.Count == 0) return;
        // Copied out first, so events added to the caller's list while handlers run wait for the
        // next call.
        delivering.AddRange(events);
        events.Clear();
        try
        {
            for (var i = 0; i < delivering.Count; i++)
            {
                var e = delivering[i];
                var p = e.Pair;
                if (p.Trigger)
                {
                    SendTrigger(p.A, p.B, e.Begin);
                    SendTrigger(p.B, p.A, e.Begin);
                }
                else
                {
                    // The other collider's velocity as the receiver sees it: with A moving at (3,
                    // 0) and B at rest, A gets (-3, 0) and B gets (3, 0).
                    var relA = p.VelocityB - p.VelocityA;
                    SendCollision(p.A, p.B, p.Normal, p, relA, e.Begin);
                    SendCollision(p.B, p.A, -p.Normal, p, -relA, e.Begin);
                }
            }
        }
        finally
        {
            // Cleared even when an exception escapes, or the next call would deliver these events
            // again.
            delivering.Clear();
            other = null;
        }
    }

    private void SendTrigger(Collider2D own, Collider2D otherCollider, bool begin)
    {
        other = otherCollider;
        Send(own, begin ? triggerEnter : triggerExit, begin ? "OnTriggerEnter2D" : "OnTriggerExit2D");
    }

    private void SendCollision(Collider2D own, Collider2D otherCollider, Vector2 normal, in ContactPair p, Vector2 relative, bool begin)
    {
        // An exit reports no contact points.
        var count = begin ? p.Count : 0;
        collision.Set(otherCollider, own, normal, p.P0, p.P1, count, relative);
        Send(own, begin ? collisionEnter : collisionExit, begin ? "OnCollisionEnter2D" : "OnCollisionExit2D");
    }

    private void Send(Collider2D own, Action<Behaviour> handler, string what)
    {
        if (!own.IsAttached) return;
        var obj = own.GameObject;
        receivers.Clear();
        if (obj.ActiveInHierarchy && !obj.IsDestroying) CollectReceivers(obj);
        var bodyObject = (own.Owner ?? own.AttachedRigidbody)?.GameObject;
        // The inequality keeps a body on the collider's own object from being notified twice.
        if (bodyObject is not null && bodyObject != obj && bodyObject.ActiveInHierarchy && !bodyObject.IsDestroying) CollectReceivers(bodyObject);
        for (var i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            // Checked again here because an earlier handler may have destroyed or deactivated this
            // receiver.
            if (b.IsDestroying || !b.IsAttached || !b.GameObject.ActiveInHierarchy) continue;
            runtime.Guard(b, what, handler);
        }
        receivers.Clear();
    }

    private void CollectReceivers(GameObject obj)
    {
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b is not Collider2D && b is not Rigidbody2D && b is not HingeJoint2D && !b.IsDestroying && b.Awoken)
                receivers.Add(b);
    }
}
