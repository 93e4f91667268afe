/*
 * Runs FrameGuard over an engine whose input throws on demand. A single failure must be logged and
 * play go on, while failures without a break must end with Frame returning false and the reason in
 * Fatal. FailingInput supplies the failure and Counter shows which frames got as far as Update.
 * The last test checks the text layout of ErrorScreen by itself.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Tests;

/// <summary>No exception that escapes a frame ends the game: it is logged and play goes on; frames that keep failing end on the error screen.</summary>
public sealed class FrameGuardTests
{
    /// <summary>Input from a device that fails while the test says so.</summary>
    private sealed class FailingInput : IInputBackend
    {
        /// <summary>
        /// Can be flipped during a test, so one backend goes from failing to working. Only
        /// PointerPosition throws; the other members report an idle device.
        /// </summary>
        public bool Failing;
        public Vector2 PointerPosition => Failing ? throw new IOException("the input device went away") : Vector2.Zero;
        public bool IsPointerButtonDown(int button) => false;
        public bool IsKeyDown(Key key) => false;
        public bool IsGamepadButtonDown(GamepadButton button) => false;
        public float GetGamepadAxis(GamepadAxis axis) => 0f;
    }

    private sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void AFailingFrameIsLoggedAndTheNextOneRuns()
    {
        using var runtime = new EngineRuntime(new EngineOptions { LogToConsole = false });
        var input = new FailingInput { Failing = true };
        runtime.Input.Backend = input;
        var counter = new GameObject("counter").AddComponent<Counter>();
        var guard = new FrameGuard(runtime);

        Assert.True(guard.Frame(1f / 60f));
        Assert.True(runtime.Log.Contains("the input device went away"));
        input.Failing = false;
        for (var i = 0; i < 3; i++) Assert.True(guard.Frame(1f / 60f));
        // Four frames ran but only three updates count: the failing frame broke off before Update.
        Assert.Equal(3, counter.updates);
        Assert.Null(guard.Fatal);
    }

    [Fact]
    public void FramesThatKeepFailingGiveTheReasonToShow()
    {
        using var runtime = new EngineRuntime(new EngineOptions { LogToConsole = false });
        runtime.Input.Backend = new FailingInput { Failing = true };
        var guard = new FrameGuard(runtime);
        // Counts only the frames that returned true. The failure that reaches the limit returns
        // false and is not counted, hence the limit minus 1 below. The cap of 1000 ends the loop
        // if the guard never gives up.
        var frames = 0;
        while (guard.Frame(1f / 60f) && frames < 1000) frames++;
        Assert.Equal(FrameGuard.FailuresInARowAllowed - 1, frames);
        Assert.Contains("the input device went away", guard.Fatal, StringComparison.Ordinal);
    }

    [Fact]
    public void TheErrorScreenKeepsTheReportAndLeavesOutStackFrames()
    {
        // The report has a message, a stack frame and a detail far wider than 60 columns. The 200
        // x's must be wrapped to pass both the length check and the line count; cut to a single
        // line, they would leave too few lines.
        var lines = ErrorScreen.Lines("The scene 'menu' cannot be loaded.\n   at Somewhere.Deep()\n  scenes/menu.json: " + new string('x', 200), columns: 60);
        Assert.Equal("The scene 'menu' cannot be loaded.", lines[0]);
        Assert.DoesNotContain(lines, l => l.Contains("Somewhere.Deep", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(l.Length <= 62, l));
        Assert.True(lines.Count >= 4);
    }
}
