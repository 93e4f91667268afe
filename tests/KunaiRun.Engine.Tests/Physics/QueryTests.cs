/*
 * Checks ray casts, overlap queries and collider bounds against a small fixed scene. The
 * constructor places two solid boxes along the x axis and a trigger above the origin, each on its
 * own layer, and takes one step before a test starts. Most tests then query from the origin, where
 * the direction alone decides which box is met. Layer masks and QueryFilter2D narrow the results,
 * and some tests switch or scale a box to see when queries notice.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHarness h = Build.Harness();

    public QueryTests()
    {
        // near covers x = 2.5 to 3.5 and far 5.5 to 6.5, so a ray along +x meets near first. zone
        // covers x = -1 to 1 and y = 4 to 6, out of that ray's way.
        near = Build.Box("near", new Vector2(3, 0), new Vector2(1, 1));
        near.Layer = 10;
        far = Build.Box("far", new Vector2(6, 0), new Vector2(1, 1));
        far.Layer = 11;
        zone = Build.Box("zone", new Vector2(0, 5), new Vector2(2, 2), trigger: true);
        zone.Layer = 17;
        h.Steps(1);
    }

    private readonly GameObject near, far, zone;

    public void Dispose() => h.Dispose();

    [Fact]
    public void ARayReturnsTheNearestHitWithPointNormalAndDistance()
    {
        // The direction has length 2 on purpose. It is normalised first, so the distance is 2.5
        // world units and the fraction is 2.5 / 10 = 0.25.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0), 10);
        Assert.True(hit);
        Assert.Same(near.GetComponent<BoxCollider2D>(), hit.Collider);
        Assert.Same(near.Transform, hit.Transform);
        // The boxes were built without a body, so there is none to report.
        Assert.Null(hit.Rigidbody);
        Assert.Equal(2.5f, hit.Point.X, 2);
        Assert.Equal(2.5f, hit.Distance, 2);
        Assert.Equal(0.25f, hit.Fraction, 2);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
    }

    [Theory]
    [InlineData(1 << 11, "far")]
    [InlineData((1 << 10) | (1 << 11), "near")]
    [InlineData(1 << 12, null)]
    public void TheMaskChoosesWhichLayersARayCanHit(int mask, string? expected)
    {
        // A box whose layer is not in the mask does not block the ray: with only bit 11 set it
        // goes through near and finds far.
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, mask);
        Assert.Equal(expected, hit.Collider?.GameObject.Name);
        Assert.Equal(expected is not null, (bool)hit);
    }

    [Fact]
    public void ARayStopsAtItsDistance() => Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f));

    [Fact]
    public void ARayHitsATriggerUnlessTheMaskLeavesItOut()
    {
        Assert.Same(zone.GetComponent<BoxCollider2D>(), Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 10).Collider);
        // All bits but 17, the zone's layer.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 10, ~(1 << 17)));
    }

    [Fact]
    public void ARayThatStartsInsideAColliderReportsItAtDistanceZero()
    {
        var hit = Physics2D.Raycast(new Vector2(3, 0.2f), Vector2.UnitX, 10);
        Assert.Same(near.GetComponent<BoxCollider2D>(), hit.Collider);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(new Vector2(3, 0.2f), hit.Point);
        // There is no surface at the starting point to take a normal from, so the normal is the
        // ray's direction reversed.
        Assert.Equal(new Vector2(-1, 0), hit.Normal);

        // With StartInColliders off, the box around the start is passed over and the ray goes on
        // to the next one.
        var outside = new QueryFilter2D(Physics2D.DefaultRaycastLayers) { StartInColliders = false };
        Assert.Same(far.GetComponent<BoxCollider2D>(), Physics2D.Raycast(new Vector2(3, 0.2f), Vector2.UnitX, 10, outside).Collider);
    }

    [Theory]
    [InlineData(3f, 0.2f, 1f, 0f, true, true, "near")] // starts inside near
    [InlineData(3f, 0.2f, 1f, 0f, true, false, "far")]
    [InlineData(0f, 0f, 0f, 1f, true, true, "zone")]
    [InlineData(0f, 0f, 0f, 1f, false, true, null)] // the trigger left out
    [InlineData(0.5f, 5f, 0f, 1f, true, true, "zone")] // starts inside the trigger
    [InlineData(0.5f, 5f, 0f, 1f, false, true, null)]
    [InlineData(0.5f, 5f, 0f, 1f, true, false, null)] // leaves the trigger and meets nothing
    public void TheFilterPassedWithARaySaysWhetherTriggersAndTheColliderItStartsInCount(float x, float y, float dx, float dy, bool triggers, bool startInside, string? expected)
    {
        var filter = new QueryFilter2D(Physics2D.AllLayers) { IncludeTriggers = triggers, StartInColliders = startInside };
        var hit = Physics2D.Raycast(new Vector2(x, y), new Vector2(dx, dy), 10, filter);
        Assert.Equal(expected, hit.Collider?.GameObject.Name);
        // The filter was this query's alone: the next one without it sees everything again.
        Assert.Equal(dy > 0 ? "zone" : "near", Physics2D.Raycast(new Vector2(x, y), new Vector2(dx, dy), 10).Collider?.GameObject.Name);
    }

    [Fact]
    public void OverlapsTakeTheFilterToo()
    {
        var solid = new QueryFilter2D(Physics2D.AllLayers) { IncludeTriggers = false };
        // The point and the circle lie inside zone, which is left out only for being a trigger.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 5), solid));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0.5f, 5), 0.5f, solid));
        Assert.Same(near.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(2, 0), 0.6f, solid));
        // The default struct has an empty layer mask, unlike QueryFilter2D.Default, which does
        // find the zone below.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(2, 0), 0.6f, default)); // a filter of no layers sees nothing
        Assert.Same(zone.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(0.5f, 5), QueryFilter2D.Default));
    }

    [Fact]
    public void ADisabledColliderIsNotHitAndAnEnabledOneIsHitAtOnce()
    {
        var box = near.GetComponent<BoxCollider2D>()!;
        // No step runs between the switch and the ray: queries must see the change at once, not at
        // the next simulation step.
        box.Enabled = false;
        Assert.Equal("far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10).Collider?.GameObject.Name);
        box.Enabled = true;
        Assert.Equal("near", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10).Collider?.GameObject.Name);
    }

    [Fact]
    public void OverlapsFindCollidersOnTheMasksLayers()
    {
        // The circle reaches x = 2 + 0.6 = 2.6, just past near's edge at 2.5. The radius of 0.4
        // below stops at 2.4 and misses.
        Assert.Same(near.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(2, 0), 0.6f, ~0));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(2, 0), 0.4f, ~0));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(2, 0), 0.6f, 1 << 11));
        Assert.Same(zone.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(0.5f, 5), ~0));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 7), ~0));
    }

    [Fact]
    public void BoundsAreTheWorldBoxOfTheShape()
    {
        near.Transform.LocalScale = new Vector3(2, 1, 1);
        // Read straight after scaling, without a step. The box is centred on x = 3 and now 2 wide,
        // so it starts at x = 2; X and Y are the corner with the lowest values.
        var b = near.GetComponent<BoxCollider2D>()!.Bounds;
        Assert.Equal(2f, b.X, 4);
        Assert.Equal(-0.5f, b.Y, 4);
        Assert.Equal(2f, b.Width, 4);
        Assert.Equal(1f, b.Height, 4);
        var circle = new GameObject("c").AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        circle.Offset = new Vector2(1, 0);
        // The offset moves the centre to (1, 0), and the radius of 0.5 gives a square with sides
        // of 1 around it.
        Assert.Equal(new Rect(0.5f, -0.5f, 1, 1), circle.Bounds);
    }

    [Fact]
    public void ScaledAndCapsuleShapesAreHitWhereTheyAre()
    {
        near.Transform.LocalScale = new Vector3(2, 1, 1); // now from x = 2 to 4
        h.Steps(1);
        Assert.Equal(2f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10).Distance, 2);

        var capsule = new GameObject("capsule");
        capsule.Transform.Position = new Vector3(0, -5, 0);
        var cc = capsule.AddComponent<CapsuleCollider2D>();
        // The capsule is queried without a step after it is created, and again after its size and
        // direction change.
        cc.Size = new Vector2(1, 3);
        // Vertical: from y = -6.5 to -3.5, round at the ends, 1 wide.
        Assert.Equal(3.5f, Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY, 10).Distance, 2);
        // Across the middle the capsule is 1 wide, so its left side is at x = -0.5, which is 0.3
        // from the start at -0.8.
        Assert.Equal(0.3f, Physics2D.Raycast(new Vector2(-0.8f, -5), Vector2.UnitX, 10).Distance, 2);
        cc.Size = new Vector2(3, 1);
        cc.Direction = CapsuleDirection2D.Horizontal; // from y = -5.5 to -4.5
        Assert.Equal(4.5f, Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY, 10).Distance, 2);
    }
}
