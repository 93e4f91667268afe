/*
 * Drives the key settings screen with simulated taps and presses, and checks a binding where it
 * can be seen: in the row's texts, in the runtime's Bindings and in the map file. The tests share
 * the Data folder of the base class, so a map written by one MenuWorld is there for the next world
 * or for a level run. A test that needs a given map or language puts it in that folder before it
 * builds the world. OpenKeys has to run before a row is tapped or the panel's messages are
 * checked, and a row has to be tapped before a press counts as a new binding.
 */
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Menus;

/// <summary>The key settings of the real menu: a row chosen waits for a key or button, refuses one taken, and the map lasts in the data folder.</summary>
public sealed class KeySettingsTests : MenuTestBase
{
    private const string Keys = "SettingsCanvas/KeysPanel";

    /// <summary>
    /// The same path serves both ways: tests write a map here before a world starts, or look here
    /// for what the game saved.
    /// </summary>
    private string MapFile => Path.Combine(Data, KeyMap.FileName);

    /// <summary>
    /// Goes in by the settings screen and its button, as a player does, and leaves the settings
    /// panel hidden behind the key settings. The two asserts make a failed opening show here rather
    /// than as a puzzling failure in a later tap.
    /// </summary>
    private static void OpenKeys(MenuWorld w)
    {
        w.OpenSettings();
        w.Tap(w.At("SettingsCanvas/SettingsPanel/KeysButton"));
        w.Step(2);
        Assert.True(w.At(Keys).ActiveInHierarchy, "the key settings did not open");
        Assert.False(w.At("SettingsCanvas/SettingsPanel").ActiveInHierarchy);
    }

    private static KeySettingsPanel Panel(MenuWorld w) => w.At(Keys).GetComponent<KeySettingsPanel>()!;

    /// <summary>
    /// Reads the text a player sees, not the binding behind it. Shown(w, "Jump", "Keys") looks at
    /// SettingsCanvas/KeysPanel/JumpRow/Keys; the other column in use is "Gamepad".
    /// </summary>
    private static string Shown(MenuWorld w, string action, string column) => w.At($"{Keys}/{action}Row/{column}").GetComponent<Text>()!.Value;

    /// <summary>
    /// One frame with the key down and one with it up make a whole press, so no key is still held
    /// when the next step of a test begins.
    /// </summary>
    private static void Press(MenuWorld w, Key key)
    {
        w.Input.Press(key);
        w.Step();
        w.Input.Release(key);
        w.Step();
    }

    private static void Press(MenuWorld w, GamepadButton button)
    {
        w.Input.Press(button);
        w.Step();
        w.Input.Release(button);
        w.Step();
    }

    /// <summary>
    /// The solution has an empty action list, so the ninja's jumps come from the test's own
    /// presses. The progress store lies in the same Data folder as the key map.
    /// </summary>
    private SandboxRun Level() => new(solution: new KunaiRun.Content.Autoplay.Solution(600f, Array.Empty<KunaiRun.Content.Autoplay.SolutionAction>()),
        store: KeyValueStore.Open(Path.Combine(Data, "progress.json"), validate: PlayerPrefsManager.ValidateStoredValue));

    // A key (or button) held for two frames, then the ninja left to rise: did it leave the ground?
    private static bool Jumps(SandboxRun run, Action press, Action release)
    {
        // Without this wait a false result could mean that the ninja was still in the air or had
        // no jump left, not that the key was ignored.
        Assert.True(run.Harness.StepUntil(() => run.Ninja.IsGrounded && run.Ninja.FirstJumpAvailable, 3f), "the ninja is not on the ground ready to jump");
        press();
        run.Harness.Step(2);
        release();
        run.Harness.StepSeconds(0.15f);
        // Read 0.15 seconds after the release, while a jump still has the ninja off the ground.
        // The landing and the short rest that follow keep one call's jump out of the next call's
        // answer.
        var jumped = !run.Ninja.IsGrounded;
        Assert.True(run.Harness.StepUntil(() => run.Ninja.IsGrounded, 3f));
        run.Harness.StepSeconds(0.4f);
        return jumped;
    }

    [Fact]
    public void Jump_remapped_on_the_screen_jumps_with_the_new_key_not_the_old_ones_and_the_map_survives_a_restart()
    {
        // The block ends the first world before the second is built, so the second can know the
        // new keys only from what was saved.
        using (var w = new MenuWorld(Data).Load("menu"))
        {
            OpenKeys(w);
            Assert.Equal(("Space / W", "A"), (Shown(w, "Jump", "Keys"), Shown(w, "Jump", "Gamepad")));
            w.Tap(w.At($"{Keys}/JumpRow"));
            Assert.True(w.At($"{Keys}/Waiting").ActiveInHierarchy, "choosing the row did not wait for a key");
            Assert.Contains("Jump", Panel(w).WaitMessage, StringComparison.Ordinal);
            Press(w, Key.H);
            Assert.False(w.At($"{Keys}/Waiting").ActiveInHierarchy);
            // The one key pressed replaces the whole list: "Space / W" becomes "H", not "H / W".
            Assert.Equal("H", Shown(w, "Jump", "Keys"));
            w.Tap(w.At($"{Keys}/JumpRow"));
            Press(w, GamepadButton.LeftTrigger);
            // A row holds its keys and its gamepad buttons apart: taking the left trigger replaces
            // "A" and leaves the H chosen just before.
            Assert.Equal(("H", "LT"), (Shown(w, "Jump", "Keys"), Shown(w, "Jump", "Gamepad")));
            Assert.True(w.At(Keys).ActiveInHierarchy, "the key settings closed on a press meant for the map");
        }
        Assert.False(File.Exists(SafeFile.TemporaryFileOf(MapFile)));

        // a new start of the game reads the map: the screen shows it, and in a level the keys are the new ones
        using (var again = new MenuWorld(Data).Load("menu"))
        {
            OpenKeys(again);
            Assert.Equal(("H", "LT"), (Shown(again, "Jump", "Keys"), Shown(again, "Jump", "Gamepad")));
            // Slide was not touched, so saving Jump's change must leave its default keys as they
            // were.
            Assert.Equal("S / Left Ctrl", Shown(again, "Slide", "Keys"));
        }
        using var run = Level();
        // The ninja is tried only once the game has started, after the countdown.
        Assert.True(run.Harness.StepUntil(() => run.Manager.IsGameStarted, 4f), "the countdown ends");
        // stopped, so that the jumps are made on the spot
        run.Input.PressOn(run.Harness.Runtime.AllObjects.First(o => o.Name == "StopButton"));
        run.Harness.Step(2);
        // The pointer is let go before the jumps, so the stop button is not held down while keys
        // are tested.
        run.Input.ReleasePointer();
        run.Harness.Step(2);
        Assert.False(run.Ninja.Move);
        // The new key comes first and the new button comes after two refusals. Both must jump,
        // which shows that the ninja could still jump when Space and W did nothing.
        Assert.True(Jumps(run, () => run.Input.Press(Key.H), () => run.Input.Release(Key.H)), "the new key did not jump");
        Assert.False(Jumps(run, () => run.Input.Press(Key.Space), () => run.Input.Release(Key.Space)), "Space still jumps");
        Assert.False(Jumps(run, () => run.Input.Press(Key.W), () => run.Input.Release(Key.W)), "W still jumps");
        Assert.True(Jumps(run, () => run.Input.Press(GamepadButton.LeftTrigger), () => run.Input.Release(GamepadButton.LeftTrigger)), "the new gamepad button did not jump");
        Assert.False(Jumps(run, () => run.Input.Press(GamepadButton.South), () => run.Input.Release(GamepadButton.South)), "the old gamepad button still jumps");
    }

    /// <summary>
    /// Each row presses one thing: Key.None or GamepadButton.None marks the device left alone. The
    /// cases are a key of another action, a button of another action and a key kept for the menus.
    /// For example, W pressed for Slide is refused with "W is already Jump's." and Slide still
    /// reads "S / Left Ctrl".
    /// </summary>
    [Theory]
    [InlineData("Slide", Key.W, GamepadButton.None, "W is already Jump's.", "S / Left Ctrl")]
    [InlineData("Throw", Key.E, GamepadButton.None, "E is already Stop / run's.", "F / J")]
    [InlineData("Jump", Key.P, GamepadButton.None, "P is already Pause's.", "Space / W")]
    [InlineData("Dash", Key.None, GamepadButton.West, "X is already Throw's.", "D / K / Left Shift")]
    [InlineData("Jump", Key.None, GamepadButton.LeftShoulder, "LB is already Restart's.", "Space / W")]
    [InlineData("Throw", Key.R, GamepadButton.None, "R is already Restart's.", "F / J")]
    [InlineData("Jump", Key.Enter, GamepadButton.None, "Enter is used by the menus; choose another.", "Space / W")]
    [InlineData("Jump", Key.Down, GamepadButton.None, "Down is used by the menus; choose another.", "Space / W")]
    public void A_key_or_button_already_taken_is_refused_naming_its_action_and_the_wait_goes_on(string action, Key key, GamepadButton button, string refusal, string keysKept)
    {
        using var w = new MenuWorld(Data).Load("menu");
        OpenKeys(w);
        // The gamepad text is read before the press, as the rows give only the expected keys; a
        // refusal must leave both columns unchanged.
        var pad = Shown(w, action, "Gamepad");
        w.Tap(w.At($"{Keys}/{action}Row"));
        if (key != Key.None) Press(w, key);
        else Press(w, button);
        Assert.True(w.At($"{Keys}/Waiting").ActiveInHierarchy, "the refused press ended the wait");
        Assert.Contains(refusal, Panel(w).WaitMessage, StringComparison.Ordinal);
        Assert.Equal((keysKept, pad), (Shown(w, action, "Keys"), Shown(w, action, "Gamepad")));
        Assert.False(File.Exists(MapFile)); // nothing changed, nothing written
        Assert.True(w.At(Keys).ActiveInHierarchy);

        // the next key is taken, and Escape afterwards backs out of the key settings as usual
        Press(w, Key.O);
        // The row is not tapped a second time: O is accepted because the refusal left the wait
        // open.
        Assert.False(w.At($"{Keys}/Waiting").ActiveInHierarchy);
        Assert.StartsWith("O", Shown(w, action, "Keys"), StringComparison.Ordinal);
        // No wait is open now, so Escape closes the key settings and brings back the settings
        // panel. During a wait it only ends the wait.
        Press(w, Key.Escape);
        Assert.False(w.At(Keys).ActiveInHierarchy);
        Assert.True(w.At("SettingsCanvas/SettingsPanel").ActiveInHierarchy);
    }

    [Fact]
    public void The_refusal_is_in_turkish_when_the_game_is()
    {
        // Seeded before the world is built, so the menu loads in Turkish from the start.
        Seed(("Language", "Turkish"), ("LanguageChecked", 1));
        using var w = new MenuWorld(Data).Load("menu");
        OpenKeys(w);
        Assert.Equal("Zıpla", w.At($"{Keys}/JumpRow/Label").GetComponent<Text>()!.Value);
        // Key names are translated as well as labels: Space reads "Boşluk", while W stays W.
        Assert.Equal("Boşluk / W", Shown(w, "Jump", "Keys"));
        w.Tap(w.At($"{Keys}/SlideRow"));
        Press(w, Key.Space);
        // Space belongs to Jump, so the refusal for Slide has to give both the key and the other
        // action's name in Turkish.
        Assert.Contains("Boşluk zaten Zıpla için kullanılıyor.", Panel(w).WaitMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void Escape_stops_waiting_and_leaves_the_key_as_it_was_and_pause_keeps_escape()
    {
        using var w = new MenuWorld(Data).Load("menu");
        OpenKeys(w);
        // Pause is the telling row, because Escape is one of its own keys and yet must stop the
        // wait here instead of being taken as a new binding.
        w.Tap(w.At($"{Keys}/PauseRow"));
        Press(w, Key.Escape);
        Assert.False(w.At($"{Keys}/Waiting").ActiveInHierarchy);
        Assert.True(w.At(Keys).ActiveInHierarchy, "the Escape that stopped the wait closed the key settings too");
        Assert.Equal("Esc / P", Shown(w, "Pause", "Keys"));

        // a new key for pause replaces P; Escape, a key of the menus, stays with it
        w.Tap(w.At($"{Keys}/PauseRow"));
        Press(w, Key.O);
        Assert.Equal("Esc / O", Shown(w, "Pause", "Keys"));
        // The bindings are checked as well as the text, in order: Escape stays first and O takes
        // the place of P.
        Assert.Equal(new[] { Key.Escape, Key.O }, w.Runtime.Input.Bindings.Find("Pause")!.Keys);

        // and the defaults come back with their button
        w.Tap(w.At($"{Keys}/DefaultsButton"));
        Assert.Equal("Esc / P", Shown(w, "Pause", "Keys"));
        Assert.Equal(new[] { Key.Escape, Key.P }, w.Runtime.Input.Bindings.Find("Pause")!.Keys);
        // The defaults are written to the file too, so the O chosen before does not return at the
        // next start.
        Assert.Contains("\"P\"", File.ReadAllText(MapFile), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each pair is a file's contents and a part of the problem it must give. The rows built with
    /// Map spoil one thing in an otherwise whole map: giving Jump "S" clashes with Slide's default
    /// S, for instance. The rows that use Replace depend on the exact text and spacing Map
    /// produces; if that changes, they no longer spoil anything.
    /// </summary>
    public static TheoryData<string, string> BadMaps => new()
    {
        { "{ \"version\": 1, \"actions\": { \"Jump\": ", "it is not JSON" },
        { "{ \"actions\": { \"Jump\": { \"keys\": [\"H\"], \"gamepad\": [] } } }", "it has no \"version\"" },
        { "{ \"version\": 7, \"actions\": {} }", "it is version 7, and this game reads version 1" },
        { Map(("Jump", "\"H\"")).Replace("\"StopRun\"", "\"Fly\"", StringComparison.Ordinal), "an action the game does not have: \"Fly\"" },
        { Map(("Jump", "\"Hh\"")), "\"Jump\" keys: \"Hh\" is not a Key the game knows" },
        { Map(("Jump", "\"S\"")), "S is the key of both" },
        { Map(("Jump", "\"Enter\"")), "\"Jump\" has Enter, a key of the menus" },
        { Map().Replace(",\n    \"Restart\": { \"keys\": [\"R\"], \"gamepad\": [] }", "", StringComparison.Ordinal), "it has no keys for \"Restart\" (an older map)" },
        { "", "it is empty" },
    };

    // The default map, with some actions' keys changed.
    private static string Map(params (string Action, string Keys)[] changes)
    {
        // The values are the inside of a JSON array, quotes included. Restart is added last, so
        // the row that cuts it out also takes the comma before it and leaves valid JSON.
        var keys = new Dictionary<string, string>
        {
            ["StopRun"] = "\"E\", \"Q\"", ["Jump"] = "\"Space\", \"W\"", ["Slide"] = "\"S\", \"LeftControl\"", ["Dash"] = "\"D\", \"K\", \"LeftShift\"",
            ["Throw"] = "\"F\", \"J\"", ["Pause"] = "\"Escape\", \"P\"", ["Restart"] = "\"R\"",
        };
        // A change replaces the action's whole key list: ("Jump", "\"H\"") leaves Jump with H
        // alone, without Space or W.
        foreach (var (action, k) in changes) keys[action] = k;
        // The gamepad lists are empty for every action, which the test of a good map counts on
        // when it expects Jump to have no buttons.
        return "{ \"version\": 1, \"actions\": {\n    " + string.Join(",\n    ", keys.Select(kv => $"\"{kv.Key}\": {{ \"keys\": [{kv.Value}], \"gamepad\": [] }}")) + " } }";
    }

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void A_bad_or_old_map_falls_back_to_the_defaults_says_why_and_is_kept_aside(string contents, string problem)
    {
        // The file must be there before the world is built, since the map is read as the world
        // starts; the checks below pass before any scene is loaded.
        File.WriteAllText(MapFile, contents);
        using var w = new MenuWorld(Data);
        var map = KeyMap.Current!;
        Assert.Contains(problem, map.Problem, StringComparison.Ordinal);
        // Jump and Slide are both checked, because one bad entry must bring back the defaults for
        // the other actions as well.
        Assert.Equal(new[] { Key.Space, Key.W }, w.Runtime.Input.Bindings.Find("Jump")!.Keys);
        Assert.Equal(new[] { Key.S, Key.LeftControl }, w.Runtime.Input.Bindings.Find("Slide")!.Keys);
        Assert.False(File.Exists(MapFile));
        Assert.Equal(contents, File.ReadAllText(map.SetAsideFile!)); // kept as it was
        // One log line has to carry the file's path, the problem and the fallback together, so
        // that it can be understood alone.
        Assert.Contains(w.Harness.Log.RecentLines, l => l.Contains(MapFile, StringComparison.Ordinal) && l.Contains(problem, StringComparison.Ordinal) && l.Contains("default keys", StringComparison.Ordinal));

        // the key settings say it too, once
        w.Load("menu");
        OpenKeys(w);
        // The panel must give the same reason as the map's Problem, followed by what was done
        // about it.
        Assert.Contains(problem, Panel(w).Message, StringComparison.Ordinal);
        Assert.Contains("the default keys are used", Panel(w).Message, StringComparison.Ordinal);
        Assert.Equal("Space / W", Shown(w, "Jump", "Keys"));
    }

    [Fact]
    public void A_good_map_file_is_read_as_written()
    {
        File.WriteAllText(MapFile, Map(("Jump", "\"H\""), ("Slide", "\"LeftControl\"")));
        using var w = new MenuWorld(Data);
        Assert.Null(KeyMap.Current!.Problem);
        Assert.Equal(new[] { Key.H }, w.Runtime.Input.Bindings.Find("Jump")!.Keys);
        // Slide has S and Left Control by default, so finding Left Control alone shows that the
        // file's list replaces the default and is not added to it.
        Assert.Equal(new[] { Key.LeftControl }, w.Runtime.Input.Bindings.Find("Slide")!.Keys);
        // An empty list in the file means no buttons; it does not bring back the default one.
        Assert.Empty(w.Runtime.Input.Bindings.Find("Jump")!.GamepadButtons);
        // A map that was read without a problem stays in its place and is not set aside.
        Assert.True(File.Exists(MapFile));
    }
}
