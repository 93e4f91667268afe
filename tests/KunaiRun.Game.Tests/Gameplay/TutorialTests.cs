using KunaiRun.Content.Autoplay;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>Level 1's lessons: the tutorial points, their panels in both languages, and the buttons they bring in.</summary>
public sealed class TutorialTests
{
    // Each lesson of level 1 in course order: its point, its panel's name, the button it brings in (none for
    // the second jump, whose button is there from the start) and its pulse.
    private static readonly (string Point, float X, float Y, string Panel, string? Button, string Pulse)[] Lessons =
    {
        ("SecondJumpPoint", 44f, 0.05f, "JumpLesson", null, "JumpButton"),
        ("SlidePoint", 63f, 0.05f, "SlideLesson", "SlideButton", "SlideButton"),
        ("ThrowPoint", 80f, 0.05f, "ThrowLesson", "ThrowButton", "ThrowButton"),
        ("DashPoint", 138f, -0.95f, "DashLesson", "DashButton", "DashButton"),
    };

    private static readonly string[] SkillButtons = { "JumpButton", "SlideButton", "ThrowButton", "DashButton" };

    private static SandboxRun Level(string language = "English")
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("LanguageChecked", 1);
        store.SetString("Language", language);
        var run = new SandboxRun("level01", solution: new Solution(600f, Array.Empty<SolutionAction>()), store: store);
        Assert.True(run.Harness.StepUntil(() => run.Manager.IsGameStarted, 5f), "the countdown ends");
        return run;
    }

    private static GameObject Find(SandboxRun run, string name) => run.Harness.Runtime.AllObjects.First(o => o.Name == name);

    private static GameObject Pulse(SandboxRun run, string button) => Find(run, button).Transform.Find("Pulse")!.GameObject;

    /// <summary>Puts the ninja down just before a place and lets it run on into whatever is there.</summary>
    private static void RunFrom(SandboxRun run, float x, float y)
    {
        var body = run.Ninja.GetComponent<Rigidbody2D>()!;
        body.Position = new Vector2(x, y);
        body.Velocity = Vector2.Zero;
        run.Harness.Step(2);
    }

    private static GameObject? Shown => GamePlayUI.instance!.TutorialPanelShown;

    private static void Close(SandboxRun run, GameObject panel)
    {
        run.Input.PressOn(panel.GetComponentInChildren<Button>()!.GameObject);
        run.Harness.Step(1);
        run.Input.ReleasePointer();
        run.Harness.Step(2);
    }

    private static void Tap(SandboxRun run, Key key, int frames = 2)
    {
        run.Input.Press(key);
        run.Harness.Step(frames);
        run.Input.Release(key);
        run.Harness.Step(1);
    }

    /// <summary>Each skill whose button is shown answers its key: the ninja jumps, slides, throws, aims a dash.</summary>
    private static void EverySkillKeyWorks(SandboxRun run)
    {
        var h = run.Harness;
        var ninja = run.Ninja;
        // on the open ground of the hollow, with nothing in the way
        RunFrom(run, 91f, -1.45f);
        // the cooldowns of the skills tried after the lesson before run out first
        Assert.True(h.StepUntil(() => ninja.IsGrounded && !Find(run, "SlideInvisible").ActiveSelf && !Find(run, "DashInvisible").ActiveSelf, 4f), "on the ground with the cooldowns run out");
        Tap(run, Key.Space);
        Assert.True(ninja.GetComponent<Rigidbody2D>()!.Velocity.Y > 1f, "the jump key jumps");
        Assert.True(h.StepUntil(() => ninja.IsGrounded, 3f), "lands");
        if (Find(run, "SlideButton").ActiveInHierarchy)
        {
            Tap(run, Key.S);
            Assert.True(ninja.IsSliding, "the slide key slides");
            Assert.True(h.StepUntil(() => !ninja.IsSliding, 3f), "the slide ends");
        }
        if (Find(run, "ThrowButton").ActiveInHierarchy)
        {
            Tap(run, Key.F);
            Assert.True(Find(run, "ThrowInvisible").ActiveSelf, "the throw key throws (its cooldown starts)");
        }
        if (Find(run, "DashButton").ActiveInHierarchy)
        {
            run.Input.Press(Key.D);
            h.Step(2);
            run.Input.Press(Key.Up);
            h.Step(6);
            Assert.True(SkillsButtonManager.instance!.DashActive, "the dash key aims a dash");
            // dropped, not launched: the ninja stays in the hollow
            SkillsButtonManager.instance.CancelDash();
            Time.TimeScale = 1f;
            run.Input.Release(Key.Up);
            run.Input.Release(Key.D);
            h.Step(2);
        }
    }

    [Theory]
    [InlineData("English", "EN", "Got it")]
    [InlineData("Turkish", "TR", "Anladım")]
    public void EachLessonShowsItsPanelInThePlayersLanguageBringsInItsButtonAndLeavesEverySkillKeyWorkingWhenClosed(string language, string suffix, string close)
    {
        using var run = Level(language);
        Assert.True(Find(run, "JumpButton").ActiveInHierarchy);
        Assert.All(SkillButtons.Skip(1).Append("StopButton"), b => Assert.False(Find(run, b).ActiveInHierarchy, $"{b} is hidden at the start"));

        foreach (var lesson in Lessons)
        {
            RunFrom(run, lesson.X, lesson.Y);
            Assert.True(run.Harness.StepUntil(() => Shown is not null, 3f), $"{lesson.Point} shows its panel");
            var panel = Shown!;
            Assert.Equal(lesson.Panel + suffix, panel.Name);
            Assert.Equal(close, panel.Transform.Find("CloseButton/Label")!.GetComponent<Text>()!.Value);
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(Find(run, "PreventPanel").ActiveSelf);
            Assert.True(Pulse(run, lesson.Pulse).ActiveInHierarchy, "the pulse draws the eye to the button");
            if (lesson.Button is { } button)
            {
                Assert.True(Find(run, button).ActiveInHierarchy);
                Assert.True(Find(run, button).Transform.Find("Icon")!.GameObject.ActiveInHierarchy);
            }
            // the game stands still under the panel
            var x = run.Ninja.Transform.Position.X;
            var clock = run.Manager.TotalTime;
            run.Harness.StepSeconds(0.5f);
            Assert.Equal(x, run.Ninja.Transform.Position.X);
            Assert.Equal(clock, run.Manager.TotalTime);

            Close(run, panel);
            Assert.Null(Shown);
            Assert.False(panel.ActiveSelf);
            Assert.False(Find(run, "PreventPanel").ActiveSelf, "the overlay goes with the panel");
            Assert.True(Find(run, "PauseButton").ActiveInHierarchy);
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(GamePlayUI.instance!.HoldsTime);
            EverySkillKeyWorks(run);
        }
        Assert.All(SkillButtons, b => Assert.True(Find(run, b).ActiveInHierarchy, $"{b} is shown by the end"));
    }

    [Fact]
    public void APointFiresOnceALifeAndAgainAfterARespawn()
    {
        using var run = Level();
        var (point, x, y, _, _, pulse) = Lessons[0];
        RunFrom(run, x, y);
        Assert.True(run.Harness.StepUntil(() => Shown is not null, 3f));
        Close(run, Shown!);
        Assert.True(Find(run, point).GetComponent<TutorialPoint>()!.AlreadyTriggered);

        // back through it in the same life: nothing
        RunFrom(run, x, y);
        Assert.False(run.Harness.StepUntil(() => Shown is not null, 1f), "a point passed once is quiet for the rest of the life");

        // a death and a respawn at the checkpoint before it: the lesson comes again, its pulse switched off meanwhile
        run.Ninja.PlayerDie();
        Assert.True(run.Harness.StepUntil(() => !Pulse(run, pulse).ActiveSelf, 4f), "the respawn switches the pulse off");
        Assert.False(Find(run, point).GetComponent<TutorialPoint>()!.AlreadyTriggered);
        Assert.True(run.Harness.StepUntil(() => Shown is not null, 10f), "the point fires again after the respawn");
        Assert.Equal("JumpLessonEN", Shown!.Name);
    }

    [Fact]
    public void APointWithNeitherButtonNorParticleShowsOnlyItsPanel()
    {
        using var run = Level();
        var panel = Find(run, "SlideLessonEN");
        var point = new GameObject("BarePoint") { Layer = LayerMask.NameToLayer("Trigger") };
        point.Transform.Position = new Vector3(40f, 0f, 0f);
        var area = point.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        area.Size = new Vector2(0.5f, 12f);
        point.AddComponent<TutorialPoint>().tutorialPanelENG = panel;
        run.Harness.Step(1);

        RunFrom(run, 38f, 0.05f);
        Assert.True(run.Harness.StepUntil(() => Shown is not null, 3f));
        Assert.Same(panel, Shown);
        Assert.Equal(0f, Time.TimeScale);
        Assert.All(SkillButtons, b => Assert.False(Pulse(run, b).ActiveInHierarchy, $"no pulse on {b}"));
        Assert.All(SkillButtons.Skip(1), b => Assert.False(Find(run, b).ActiveInHierarchy, $"{b} stays hidden"));
    }

    [Fact]
    public void TheLessonsCostTheSolutionNoGameTime()
    {
        // Level 1 played by its solution with its lessons (each read and closed by its button) and without
        // them (the points off and every button shown from the start) ends with the same result.
        var lessons = 0;
        GameObject? last = null;
        string Play(bool withLessons)
        {
            using var run = new SandboxRun("level01");
            if (!withLessons)
            {
                Find(run, "TutorialPoints").SetActive(false);
                foreach (var b in SkillButtons)
                {
                    Find(run, b).SetActive(true);
                    Find(run, b).Transform.Find("Icon")!.GameObject.SetActive(true);
                }
            }
            Assert.True(run.Harness.StepUntil(() =>
            {
                if (Shown is { } shown && !ReferenceEquals(shown, last)) lessons++;
                last = Shown;
                return run.Player.ExitCode is not null;
            }, 200f), "the run ends");
            return Assert.Single(run.Lines);
        }
        var with = Play(withLessons: true);
        Assert.Equal(4, lessons);
        var without = Play(withLessons: false);
        Assert.Equal(4, lessons);
        Assert.Equal(without, with);
        Assert.Contains(" won=true ", with, StringComparison.Ordinal);
    }
}
