using KunaiRun.Content.Autoplay;
using KunaiRun.Game;

namespace KunaiRun.Content.Soak;

/// <summary>
/// Seeded random input of every kind a player gives, through the scripted input the engine reads: skill
/// presses at random intervals on the on-screen buttons, their keys and the gamepad; dashes aimed at
/// random angles and held for random times by a drag, by the arrow keys or by the stick; pauses and
/// resumes; taps on whatever button is pressable now (the end panels' retry, next and menu, the menus'
/// buttons); the menus' keys. Half of the visits of a level are played by the level's solution instead,
/// with pauses thrown in, so that the end of the level and its panels come up too. A soak of a level that
/// has wandered off to the menu goes back to that level after a while, so most of its time is spent there.
/// </summary>
public sealed class RandomPlay
{
    private const float DragPixels = 160f;

    // the buttons that would leave the game for good, never pressed
    private static readonly string[] NeverPressed = { "QuitButton" };

    private static readonly Key[] SkillKeys = { Key.Space, Key.W, Key.S, Key.LeftControl, Key.F, Key.J, Key.E, Key.Q };
    private static readonly GamepadButton[] SkillPads = { GamepadButton.South, GamepadButton.East, GamepadButton.West, GamepadButton.North };
    private static readonly Key[] DashKeys = { Key.D, Key.K, Key.LeftShift };
    private static readonly Key[] Arrows = { Key.Up, Key.Down, Key.Left, Key.Right };
    private static readonly Key[] PauseKeys = { Key.Escape, Key.P };
    private static readonly Key[] MenuKeys = { Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.KeypadEnter, Key.Escape, Key.Backspace, Key.Space, Key.Tab };
    private static readonly GamepadButton[] MenuPads = { GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight, GamepadButton.South, GamepadButton.East, GamepadButton.Start, GamepadButton.Select };
    private static readonly string[] Skills = { "JumpButton", "JumpButton", "JumpButton", "SlideButton", "ThrowButton", "StopButton" };

    private readonly Random random;
    private readonly ScriptedInput input;
    private readonly string contentRoot;
    private readonly List<(Key Key, float At)> heldKeys = new();
    private readonly List<(GamepadButton Button, float At)> heldPads = new();
    private readonly List<GameObject> pressable = new();
    private float nextMove;

    // the pointer's gesture: a tap, or a drag that aims the dash
    private bool pointerDown;
    private bool dragging;
    private Vector2 pressedAt;
    private Vector2 dragDirection;
    private float releaseAt;
    private int gestureFrames;
    private float stickUntil = -1f;

    private GamePlayManager? level;
    private bool guided;

    // the level or course soaked: play that wanders off to the menu comes back to it after a while
    private string? home;
    private float homeAt = -1f;

    public RandomPlay(int seed, ScriptedInput input, string contentRoot)
    {
        random = new Random(seed);
        this.input = input;
        this.contentRoot = contentRoot;
    }

    /// <summary>Level visits played by their solution, and by random presses.</summary>
    public int GuidedVisits { get; private set; }
    public int RandomVisits { get; private set; }

    /// <summary>Gives this frame's input; it is read at the next frame's poll.</summary>
    public void Step(float now)
    {
        ReleaseDue(now);
        StepPointer(now);
        var manager = GamePlayManager.instance;
        if (!ReferenceEquals(manager, level)) Visit(manager);
        if (home is null && manager is not null) home = SceneManager.GetActiveScene().Name;
        var ui = GamePlayUI.instance;
        var context = manager is null || ui is null ? Context.Menu
            : ui.stopPanel is { ActiveInHierarchy: true } ? Context.Paused
            : manager.IsGameStarted && !manager.TimeOn ? Context.End
            : guided ? Context.Guided
            : ui.TutorialPanelShown is not null ? Context.Lesson
            : Context.Play;
        if (context != seen)
        {
            // a new screen is looked at for a moment first
            seen = context;
            nextMove = now + context switch
            {
                Context.Paused => Range(0.2f, 3f),
                Context.Lesson => Range(0.3f, 4f),
                Context.End => Range(0.5f, 4f),
                Context.Guided => Range(4f, 25f),
                Context.Play => Range(0f, 1f),
                _ => Range(0.3f, 2f),
            };
        }
        if (now < nextMove) return;
        switch (context)
        {
            case Context.Menu: MenuMove(now); break;
            case Context.Paused: PausedMove(now); break;
            case Context.Lesson: LessonMove(now); break;
            case Context.End: EndMove(now); break;
            case Context.Guided: GuidedMove(now); break;
            default: PlayMove(now); break;
        }
    }

    private enum Context { Menu, Play, Guided, Paused, Lesson, End }

    private Context seen = (Context)(-1);

    private void Visit(GamePlayManager? manager)
    {
        level = manager;
        guided = false;
        if (manager is null) return;
        var solution = random.Next(2) == 0 ? GameContent.SolutionFor(manager.GameObject.Scene?.Name ?? "", contentRoot) : null;
        if (solution is null)
        {
            RandomVisits++;
            return;
        }
        guided = true;
        GuidedVisits++;
        ReleaseEverything();
        var player = GameContent.StartAutoplay(EngineRuntime.Current, solution, input, replaceInput: false);
        player.Output = static _ => { };
    }

    // ---- moves ---------------------------------------------------------------------------

    private void PlayMove(float now)
    {
        nextMove = now + Range(0.05f, 1.2f);
        var roll = random.Next(100);
        if (roll < 30) TapNamed(Pick(Skills), now, Range(0f, 0.3f));
        else if (roll < 50) PressKey(Pick(SkillKeys), now, Range(0f, 0.3f));
        else if (roll < 58) PressPad(Pick(SkillPads), now, Range(0f, 0.3f));
        else if (roll < 72) DashByDrag(now);
        else if (roll < 80) DashByKeys(now);
        else if (roll < 84) DashByStick(now);
        else if (roll < 87) Pause(now);
        else if (roll < 93) TapAnyButton(now);
        else if (roll < 97) PressKey(Pick(MenuKeys), now, Range(0f, 0.2f));
        else TapAnywhere(now);
    }

    private void GuidedMove(float now)
    {
        // The solution presses the buttons; a pause now and then, by key so its pointer is left alone.
        nextMove = now + Range(4f, 25f);
        if (random.Next(3) == 0) PressPad(GamepadButton.Start, now, 0.05f);
        else PressKey(Pick(PauseKeys), now, Range(0f, 0.1f));
    }

    private void PausedMove(float now)
    {
        // resumed, or left by one of its buttons
        nextMove = now + Range(0.3f, 1.5f);
        var roll = random.Next(100);
        if (roll < 35) TapNamed("ResumeButton", now, 0f);
        else if (roll < 55) PressKey(random.Next(2) == 0 ? Key.Enter : Key.KeypadEnter, now, 0.05f);
        else if (roll < 65) PressKey(Pick(PauseKeys), now, 0.05f);
        else if (roll < 70) PressPad(GamepadButton.Start, now, 0.05f);
        else TapAnyButton(now);
    }

    private void LessonMove(float now)
    {
        // a lesson's panel: closed by its button or its keys, or poked at elsewhere
        nextMove = now + Range(0.3f, 1.5f);
        var roll = random.Next(100);
        if (roll < 45) TapNamed("CloseButton", now, Range(0f, 0.2f));
        else if (roll < 65) PressKey(random.Next(2) == 0 ? Key.Enter : Key.Escape, now, 0.05f);
        else if (roll < 85) PressKey(Pick(SkillKeys), now, Range(0f, 0.2f));
        else TapAnywhere(now);
    }

    private void EndMove(float now)
    {
        nextMove = now + Range(0.3f, 4f);
        var roll = random.Next(100);
        if (roll < 80) TapAnyButton(now);
        else PressKey(Pick(MenuKeys), now, 0.05f);
    }

    private void MenuMove(float now)
    {
        nextMove = now + Range(0.1f, 2f);
        if (GoHome(now)) return;
        var roll = random.Next(100);
        // the way into a level (play, a level, its play) is taken more often than the rest
        if (roll < 20) TapAnyButton(now, PlayWay);
        else if (roll < 65) TapAnyButton(now);
        else if (roll < 85) PressKey(Pick(MenuKeys), now, Range(0f, 0.2f));
        else if (roll < 95) PressPad(Pick(MenuPads), now, Range(0f, 0.2f));
        else TapAnywhere(now);
    }

    /// <summary>Back to the soaked level (through the loading scene, as the game goes) after 5 to 30 s on the menus.</summary>
    private bool GoHome(float now)
    {
        var scene = SceneManager.GetActiveScene().Name;
        if (home is null || scene == home || LevelManager.instance is not { } levels || scene != levels.menuName)
        {
            homeAt = -1f;
            return false;
        }
        if (homeAt < 0f) homeAt = now + Range(5f, 30f);
        if (now < homeAt) return false;
        homeAt = -1f;
        levels.LoadScene(home);
        return true;
    }

    private void Pause(float now)
    {
        var roll = random.Next(3);
        if (roll == 0) TapNamed("PauseButton", now, 0f);
        else if (roll == 1) PressKey(Pick(PauseKeys), now, 0.05f);
        else PressPad(GamepadButton.Start, now, 0.05f);
    }

    // ---- the pointer ------------------------------------------------------------------------

    private void TapNamed(string name, float now, float hold)
    {
        if (pointerDown) return;
        if (EngineRuntime.Current.Find(name) is { } target) Tap(UISystem.ScreenCenterOf(target), now, hold);
    }

    private static bool PlayWay(GameObject button) => button.Name is "PlayButton" or "Button";

    private void TapAnyButton(float now, Func<GameObject, bool>? only = null)
    {
        if (pointerDown) return;
        FindPressable();
        if (only is not null) pressable.RemoveAll(b => !only(b));
        if (pressable.Count > 0) Tap(UISystem.ScreenCenterOf(pressable[random.Next(pressable.Count)]), now, Range(0f, 0.2f));
    }

    private void TapAnywhere(float now)
    {
        if (pointerDown) return;
        var at = new Vector2(Range(0f, Screen.Width), Range(0f, Screen.Height));
        if (IsNeverPressed(EngineRuntime.Current.UI.Raycast(at))) return;
        Tap(at, now, Range(0f, 0.2f));
    }

    /// <summary>Is this (or what it lies on) a button that leaves the game, or opens a real browser?</summary>
    private static bool IsNeverPressed(GameObject? hit)
    {
        var headlessBrowser = EngineRuntime.Current.Platform is HeadlessPlatform;
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var name = t.GameObject.Name;
            if (Array.IndexOf(NeverPressed, name) >= 0 || (name == "RateButton" && !headlessBrowser)) return true;
        }
        return false;
    }

    private void Tap(Vector2 at, float now, float hold)
    {
        input.PressPointer(at);
        pointerDown = true;
        dragging = false;
        pressedAt = at;
        releaseAt = now + hold;
        gestureFrames = 0;
    }

    private void DashByDrag(float now)
    {
        if (pointerDown || EngineRuntime.Current.Find("DashButton") is not { } dash) return;
        Tap(UISystem.ScreenCenterOf(dash), now, Range(0.05f, 2.5f));
        dragging = true;
        // the arrow turns by half the drag's angle: any aim from straight down to straight up
        var angle = Range(-180f, 180f) * MathUtil.Deg2Rad;
        dragDirection = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private void StepPointer(float now)
    {
        if (!pointerDown) return;
        gestureFrames++;
        if (dragging)
        {
            // keep moving, so every frame is a drag
            var wobble = gestureFrames % 2 == 0 ? 0f : 1f;
            input.MovePointer(pressedAt + dragDirection * MathF.Min(DragPixels + wobble, gestureFrames * 40f + wobble));
            if (gestureFrames < 3) return;
        }
        if (gestureFrames >= 1 && now >= releaseAt)
        {
            input.ReleasePointer();
            pointerDown = false;
            dragging = false;
        }
    }

    /// <summary>The buttons a finger could press now: shown, on the screen and in front at their centre.</summary>
    private void FindPressable()
    {
        pressable.Clear();
        var ui = EngineRuntime.Current.UI;
        foreach (var obj in EngineRuntime.Current.AllObjects)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroying) continue;
            if (obj.GetComponent<Button>() is not { IsActiveAndEnabled: true, Interactable: true } && obj.GetComponent<EventTrigger>() is not { IsActiveAndEnabled: true }) continue;
            if (IsNeverPressed(obj)) continue;
            var c = UISystem.ScreenCenterOf(obj);
            if (!(c.X >= 0f && c.Y >= 0f && c.X <= Screen.Width && c.Y <= Screen.Height)) continue;
            var hit = ui.Raycast(c);
            if (hit is not null && (ReferenceEquals(hit, obj) || hit.Transform.IsChildOf(obj.Transform))) pressable.Add(obj);
        }
    }

    // ---- keys and the gamepad ---------------------------------------------------------------------

    private void PressKey(Key key, float now, float hold)
    {
        if (heldKeys.Exists(k => k.Key == key)) return;
        if (key is Key.Enter or Key.KeypadEnter && ConfirmWouldLeave()) return;
        input.Press(key);
        heldKeys.Add((key, now + MathF.Max(hold, 0.001f)));
    }

    private void PressPad(GamepadButton button, float now, float hold)
    {
        if (heldPads.Exists(p => p.Button == button)) return;
        if (button is GamepadButton.South or GamepadButton.Start && ConfirmWouldLeave()) return;
        input.Press(button);
        heldPads.Add((button, now + MathF.Max(hold, 0.001f)));
    }

    // the confirm key presses the focused button: never one that leaves the game
    private static bool ConfirmWouldLeave() =>
        EngineRuntime.Current.UI.Navigation is { IsShowing: true, Focused: { } focused } && IsNeverPressed(focused.GameObject);

    private void DashByKeys(float now)
    {
        var hold = Range(0.05f, 2.5f);
        PressKey(Pick(DashKeys), now, hold);
        // steer with one or two arrows for part of the hold
        PressKey(Pick(Arrows), now + Range(0f, 0.3f), Range(0f, hold));
        if (random.Next(2) == 0) PressKey(Pick(Arrows), now, Range(0f, hold));
    }

    private void DashByStick(float now)
    {
        var hold = Range(0.05f, 2.5f);
        PressPad(random.Next(2) == 0 ? GamepadButton.RightShoulder : GamepadButton.RightTrigger, now, hold);
        var angle = Range(0f, MathF.Tau);
        input.SetAxis(GamepadAxis.LeftX, MathF.Cos(angle));
        input.SetAxis(GamepadAxis.LeftY, MathF.Sin(angle));
        stickUntil = now + Range(0f, hold);
    }

    private void ReleaseDue(float now)
    {
        for (var i = heldKeys.Count - 1; i >= 0; i--)
        {
            // a key pressed for at least one frame
            if (now < heldKeys[i].At) continue;
            input.Release(heldKeys[i].Key);
            heldKeys.RemoveAt(i);
        }
        for (var i = heldPads.Count - 1; i >= 0; i--)
        {
            if (now < heldPads[i].At) continue;
            input.Release(heldPads[i].Button);
            heldPads.RemoveAt(i);
        }
        if (stickUntil >= 0f && now >= stickUntil)
        {
            input.SetAxis(GamepadAxis.LeftX, 0f);
            input.SetAxis(GamepadAxis.LeftY, 0f);
            stickUntil = -1f;
        }
    }

    private void ReleaseEverything()
    {
        input.ReleaseAll();
        heldKeys.Clear();
        heldPads.Clear();
        pointerDown = false;
        dragging = false;
        stickUntil = -1f;
    }

    private float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    private T Pick<T>(T[] items) => items[random.Next(items.Length)];
}
