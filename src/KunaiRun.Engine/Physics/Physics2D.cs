using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>Queries and settings of the running physics world, as behaviours use them.</summary>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2): what a query without a mask considers.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld2D World => EngineRuntime.Current.Physics;

    /// <summary>World gravity in metres per second squared; (0, -9.81) by default.</summary>
    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether a ray that starts inside a collider reports it (on by default).</summary>
    public static bool QueriesStartInColliders
    {
        get => World.QueriesStartInColliders;
        set => World.QueriesStartInColliders = value;
    }

    /// <summary>The nearest collider on the mask's layers along the ray, triggers included.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, distance, layerMask);

    /// <summary>The nearest collider on the segment from start to end.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        return World.Raycast(start, d, d.Length(), layerMask);
    }

    /// <summary>A collider on the mask's layers overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        World.OverlapCircle(point, radius, layerMask);

    /// <summary>A collider on the mask's layers containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        World.OverlapPoint(point, layerMask);

    /// <summary>True when the collision matrix keeps the two layers apart.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !World.LayersCollide(layer1, layer2);

    /// <summary>Keeps two layers apart (or lets them collide again) from now on, both ways.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.SetLayerCollision(layer1, layer2, !ignore);

    /// <summary>The mask of the layers the given layer collides with.</summary>
    public static int GetLayerCollisionMask(int layer) => World.LayerCollisionMask(layer);
}
