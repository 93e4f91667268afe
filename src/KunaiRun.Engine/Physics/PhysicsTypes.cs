using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>How a body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Does not move.</summary>
    Static,
}

/// <summary>How a force given to a body acts.</summary>
public enum ForceMode2D
{
    /// <summary>Acts for one physics step: the velocity changes by force × step ÷ mass.</summary>
    Force,

    /// <summary>Changes the velocity at once by impulse ÷ mass.</summary>
    Impulse,
}

/// <summary>The axis along which a capsule is long.</summary>
public enum CapsuleDirection2D
{
    Vertical,
    Horizontal,
}

/// <summary>One point of a solid contact, as the receiving object sees it.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity);

/// <summary>
/// What a behaviour learns of a solid contact. The engine reuses the instance for the next message:
/// read what you need inside the handler.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] points = new ContactPoint2D[2];

    public Collision2D(Collider2D collider, Collider2D otherCollider)
    {
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; private set; }

    /// <summary>This object's collider.</summary>
    public Collider2D OtherCollider { get; private set; }

    /// <summary>The other object (the one the collider sits on).</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>This collider's body, if it has one.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>Velocity of the other body relative to this one when the contact began.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Points from the other collider towards this one.</summary>
    public Vector2 Normal { get; private set; }

    /// <summary>Number of contact points (0 for a contact that ended).</summary>
    public int ContactCount { get; private set; }

    /// <summary>The contact points when the contact began.</summary>
    public ReadOnlySpan<ContactPoint2D> Contacts => points.AsSpan(0, ContactCount);

    /// <summary>The first contact point, or the midpoint of both colliders' centres when there is none.</summary>
    public Vector2 Point { get; private set; }

    public ContactPoint2D GetContact(int index) =>
        index >= 0 && index < ContactCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider2D other, Collider2D own, Vector2 normal, Vector2 p0, Vector2 p1, int count, Vector2 relativeVelocity)
    {
        Collider = other;
        OtherCollider = own;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        ContactCount = Math.Clamp(count, 0, 2);
        points[0] = new ContactPoint2D(p0, normal, relativeVelocity);
        points[1] = new ContactPoint2D(p1, normal, relativeVelocity);
        Point = p0;
    }
}

/// <summary>The nearest hit of a ray cast; false when the ray hit nothing.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }

    /// <summary>Distance as a fraction of the ray's length.</summary>
    public float Fraction { get; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The body's transform when the collider has a body, else the collider's own.</summary>
    public Transform? Transform => Collider is null ? null : (Collider.AttachedRigidbody?.Transform ?? Collider.Transform);

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;

    public override string ToString() => Collider is null ? "no hit" : $"{Collider} at {Point} ({Distance})";
}
