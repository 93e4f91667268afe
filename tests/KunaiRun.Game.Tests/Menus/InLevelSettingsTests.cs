/*
 * Runs the level kit in a headless harness and checks what the pause panel's switches do to audio
 * volumes, stored settings and the panel's own look, and that the open panel covers the game.
 * KitLevel opens the store in its constructor, so a test that wants given settings seeds them
 * before making one. A test then pauses, taps switches by their path under StopPanel, and reads
 * the outcome from the audio sources, from Prefs and from the tick, word and icon.
 */
using KunaiRun.Content;

namespace KunaiRun.Game.Tests.Menus;

/// <summary>The pause panel's switches and the level texts, on the real level kit.</summary>
public sealed class InLevelSettingsTests : MenuTestBase
{
    private sealed class KitLevel : IDisposable
    {
        public KitLevel(string data)
        {
            Harness = new HeadlessHarness(GameContent.Options(rethrow: true, logToConsole: false));
            Harness.Runtime.Rendering.HeadlessScreenSize = (1920, 1080);
            Harness.Runtime.Store = KeyValueStore.Open(Path.Combine(data, "progress.json"));
            Harness.Runtime.Input.Backend = Input;
            JsonSceneSource? source = null;
            // The scene's code uses source, which is still null here. That works because the
            // lambda runs only when kit-level is loaded, after Install has returned the source;
            // loading before that assignment would fail on null.
            var code = new CodeSceneSource().Add("kit-level", () =>
            {
                _ = new GameObject("Services").AddComponent<PlayerPrefsManager>();
                EngineObject.Instantiate(source!.LoadTemplate("level-kit"));
                Sfx = MakeSfx("Sfx", active: true);
                LateSfx = MakeSfx("LateSfx", active: false);
            });
            source = GameContent.Install(Harness.Runtime, codeScenes: code);
            Assert.True(Harness.Runtime.Scenes.LoadImmediately("kit-level"));
            Harness.Step(2);
            Panel = Harness.Runtime.AllObjects.Single(o => o.Name == "StopPanel").Transform;
        }

        private static AudioSource MakeSfx(string name, bool active)
        {
            var o = new GameObject(name);
            // The object is off while it is built, so GamePlaySoundOpt wakes only at the SetActive
            // below, with the volume already at 0.6. For LateSfx that moment comes when a test
            // switches it on.
            o.SetActive(false);
            var source = o.AddComponent<AudioSource>();
            source.Volume = 0.6f;
            o.AddComponent<GamePlaySoundOpt>();
            o.SetActive(active);
            return source;
        }

        public HeadlessHarness Harness { get; }
        public ScriptedInput Input { get; } = new();
        public Transform Panel { get; }
        /// <summary>
        /// Both sources are filled in by the scene's code during the constructor's LoadImmediately,
        /// so they are set by the time a test can read them.
        /// </summary>
        public AudioSource Sfx { get; private set; } = null!;
        public AudioSource LateSfx { get; private set; } = null!;
        public AudioSource Music => GamePlayManager.instance!.GetComponent<AudioSource>()!;

        public void Pause()
        {
            GamePlayUI.instance!.OpenStopPanel();
            Harness.Step();
        }

        /// <summary>
        /// Press and release get a frame each, so the UI sees the pointer go down and then up. The
        /// child is a path under the panel.
        /// </summary>
        public void Tap(string child)
        {
            Input.PressOn(Panel.Find(child)!.GameObject);
            Harness.Step();
            Input.ReleasePointer();
            Harness.Step();
        }

        /// <summary>
        /// ActiveSelf is the tick's own flag and ignores its parents, so it tells the switch's
        /// state and not whether the panel is open.
        /// </summary>
        public bool Tick(string child) => Panel.Find(child + "/Tick")!.GameObject.ActiveSelf;

        /// <summary>What the switch shows besides its tick: its word and its icon's picture.</summary>
        public (string Word, string Icon) Look(string child) =>
            (Panel.Find(child + "/State")!.GetComponent<Text>()!.Value, Panel.Find(child + "/Icon")!.GetComponent<Image>()!.Sprite!.Name);

        public void Dispose()
        {
            Harness.Dispose();
        }
    }

    [Fact]
    public void Music_switched_off_and_on_in_the_pause_panel_mutes_and_restores_the_level_music()
    {
        using var level = new KitLevel(Data);
        // Read before anything is switched, so the restored volume is compared with the kit's own
        // value. It must be above zero, or muted and restored would look alike.
        var authored = level.Music.Volume;
        Assert.True(authored > 0f);
        level.Pause();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(level.Tick("MusicSwitch"));
        Assert.Equal(("On", "icon_music"), level.Look("MusicSwitch"));
        level.Tap("MusicSwitch");
        Assert.Equal(0f, level.Music.Volume);
        Assert.False(level.Tick("MusicSwitch"));
        Assert.Equal(("Off", "icon_music_off"), level.Look("MusicSwitch"));
        // The default is the opposite of the expected value, so a key that was never written would
        // read 1 and fail here. The check for 1 further down passes 0 for the same reason.
        Assert.Equal(0, Prefs.GetInt("Music", 1));
        level.Tap("MusicSwitch");
        Assert.Equal(authored, level.Music.Volume);
        Assert.True(level.Tick("MusicSwitch"));
        Assert.Equal(1, Prefs.GetInt("Music", 0)); // two clicks leave the store as it was
    }

    [Fact]
    public void Sound_effects_switched_off_mute_every_enabled_source_at_once_and_a_source_enabled_later_starts_muted()
    {
        using var level = new KitLevel(Data);
        level.Pause();
        level.Tap("SoundSwitch");
        Assert.Equal(0f, level.Sfx.Volume);
        Assert.False(level.Tick("SoundSwitch"));
        Assert.Equal(0, Prefs.GetInt("Sound", 1));
        Assert.True(level.Music.Volume > 0f);
        // No frame is stepped between switching the object on and the check, so the mute has to
        // take hold during activation itself, before the source could be heard.
        level.LateSfx.GameObject.SetActive(true);
        Assert.Equal(0f, level.LateSfx.Volume);
        level.Tap("SoundSwitch");
        Assert.Equal(0.6f, level.Sfx.Volume);
        // LateSfx was muted from its first moment, yet it comes back at 0.6: its volume from
        // before the mute has to be remembered, not just the zero.
        Assert.Equal(0.6f, level.LateSfx.Volume);
        Assert.Equal(1, Prefs.GetInt("Sound", 0));
    }

    [Fact]
    public void A_level_started_with_sound_and_music_off_starts_silent_with_its_ticks_hidden()
    {
        Seed(("Sound", 0), ("Music", 0));
        using var level = new KitLevel(Data);
        Assert.Equal(0f, level.Sfx.Volume);
        Assert.Equal(0f, level.Music.Volume);
        level.Pause();
        Assert.False(level.Tick("SoundSwitch"));
        Assert.False(level.Tick("MusicSwitch"));
        Assert.Equal(("Off", "icon_sound_off"), level.Look("SoundSwitch"));
    }

    [Theory]
    [InlineData("English", "Paused", "Resume", "Menu", "On")]
    [InlineData("Turkish", "Duraklatıldı", "Devam et", "Menü", "Açık")]
    public void The_pause_panel_reads_in_the_stored_language(string language, string title, string resume, string menu, string on)
    {
        Seed(("LanguageChecked", 1), ("Language", language));
        using var level = new KitLevel(Data);
        level.Pause();
        Assert.Equal(title, level.Panel.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(resume, level.Panel.Find("ResumeButton/Label")!.GetComponent<Text>()!.Value);
        Assert.Equal(menu, level.Panel.Find("MenuButton/Label")!.GetComponent<Text>()!.Value);
        Assert.Equal(on, level.Look("SoundSwitch").Word);
    }

    [Fact]
    public void The_pause_panel_dims_the_whole_game_and_no_tap_reaches_the_buttons_under_it()
    {
        using var level = new KitLevel(Data);
        var jump = level.Harness.Runtime.AllObjects.Single(o => o.Name == "JumpButton");
        // Shows that the button's centre is free of the panel before the pause; without this the
        // same raycast afterwards would prove nothing about opening it.
        Assert.NotSame(level.Panel.GameObject, level.Harness.Runtime.UI.Raycast(UISystem.ScreenCenterOf(jump)));
        level.Pause();
        var cover = level.Harness.Runtime.UI.Raycast(UISystem.ScreenCenterOf(jump));
        Assert.Same(level.Panel.GameObject, cover);
        Assert.True(level.Panel.GetComponent<Image>()!.Color.A > 0.3f, "the cover dims what lies under it");
        // A point two pixels from a corner of the 1920 by 1080 screen, to show that the cover
        // reaches the edges and not only the buttons.
        Assert.Same(level.Panel.GameObject, level.Harness.Runtime.UI.Raycast(new Vector2(2f, 2f)));
    }
}
