/*
 * Loads a scene from JSON whose components name animation assets, then runs it to see that scene
 * data, assets and engine fit together. The constructor prepares this for each test in a fixed
 * order: fill the registry, write the scene file, add the scene source, load the scene. One test
 * follows an archer through an attack and the other a particle burst until it has died out.
 * ArcherCalls sits on the archer and records the calls made by the attack clip's events.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Animation;

/// <summary>The operations the sample attack clip calls.</summary>
public sealed class ArcherCalls : Behaviour
{
    public int arrows;
    public int phase;
    /// <summary>
    /// Filled by the loader from { "ref": "arm" }, which points to the object whose id is "arm",
    /// here UpperArm.
    /// </summary>
    public Transform? arm;
    public void ThrowArrow() => arrows++;
    public void SetPhase(int value) => phase = value;
}

/// <summary>A character and an emitter written as scene data, naming the sample animation assets.</summary>
public sealed class AnimationSceneDataTests : IDisposable
{
    /// <summary>
    /// The archer lists only Hip, Chest and UpperArm, leaving the other bones to the skeleton. The
    /// emitter's rate is 0, so its particles come from the burst of 12 alone.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "Archer", "position": [2, 0],
              "components": [
                { "type": "SkinnedMeshRenderer", "skeleton": "sample_archer", "material": "sample_base", "sortingOrder": 3 },
                { "type": "Animator", "controller": "sample_archer" },
                { "type": "ArcherCalls", "arm": { "ref": "arm" } } ],
              "children": [
                { "name": "Hip", "position": [0, 0.9],
                  "children": [ { "name": "Chest", "position": [0, 0.3],
                    "children": [ { "name": "UpperArm", "id": "arm", "position": [0, 0.35], "rotation": -80 } ] } ] } ] },
            { "name": "Sparks", "position": [0, 3],
              "components": [
                { "type": "ParticleSystem", "looping": false, "duration": 0.5, "rateOverTime": 0, "startLifetime": 0.4,
                  "bursts": [ { "time": 0, "count": 12 } ], "startColor": "#ffcc33",
                  "colorOverLifetime": [ { "time": 0, "color": "#ffffff" }, { "time": 1, "color": "#ffffff00" } ] } ] }
          ]
        }
        """;

    private readonly string root = Path.Combine(Path.GetTempPath(), $"kunai-animscene-{Guid.NewGuid():N}");
    private readonly HeadlessHarness h;

    public AnimationSceneDataTests()
    {
        var assets = new AssetRegistry();
        AnimationData.LoadDirectory(AnimationDataTests.Samples, assets);
        // The samples refer to sprites by these names, so generated images are registered in place
        // of artwork.
        foreach (var name in new[] { "sample_quiver", "sample_chest", "sample_chest_draw", "sample_limb" }) assets.Register(name, AnimFixtures.Sprite(name));
        h = new HeadlessHarness(new EngineOptions { RethrowExceptions = true, LogToConsole = false, Assets = assets });
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The scene name "archer" used for loading matches this file's name under the scenes
        // folder.
        File.WriteAllText(Path.Combine(root, "scenes", "archer.json"), Scene);
        // The assembly is passed in so that the type name "ArcherCalls" in the JSON can be found.
        h.Runtime.Scenes.AddSource(new JsonSceneSource(root, new ComponentTypes(typeof(ArcherCalls).Assembly), assets, ProjectSettings.Default));
        // On failure the recent log lines become the assertion message, which shows why the scene
        // did not load.
        Assert.True(h.Runtime.Scenes.LoadImmediately("archer"), string.Join("\n", h.Log.RecentLines));
    }

    public void Dispose()
    {
        h.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void TheCharacterKeepsItsDataBonesAddsTheRestAndPlaysItsControllersEvents()
    {
        var archer = h.Runtime.Find("Archer")!;
        var calls = archer.GetComponent<ArcherCalls>()!;
        var renderer = archer.GetComponent<SkinnedMeshRenderer>()!;
        // The bone is the object from the scene file, not a duplicate made by the renderer.
        Assert.Same(calls.arm, renderer.GetBone("UpperArm"));
        // ForeArm and Hand do not occur in the scene file, so finding them proves that the
        // skeleton added them.
        Assert.NotNull(archer.Transform.Find("Hip/Chest/UpperArm/ForeArm/Hand"));
        Assert.NotNull(archer.Transform.Find("IK")!.GameObject.GetComponent<LimbSolver2D>());

        var anim = archer.GetComponent<Animator>()!;
        anim.SetBool("OnAttack", true);
        h.StepSeconds(0.3f);
        anim.SetTrigger("Attack");
        // 0.7 s outlasts the 0.6 s attack clip, so both events have fired once and the state is
        // back at Aim.
        h.StepSeconds(0.7f);
        Assert.Equal(1, calls.arrows);
        Assert.Equal(2, calls.phase);
        Assert.Equal("Aim", anim.GetCurrentStateName());

        // The attack switched the quiver off; the aim clip does not animate it, so it stays off and is not drawn.
        Assert.False(renderer.GetBone("Quiver")!.GameObject.ActiveSelf);
        var g = new RecordingGraphics();
        renderer.Render(g);
        Assert.Equal(3, g.Quads.Count);
    }

    [Fact]
    public void TheEmitterFromDataBurstsOnceAndDiesOut()
    {
        var sparks = h.Runtime.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        h.Step();
        Assert.Equal(12, sparks.ParticleCount);
        var g = new RecordingGraphics();
        sparks.Render(g);
        // The start colour's green is cc, 204 of 255 or 0.8, and the lifetime colour multiplies it
        // by 1, changing only alpha.
        Assert.All(g.Quads, q => Assert.Equal(0.8f, q.Tint.G, 1));
        // By now both the 0.5 s duration and the 0.4 s particle lifetime are over, so nothing can
        // still be alive.
        h.StepSeconds(0.5f);
        Assert.False(sparks.IsAlive());
    }
}
