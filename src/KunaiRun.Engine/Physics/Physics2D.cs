using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Queries and settings of the running physics world, as behaviours use them. Every query takes its filter
/// (a layer mask, or a <see cref="QueryFilter2D"/> that also says whether triggers and a collider the query
/// starts inside count) with it; no query changes anything for the next one.
/// </summary>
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

    /// <summary>The nearest collider on the mask's layers along the ray, triggers and a collider it starts in included.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Queries.Raycast(origin, direction, distance, new QueryFilter2D(layerMask));

    /// <summary>The nearest collider along the ray that passes the filter.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, in QueryFilter2D filter) =>
        World.Queries.Raycast(origin, direction, distance, filter);

    /// <summary>The nearest collider on the segment from start to end.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers) =>
        Linecast(start, end, new QueryFilter2D(layerMask));

    /// <summary>The nearest collider on the segment from start to end that passes the filter.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, in QueryFilter2D filter)
    {
        var d = end - start;
        return World.Queries.Raycast(start, d, d.Length(), filter);
    }

    /// <summary>A collider on the mask's layers overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        World.Queries.OverlapCircle(point, radius, new QueryFilter2D(layerMask));

    /// <summary>A collider passing the filter that overlaps the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, in QueryFilter2D filter) =>
        World.Queries.OverlapCircle(point, radius, filter);

    /// <summary>A collider on the mask's layers containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        World.Queries.OverlapPoint(point, new QueryFilter2D(layerMask));

    /// <summary>A collider passing the filter that contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, in QueryFilter2D filter) =>
        World.Queries.OverlapPoint(point, filter);

    /// <summary>True when the collision matrix keeps the two layers apart.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !World.LayersCollide(layer1, layer2);

    /// <summary>Keeps two layers apart (or lets them collide again) from now on, both ways.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.SetLayerCollision(layer1, layer2, !ignore);

    /// <summary>The mask of the layers the given layer collides with.</summary>
    public static int GetLayerCollisionMask(int layer) => World.LayerCollisionMask(layer);
}
