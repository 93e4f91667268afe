/*
 * Checks that a skeleton description becomes bone objects, that two-bone limbs bend to reach
 * targets, and that sprite parts are drawn in order with the right material. Arm describes the one
 * limb used throughout, and Character turns it into a live object with registered sprites. Tests
 * move the "Target" object, step the harness so the limb is solved, then read bone positions
 * through the renderer. The last two tests call the builder and the validator without the
 * Character helper.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Animation;

public sealed class SkeletonTests : IDisposable
{
    /// <summary>
    /// A registry of its own gives Character somewhere to register its three sprites for each test.
    /// </summary>
    private readonly HeadlessHarness h = new(new EngineOptions { RethrowExceptions = true, LogToConsole = false, Assets = new AssetRegistry() });

    public void Dispose() => h.Dispose();

    /// <summary>A shoulder at (0, 1) with an upper arm and a forearm of 1 m each, pointing right; limb group "IK".</summary>
    private static Skeleton Arm(bool bendPositive = true) => new Skeleton("arm")
        .AddBone("Body", null, new Vector2(0f, 1f))
        .AddBone("Upper", "Body", Vector2.Zero, 0f, 1f)
        .AddBone("Fore", "Upper", new Vector2(1f, 0f), 0f, 1f)
        .AddBone("Hand", "Fore", new Vector2(1f, 0f))
        .AddPart("Body", "body", Vector2.Zero, 0)
        .AddPart("Fore", "fore", new Vector2(0.5f, 0f), 2)
        .AddPart("Upper", "upper", new Vector2(0.5f, 0f), 1)
        .AddLimb(new LimbDefinition("IK", "arm", "Upper", "Fore", "Hand", "Target", bendPositive));

    /// <summary>
    /// The sprites are registered and the skeleton assigned before activation, so both are there
    /// when the renderer wakes. Bones, "Target" and "IK" can be looked up as soon as this returns.
    /// </summary>
    private (GameObject Root, SkinnedMeshRenderer Renderer) Character(Skeleton skeleton)
    {
        foreach (var name in new[] { "body", "upper", "fore" }) h.Runtime.Assets.Register(name, AnimFixtures.Sprite(name));
        var go = new GameObject("archer");
        go.SetActive(false);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.skeleton = skeleton;
        go.SetActive(true);
        return (go, r);
    }

    /// <summary>
    /// The shoulder is at (0, 1) and the limb is 2 m long when straight. The targets lie about
    /// 1.44, 0.94 and 1.12 m from it, all within reach, so the elbow must bend and its side can be
    /// tested.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1.8f, true)]
    [InlineData(0.5f, 0.2f, false)]
    [InlineData(-1.0f, 1.5f, true)]
    public void TheLimbReachesAReachableTargetAndBendsTheChosenWay(float x, float y, bool bendPositive)
    {
        var (root, r) = Character(Arm(bendPositive));
        var target = root.Transform.Find("Target")!;
        target.Position = new Vector3(x, y, 0f);
        h.Step();
        var hand = r.GetBone("Hand")!;
        Assert.True(Vector3.Distance(hand.Position, target.Position) < 1e-3f, $"hand at {hand.Position}");
        // The elbow lies on the chosen side of the shoulder-to-target line.
        var shoulder = r.GetBone("Upper")!.Position.XY();
        var elbow = r.GetBone("Fore")!.Position.XY();
        var line = target.Position.XY() - shoulder;
        // This is the 2D cross product of the target line and the shoulder-to-elbow vector,
        // positive when the elbow lies anticlockwise of the line. A line (1, 0) with the elbow at
        // (0.5, 0.5) gives 0.5.
        var side = line.X * (elbow - shoulder).Y - line.Y * (elbow - shoulder).X;
        Assert.Equal(bendPositive, side > 0f);
    }

    [Fact]
    public void AnUnreachableTargetIsPointedAtWithAStraightLimb()
    {
        var (root, r) = Character(Arm());
        // The target is 5 m above the shoulder but the limb spans only 2 m, so a straight limb
        // puts the hand at (0, 1 + 2).
        root.Transform.Find("Target")!.Position = new Vector3(0f, 6f, 0f);
        h.Step();
        Assert.True(Vector3.Distance(r.GetBone("Hand")!.Position, new Vector3(0f, 3f, 0f)) < 1e-2f);
    }

    [Fact]
    public void WithItsGroupSwitchedOffTheLimbKeepsTheAngleTheGameGivesIt()
    {
        var (root, r) = Character(Arm());
        var target = root.Transform.Find("Target")!;
        target.Position = new Vector3(1f, 2f, 0f);
        h.Step();
        var group = root.Transform.Find("IK")!.GameObject;
        // The limb's solver sits on the "IK" object, so switching that object off hands the bones
        // back to whoever sets their rotation.
        group.SetActive(false);
        var upper = r.GetBone("Upper")!;
        upper.LocalRotation = MathUtil.RotationZ(-40f);
        // The target moves while the group is off, so a solver still running would overwrite the
        // -40 degrees set above.
        target.Position = new Vector3(-1f, 0f, 0f);
        h.Step(3);
        // Euler angles read back in the range from 0 to 360, so -40 appears as 320.
        Assert.Equal(320f, MathUtil.ToEulerDegrees(upper.LocalRotation).Z, 2);

        group.SetActive(true);
        h.Step();
        Assert.True(Vector3.Distance(r.GetBone("Hand")!.Position, target.Position) < 1e-3f);
    }

    [Fact]
    public void AMirroredCharacterStillReachesItsTarget()
    {
        var (root, r) = Character(Arm());
        // A negative X scale reverses the sense of rotation under the root, so angles solved as if
        // unmirrored would swing the hand away from the target. The target is placed in world
        // space after the flip, about 1.58 m from the shoulder and within reach.
        root.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var target = root.Transform.Find("Target")!;
        target.Position = new Vector3(-1.5f, 0.5f, 0f);
        h.Step();
        Assert.True(Vector3.Distance(r.GetBone("Hand")!.Position, target.Position) < 1e-3f);
    }

    [Fact]
    public void TheRendererDrawsActivePartsInOrderAndTheFlashMaterialAsASilhouette()
    {
        var (root, r) = Character(Arm());
        h.Step();
        var g = new RecordingGraphics();
        r.Render(g);
        // Arm adds "Fore" before "Upper" but gives them orders 2 and 1, so this result shows that
        // the order number decides, not the order of adding.
        Assert.Equal(new[] { "body-tex", "upper-tex", "fore-tex" }, g.Quads.Select(q => q.Texture!.Name));
        Assert.All(g.Quads, q => Assert.Equal(Color.White, q.Tint));

        // A flash swaps in a white texture that keeps the sprite's alpha, and the quad's tint
        // supplies the colour. Tinting the sprite's own texture would leave its picture visible.
        r.Material = new Material("hit") { Flash = true, FlashColor = Color.Red };
        g.Quads.Clear();
        r.Render(g);
        Assert.All(g.Quads, q => Assert.Equal(Color.Red, q.Tint));
        var silhouette = g.Quads[0].Texture!;
        Assert.Equal(new Color(1f, 1f, 1f, 1f), silhouette.GetPixel(0, 0));
        Assert.Equal(0.5f, silhouette.GetPixel(99, 0).A, 2); // the shape's own alpha

        r.Material = new Material("tinted") { Tint = new Color(0.5f, 0.5f, 0.5f) };
        // A part follows the active state of its bone's object, so hiding the forearm drops just
        // its quad.
        r.GetBone("Fore")!.GameObject.SetActive(false);
        g.Quads.Clear();
        r.Render(g);
        Assert.Equal(new[] { "body-tex", "upper-tex" }, g.Quads.Select(q => q.Texture!.Name));
        Assert.Equal(0.5f, g.Quads[0].Tint.R);
        _ = root;
    }

    [Fact]
    public void BonesFollowTheSkeletonAndExistingOnesAreKept()
    {
        var template = GameObject.CreateTemplate("enemy");
        var kept = GameObject.CreateTemplate("Body");
        // Passing false keeps the local placement instead of preserving the world position.
        kept.Transform.SetParent(template.Transform, false);
        kept.Transform.LocalPosition = new Vector3(5f, 5f, 0f);
        var bones = SkeletonBuilder.Build(template, Arm());
        Assert.Same(kept.Transform, bones[0]);
        // The skeleton puts "Body" at (0, 1), so finding (5, 5) shows that a bone matched by name
        // keeps its own placement.
        Assert.Equal(new Vector3(5f, 5f, 0f), bones[0].LocalPosition);
        // The built array follows the order of the AddBone calls, so index 3 is "Hand".
        Assert.Equal("Body/Upper/Fore/Hand", bones[3].PathFrom(template.Transform));
        Assert.NotNull(template.Transform.Find("IK")!.GameObject.GetComponent<LimbSolver2D>());

        // A copy of the template keeps one set of bones and one solver, wired into the copy.
        var copy = EngineObject.Instantiate(template);
        var renderer = copy.AddComponent<SkinnedMeshRenderer>();
        // The copy already holds bones and a solver from the template, so assigning a skeleton
        // must reuse them by name, not add a second set.
        renderer.Skeleton = Arm();
        Assert.Single(copy.Transform.Find("IK")!.GameObject.GetComponents<LimbSolver2D>());
        // The solver's root must be the copy's own bone; a reference left pointing into the
        // template would bend the wrong arm.
        Assert.Same(copy.Transform.Find("Body/Upper"), copy.Transform.Find("IK")!.GameObject.GetComponent<LimbSolver2D>()!.root);
    }

    [Fact]
    public void ASkeletonWithBrokenBonesNamesEveryProblem()
    {
        // One skeleton carries several separate mistakes: an unknown parent, a duplicate name, a
        // part on an unknown bone and a limb with missing bones. Validate has to collect them all
        // and not stop at the first.
        var s = new Skeleton("bad")
            .AddBone("A", "Missing", Vector2.Zero)
            .AddBone("A", null, Vector2.Zero)
            .AddPart("Nope", "x", Vector2.Zero, 0)
            .AddLimb(new LimbDefinition("IK", "l", "A", "B", "C", "T", true));
        var problems = s.Validate();
        Assert.Contains(problems, p => p.Contains("no parent bone named 'Missing'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("a second bone named 'A'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("parts[0]: no bone named 'Nope'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("no mid bone named 'B'", StringComparison.Ordinal));
    }
}
