/*
 * Gives the animation tests their common parts, so that each test states only what it checks.
 * Controller builds a small state machine and Animated puts a controller on a fresh object, which
 * the test then advances through its own harness. The behaviours in between receive what the
 * animator sends, events in one case and colour or sprite values in the other. The graphics
 * backend stores submitted quads in a list instead of drawing them.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Animation;

/// <summary>Counts the animation events it receives.</summary>
public sealed class EventCounter : Behaviour
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Only Hit raises this; Count and Say leave their trace in calls alone.
    /// </summary>
    public int hits;

    public void Hit() { hits++; calls.Add($"Hit@{Time.Elapsed:0.###}"); }
    public void Count(int n) => calls.Add($"Count:{n}");
    public void Say(string text) => calls.Add($"Say:{text}");
    /// <summary>
    /// Switches off the object that carries the animator while its event is still being handled.
    /// </summary>
    public void Deactivate() => GameObject.SetActive(false);
}

/// <summary>Anything with a colour and a sprite, standing in for a sprite renderer.</summary>
public sealed class Tintable : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }
}

internal static class AnimFixtures
{
    /// <summary>Idle (loop) and Run (loop) on "Running"; Attack on the trigger "Attack" from any state, back to Idle at its end.</summary>
    public static AnimatorController Controller(AnimationClip? idle = null, AnimationClip? run = null, AnimationClip? attack = null)
    {
        // The default clips have no curves or events, so only their lengths and looping affect a
        // test.
        idle ??= new AnimationClip("idle") { Loop = true, Length = 1f };
        run ??= new AnimationClip("run") { Loop = true, Length = 0.5f };
        attack ??= new AnimationClip("attack") { Length = 0.5f };
        var c = new AnimatorController("test");
        c.AddParameter("Running", AnimatorControllerParameterType.Bool);
        c.AddParameter("Attack", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddState("Idle", idle).AddTransition("Run").If("Running");
        c.AddState("Run", run).AddTransition("Idle").IfNot("Running");
        // Exit time is a fraction of the clip, so 1 means the end: 0.5 s with the default attack
        // clip.
        c.AddState("Attack", attack).AddTransition("Idle").AfterExitTime(1f);
        var any = c.AddAnyStateTransition("Attack").If("Attack");
        // While Attack plays, a second trigger must not restart it; the trigger stays set instead.
        any.CanTransitionToSelf = false;
        return c;
    }

    public static (GameObject, Animator) Animated(AnimatorController controller, string name = "hero")
    {
        // No frame has run when this returns, so a test can still add the children and components
        // its curves and events aim at.
        var go = new GameObject(name);
        var anim = go.AddComponent<Animator>();
        anim.Controller = controller;
        return (go, anim);
    }

    public static Sprite Sprite(string name, int w = 100, int h = 50)
    {
        var tex = new Texture2D(name + "-tex", w, h);
        // The left half is opaque and the right half half transparent: at width 100, columns 0 to
        // 49 have alpha 1 and 50 to 99 have 0.5.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) tex.SetPixel(x, y, new Color(0.1f, 0.1f, 0.1f, x < w / 2 ? 1f : 0.5f));
        return new Sprite(name, tex);
    }
}

/// <summary>Records what renderers draw.</summary>
public sealed class RecordingGraphics : IGraphicsBackend
{
    /// <summary>
    /// Kept in the order of submission and not cleared by BeginWorld or End, so quads of several
    /// renders add up.
    /// </summary>
    public readonly List<(Texture2D? Texture, Quad Quad, Color Tint)> Quads = new();

    public int ScreenWidth => 1280;
    public int ScreenHeight => 720;
    public void BeginWorld(Vector2 center, float orthographicSize, Rect viewportPixels) { }
    public void BeginScreen() { }
    public void End() { }
    public void DrawQuad(Texture2D? texture, in Quad quad, Color tint) => Quads.Add((texture, quad, tint));
    public void DrawTriangles(ReadOnlySpan<Vector2> points, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color) { }
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => Vector2.Zero;
}
