/*
 * Setup builds one scene in a headless harness, and SteadyFrame then advances it by one step per
 * measured call, so the harness is shared state that lives from Setup until Cleanup. The
 * characters share a single skeleton, animator controller and sprite; their animators, limbs and
 * step counters are their own. Setup also steps the scene for a while and switches the characters
 * to running, so the measured frames start from a scene already in motion. Drawing ends in
 * NullGraphics, which leaves the engine's own work as what is measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KunaiRun.Engine;

namespace KunaiRun.Bench;

/// <summary>
/// One steady frame of animated characters (animator, skinned parts, a limb solver) and particle emitters,
/// drawn through a backend that discards everything. The allocated column should read 0 B.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private const int Characters = 20;
    private const int Emitters = 10;
    private HeadlessHarness harness = null!;

    [GlobalSetup]
    public void Setup()
    {
        var assets = new AssetRegistry();
        harness = new HeadlessHarness(new EngineOptions { Assets = assets, LogToConsole = false });
        harness.Runtime.Rendering.Backend = new NullGraphics();
        // The name under which the sprite is registered must equal the one the skeleton's AddPart
        // calls use, since the parts refer to it by name.
        var sprite = Painted("part");
        assets.Register("part", sprite);

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 20f;

        // "Target" is no bone of this skeleton: the limb definition alone names it, and Setup
        // later looks it up as a child of each character. Renaming it here means renaming it there
        // too.
        var skeleton = new Skeleton("bench")
            .AddBone("Hip", null, new Vector2(0f, 1f))
            .AddBone("Chest", "Hip", new Vector2(0f, 0.3f))
            .AddBone("Upper", "Chest", new Vector2(0f, 0.3f), -80f, 0.3f)
            .AddBone("Fore", "Upper", new Vector2(0.3f, 0f), 0f, 0.3f)
            .AddBone("Hand", "Fore", new Vector2(0.3f, 0f))
            .AddPart("Hip", "part", Vector2.Zero, 0)
            .AddPart("Chest", "part", new Vector2(0f, 0.2f), 1)
            .AddPart("Upper", "part", new Vector2(0.15f, 0f), 2)
            .AddPart("Fore", "part", new Vector2(0.15f, 0f), 3)
            .AddLimb(new LimbDefinition("IK", "arm", "Upper", "Fore", "Hand", "Target", true));

        // Each curve ends on the value it began with (1 to 1.05 to 1, -5 to 5 to -5), so the loop
        // closes without a jump. The scale curve stays at 1: it is work for the animator without a
        // visible change.
        var run = new AnimationClip("run") { Loop = true, Length = 0.6f }
            .AddCurve("Hip", "position.y", new Keyframe(0f, 1f, KeyInterpolation.Ease), new Keyframe(0.3f, 1.05f, KeyInterpolation.Ease), new Keyframe(0.6f, 1f))
            .AddCurve("Hip/Chest", "rotation", new Keyframe(0f, -5f), new Keyframe(0.3f, 5f), new Keyframe(0.6f, -5f))
            .AddCurve("Hip/Chest", "scale.x", new Keyframe(0f, 1f), new Keyframe(0.6f, 1f))
            .AddEvent(0.3f, "Step");
        var idle = new AnimationClip("idle") { Loop = true, Length = 1f }
            .AddCurve("Hip", "position.y", new Keyframe(0f, 1f), new Keyframe(0.5f, 1.02f), new Keyframe(1f, 1f));
        var controller = new AnimatorController("bench");
        controller.AddParameter("Running", AnimatorControllerParameterType.Bool);
        controller.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        // Both ways hang on the same Bool, so a character stays in whichever state Running selects
        // until the value is changed.
        controller.AddState("Idle", idle).AddTransition("Run").If("Running").WithDuration(0.1f);
        controller.AddState("Run", run).AddTransition("Idle").IfNot("Running").WithDuration(0.1f);

        for (var i = 0; i < Characters; i++)
        {
            var go = new GameObject("ninja" + i);
            // The object is inactive while its parts are added, so the skeleton and the controller
            // are assigned before it becomes active.
            go.SetActive(false);
            go.Transform.Position = new Vector3(i - Characters / 2f, 0f, 0f);
            go.AddComponent<SkinnedMeshRenderer>().skeleton = skeleton;
            go.AddComponent<Animator>().controller = controller;
            go.AddComponent<Stepper>();
            go.SetActive(true);
            // Looked up only after activation, and it must exist by then, or this line throws. The
            // first character stands at x -10, which puts its target at (-9.6, 1.5).
            go.Transform.Find("Target")!.Position = go.Transform.Position + new Vector3(0.4f, 1.5f, 0f);
        }
        for (var i = 0; i < Emitters; i++)
        {
            var go = new GameObject("fx" + i);
            go.Transform.Position = new Vector3(i - Emitters / 2f, 2f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            // At 60 a second and 0.8 s of life, the rate alone holds about 48 particles alive per
            // emitter; the burst adds 10.
            ps.rateOverTime = 60f;
            ps.startLifetime = 0.8f;
            ps.gravityModifier = 0.3f;
            ps.bursts = new[] { new ParticleBurst(0f, 10) };
            ps.duration = 1f;
            ps.colorOverLifetime = new[] { new ParticleColorKey(0f, Color.White), new ParticleColorKey(1f, Color.Clear) };
            ps.Play();
        }
        // Warm up: bind everything, fill the particle arrays, pass through a transition and back.
        harness.Step(120);
        // Nothing sets Running back to false, so the measured frames show the characters in Run,
        // with its footstep event firing.
        foreach (var a in EngineObject.FindObjectsOfType<Animator>()) a.SetBool("Running", true);
        harness.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => harness.Dispose();

    /// <summary>One whole frame: animators, solvers, particles, drawing.</summary>
    [Benchmark]
    public void SteadyFrame() => harness.Step();

    private static Sprite Painted(string name)
    {
        var tex = new Texture2D(name, 16, 32);
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 16; x++) tex.SetPixel(x, y, new Color(0.05f, 0.05f, 0.06f));
        return new Sprite(name, tex, 100f);
    }

    /// <summary>Receives the run clip's footstep event.</summary>
    public sealed class Stepper : Behaviour
    {
        public int steps;
        /// <summary>
        /// The name has to match the "Step" event of the run clip.
        /// </summary>
        public void Step() => steps++;
    }

    private sealed class NullGraphics : IGraphicsBackend
    {
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public int Quads;
        public void BeginWorld(Vector2 center, float orthographicSize, Rect viewportPixels) { }
        public void BeginScreen() { }
        public void End() { }
        public void DrawQuad(Texture2D? texture, in Quad quad, Color tint) => Quads++;
        public void DrawTriangles(ReadOnlySpan<Vector2> points, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color) { }
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => Vector2.Zero;
    }
}
