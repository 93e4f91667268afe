/*
 * Checks how animation JSON becomes clips, controllers, skeletons and materials in an asset
 * registry, and how mistakes in it are reported. Two tests load the sample folder that lies beside
 * the test assembly, one inspecting the loaded values and the other running them on a character.
 * The other two feed in faulty JSON, through a temporary folder or directly as a string, and
 * compare the collected problems. Loading a folder is all or nothing: a single faulty file keeps
 * the valid ones out of the registry too.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Animation;

public sealed class AnimationDataTests : IDisposable
{
    /// <summary>
    /// The GUID keeps parallel runs apart. The path is only a name until Write creates the folder.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "kunai-anim-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write no files never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
    }

    /// <summary>
    /// Internal rather than private because the scene data tests load the same samples.
    /// </summary>
    internal static string Samples => Path.Combine(AppContext.BaseDirectory, "Animation", "Samples");

    private void Write(string relative, string json)
    {
        var path = Path.Combine(temp, relative);
        // The relative path includes a kind folder such as "clips", which must exist before the
        // file can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void TheSampleFilesLoadAndRegisterByName()
    {
        var registry = new AssetRegistry();
        var loaded = AnimationData.LoadDirectory(Samples, registry);
        Assert.Equal(2, loaded.Clips.Count);

        var attack = registry.Require<AnimationClip>("sample_attack");
        Assert.False(attack.Loop);
        Assert.Equal(0.6f, attack.Length);
        Assert.Equal(new[] { "ThrowArrow", "SetPhase" }, attack.Events.Select(e => e.FunctionName));
        Assert.Equal(2, attack.Events[1].IntParameter);
        // "color" becomes one curve per channel; the "#ffffff" key is opaque, the last one half transparent.
        var alpha = attack.Curves.Single(c => c.Property == AnimatedProperty.ColorA);
        // 0.3 s is half of the 0.6 s clip, and half way from alpha 1 to 0.5 lies 0.75.
        Assert.Equal(0.75f, alpha.Evaluate(0.3f), 3);
        Assert.Equal(KeyInterpolation.Step, attack.Curves.Single(c => c.Property == AnimatedProperty.Active).Keys[0].Interpolation);
        Assert.Equal("BoxCollider2D", attack.Curves.Single(c => c.Property == AnimatedProperty.Enabled).ComponentType);

        var controller = registry.Require<AnimatorController>("sample_archer");
        // Same, not Equal: the state must hold the very clip that is registered, not a second copy
        // of it.
        Assert.Same(registry.Get<AnimationClip>("sample_idle"), controller.FindState("Aim")!.Clip);
        Assert.Equal(0.5f, controller.FindState("Aim")!.Speed);
        Assert.True(controller.FindState("Shoot")!.Transitions[0].HasExitTime);
        Assert.False(controller.AnyStateTransitions[0].CanTransitionToSelf);
        Assert.Equal(1f, controller.Parameters.Single(p => p.Name == "VelocityDir").DefaultFloat);

        // The controller above is registered under this name as well, so assets are told apart by
        // type and name together.
        var skeleton = registry.Require<Skeleton>("sample_archer");
        Assert.Equal("Hip/Chest/UpperArm/ForeArm", skeleton.PathOf("ForeArm"));
        Assert.Equal(new Vector2(0.9f, 1f), skeleton.Parts[3].Scale);
        Assert.False(skeleton.Limbs[0].BendPositive);
        Assert.True(registry.Require<Material>("sample_hit").Flash);
    }

    [Fact]
    public void EveryProblemOfEveryFileIsReportedAndNothingIsRegistered()
    {
        // Valid on its own. It is here so the last assertion can show that its neighbours' faults
        // keep it out.
        Write("clips/good.json", """{ "loop": true, "curves": [ { "path": "", "property": "position.x", "keys": [ { "time": 0, "value": 1 } ] } ] }""");
        // Several faults in one file, at different depths, show that reading goes on after the
        // first one and that each message carries the path to its value.
        Write("clips/bad.json", """
            { "loop": "yes",
              "curves": [
                { "path": "", "property": "wobble", "keys": [ { "time": 0, "value": 1 } ] },
                { "path": "", "property": "rotation", "keys": [ { "time": "soon", "value": 1, "interpolation": "bouncy" } ] } ],
              "events": [ { "time": 0.1 } ] }
            """);
        Write("controllers/c.json", """
            { "parameters": [ { "name": "Go", "type": "boolean" } ],
              "states": [ { "name": "A", "clip": "missing", "transitions": [ { "to": "B", "conditions": [ { "parameter": "Go", "mode": "sometimes" } ] } ] } ] }
            """);
        Write("skeletons/s.json", """{ "bones": [ { "name": "A", "parent": "Nobody" } ], "parts": [ { "bone": "A" } ] }""");
        Write("materials/m.json", """{ "tint": "purple" }""");
        // The text breaks off after the colon, so this file fails in the JSON parser itself,
        // before any field is looked at.
        Write("materials/broken.json", """{ "tint": """);

        var registry = new AssetRegistry();
        var e = Assert.Throws<SceneLoadException>(() => AnimationData.LoadDirectory(temp, registry));
        string[] expected =
        [
            "bad.json: loop: expected true or false",
            "bad.json: curves[0].property: 'wobble' is not an animatable property",
            "bad.json: curves[1].keys[0].time: expected a number, found \"soon\"",
            "bad.json: curves[1].keys[0].interpolation: 'bouncy' is not one of step, linear, ease",
            "bad.json: events[0].function: missing",
            "c.json: parameters[0].type: 'boolean' is not one of bool, float, int, trigger",
            "c.json: states[0] 'A'.clip: no clip named 'missing'",
            "c.json: states[0] 'A'.transitions[0].conditions[0].mode: 'sometimes' is not one of",
            "s.json: parts[0].sprite: missing",
            "m.json: tint: expected a colour",
            "broken.json: not valid JSON",
        ];
        // Each expected text need only occur within some problem, so messages may say more and
        // further problems do not fail the test.
        foreach (var text in expected) Assert.Contains(e.Problems, p => p.Contains(text, StringComparison.Ordinal));
        Assert.Null(registry.Get<AnimationClip>("good"));
    }

    [Fact]
    public void ControllerWiringIsCheckedAfterReading()
    {
        // Each value here is readable by itself; what fails is how they refer to each other: an
        // absent default state, an absent target, and a bool-style condition on a float.
        var json = """
            { "parameters": [ { "name": "Speed", "type": "float" } ],
              "defaultState": "Nope",
              "states": [ { "name": "A", "transitions": [ { "to": "Z", "conditions": [ { "parameter": "Speed", "mode": "if" } ] } ] } ] }
            """;
        // The clip lookup finds nothing, which does no harm because state A names no clip. The
        // file name only labels the exception.
        var e = Assert.Throws<SceneLoadException>(() => AnimationData.ParseController(json, "ctl.json", _ => null));
        Assert.Equal("ctl.json", e.File);
        Assert.Contains(e.Problems, p => p.Contains("defaultState: no state named 'Nope'", StringComparison.Ordinal));
        Assert.Contains(e.Problems, p => p.Contains("no state named 'Z'", StringComparison.Ordinal));
        Assert.Contains(e.Problems, p => p.Contains("'If' does not apply to the float parameter 'Speed'", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoadedControllerAndSkeletonAnimateACharacter()
    {
        var registry = new AssetRegistry();
        AnimationData.LoadDirectory(Samples, registry);
        using var h = new HeadlessHarness(new EngineOptions { RethrowExceptions = true, LogToConsole = false, Assets = registry });
        var go = new GameObject("archer");
        // The object stays inactive while it is put together, so that skeleton, material and
        // controller are all in place when it is switched on.
        go.SetActive(false);
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        renderer.skeleton = registry.Require<Skeleton>("sample_archer");
        renderer.material = registry.Require<Material>("sample_base");
        var anim = go.AddComponent<Animator>();
        anim.controller = registry.Require<AnimatorController>("sample_archer");
        go.SetActive(true);
        go.Transform.Find("IK")!.GameObject.SetActive(false); // let the clip turn the arm

        h.StepSeconds(0.25f);
        var arm = go.Transform.Find("Hip/Chest/UpperArm")!;
        // The target is about -75 degrees. DeltaAngle from 0 gives a signed angle, so 285 would
        // also be read as -75.
        Assert.InRange(MathUtil.DeltaAngle(0f, MathUtil.ToEulerDegrees(arm.LocalRotation).Z), -78f, -72f);
        anim.SetBool("OnAttack", true);
        h.StepSeconds(0.3f);
        Assert.Equal("Aim", anim.GetCurrentStateName());
        // A single frame must be enough to leave Aim for Dead.
        anim.SetBool("Die", true);
        h.Step();
        Assert.Equal("Dead", anim.GetCurrentStateName());
    }
}
