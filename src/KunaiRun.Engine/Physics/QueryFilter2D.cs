namespace KunaiRun.Engine;

/// <summary>
/// What a physics query considers, passed with the query: the layers it sees, whether trigger areas count
/// (yes by default) and whether a collider the query starts inside counts, reported at distance 0 (yes by
/// default). <c>new QueryFilter2D(mask) { StartInColliders = false }</c> asks for what lies outside the origin.
/// </summary>
public readonly struct QueryFilter2D
{
    // Stored the other way round, so both switches are on in a filter made without them.
    private readonly bool skipTriggers;
    private readonly bool skipStartInside;

    public QueryFilter2D(int layerMask) => LayerMask = layerMask;

    /// <summary>Every layer but "Ignore Raycast", triggers and start-inside included: what a query without a filter uses.</summary>
    public static QueryFilter2D Default => new(Physics2D.DefaultRaycastLayers);

    /// <summary>The layers the query sees, one bit per layer.</summary>
    public int LayerMask { get; init; }

    /// <summary>Whether trigger areas are found.</summary>
    public bool IncludeTriggers
    {
        get => !skipTriggers;
        init => skipTriggers = !value;
    }

    /// <summary>Whether a ray reports a collider that contains its origin (at distance 0).</summary>
    public bool StartInColliders
    {
        get => !skipStartInside;
        init => skipStartInside = !value;
    }

    /// <summary>Whether a collider on that layer, trigger or not, passes the filter.</summary>
    public bool Accepts(int layer, bool isTrigger) =>
        (LayerMask & (1 << PhysicsMath.ClampLayer(layer))) != 0 && (!isTrigger || !skipTriggers);

    public override string ToString() =>
        $"layers 0x{LayerMask:X8}{(skipTriggers ? ", no triggers" : "")}{(skipStartInside ? ", not from inside" : "")}";
}
