/*
 * Checks the scene-graph maths and look-ups of live objects: angle wrapping, world pose through a
 * parent, and component searches up and down the tree. Each test builds its own objects while a
 * headless harness is held open, and the harness is disposed after the test. World values are
 * compared with a small tolerance because rotations go through floating point.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Core;

/// <summary>
/// xUnit does not run tests of one named collection in parallel with each other.
/// </summary>
[Collection("journal")]
public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHarness h = new();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(-0.00001f, 0f)]
    [InlineData(725f, 5f)]
    public void EulerAnglesReadBackInZeroTo360(float set, float expected)
    {
        var t = new GameObject().Transform;
        t.LocalEulerAngles = new Vector3(0, 0, set);
        var z = t.EulerAngles.Z;
        // In float, -0.00001 + 360 rounds to 360 itself, so plain wrapping would fail this upper
        // bound.
        Assert.InRange(z, 0f, 359.9999f);
        // The difference is taken as an angle, so a reading just under 360 still counts as close
        // to 0.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(z, expected)) < 1e-3f, $"{set} read back as {z}");
    }

    [Fact]
    public void ChildFollowsParentAndDetachingKeepsTheWorldPose()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        parent.Position = new Vector3(5, 5, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        // Scale, then rotate, then move: (1, 0) becomes (2, 0), then (0, 2) after 90 degrees, then
        // (5, 7).
        AssertNear(new Vector3(5, 7, 0), child.Position);

        child.SetParent(null);
        // The local values must be rewritten on detaching, since the parent's move, turn and scale
        // no longer apply.
        AssertNear(new Vector3(5, 7, 0), child.Position);
        Assert.Equal(90f, child.EulerAngles.Z, 3);
        AssertNear(new Vector3(2, 2, 1), child.LocalScale);
        Assert.Contains(child.GameObject, SceneManager.GetActiveScene().RootObjects);
    }

    [Fact]
    public void ComponentLookUpsSearchChildrenAndParents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var deep = leaf.AddComponent<Recorder>();
        var top = root.AddComponent<Linker>();
        Assert.Same(deep, root.GetComponentInChildren<Recorder>());
        Assert.Same(top, leaf.GetComponentInParent<Linker>());
        mid.SetActive(false);
        // The leaf itself is still switched on; its inactive parent is enough to hide it from the
        // default search.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(deep, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsOfType<Recorder>());
        Assert.Single(EngineObject.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
