/*
 * Drives scene changes frame by frame in a MenuWorld and checks which scenes are passed on the
 * way: the timed or skipped intro, level loads, retries, failed loads and courses outside the
 * build list. Changes are asked of LevelManager.instance, and StepUntilScene then steps to the
 * wanted scene and returns the names seen, which is how the loading scene is caught. Services must
 * survive these changes as single copies. The last test is apart from this and checks the layout
 * chosen by screen shape.
 */
namespace KunaiRun.Game.Tests.Menus;

/// <summary>The intro's timing, the loading scene on every change, and the layout of wide screens.</summary>
public sealed class IntroAndLoadingTests : MenuTestBase
{
    [Fact]
    public void The_intro_loads_the_menu_after_its_time_through_the_loading_scene()
    {
        // No frames are stepped on loading, so the intro's time is counted from its start and the
        // stop 0.1 s short of totalSceneTime holds.
        using var w = new MenuWorld(Data).Load("intro", frames: 0);
        var intro = w.Find("Intro").GetComponent<CarScene>()!;
        var fade = w.At("Canvas/Fade").GetComponent<Image>()!;
        w.StepSeconds(intro.totalSceneTime - 0.1f);
        Assert.Equal("intro", w.Active.Name);
        Assert.True(fade.Color.A < 0f); // it kept falling after it was clear
        var seen = w.StepUntilScene("menu");
        Assert.Contains("loading", seen);
        Assert.True(w.Harness.Time.UnscaledTime >= intro.totalSceneTime);
        // The services came along and are not doubled by the menu's own copies.
        w.Step();
        // Objects already being destroyed are left out, since a duplicate on its way out may still
        // be listed; what counts is that one live copy remains.
        Assert.Single(w.Runtime.AllObjects, o => o.GetComponent<PlayerPrefsManager>() is not null && !o.IsDestroying);
        Assert.Single(w.Runtime.AllObjects, o => o.GetComponent<LevelManager>() is not null && !o.IsDestroying);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("gamepad")]
    [InlineData("click")]
    public void Any_key_button_or_click_during_the_intro_opens_the_menu_within_two_frames(string how)
    {
        using var w = new MenuWorld(Data).Load("intro", frames: 0);
        w.StepSeconds(0.5f);
        Assert.Equal("intro", w.Active.Name);
        switch (how)
        {
            case "key": w.Input.Press(Key.Space); break;
            case "gamepad": w.Input.Press(GamepadButton.South); break;
            default: w.Input.PressPointer(new Vector2(400, 300)); break;
        }
        w.Step(2);
        Assert.Equal("menu", w.Active.Name);
        Assert.NotNull(MenuManager.instance);
        w.Input.ReleaseAll();
        // the timed load that the skip replaced never comes: the menu stays
        w.StepSeconds(4f);
        Assert.Equal("menu", w.Active.Name);
        Assert.Single(w.Runtime.AllObjects, o => o.GetComponent<LevelManager>() is not null && !o.IsDestroying);
    }

    [Fact]
    public void Every_scene_change_shows_the_loading_scene_for_at_least_one_frame()
    {
        Seed(("level2", 1));
        using var w = new MenuWorld(Data, levels: 3).Load("menu");
        var loader = LevelManager.instance!;
        // Build index 3 is test-level-1 and 4 is test-level-2, as the checks on BuildIndex below
        // confirm.
        loader.LoadScene(3);
        Assert.Contains("loading", w.StepUntilScene("test-level-1"));
        var first = w.Find(MenuWorld.LevelMarker);
        loader.ReloadScene(); // retry: the same level again, made afresh
        var seen = new List<string>();
        // The retried level has the same name as the old one, so the name alone can't show that
        // the reload happened. The loop also waits for the old marker to be destroyed, and gives
        // up after 600 frames so that a stuck load fails the asserts instead of hanging.
        for (var i = 0; i < 600 && (!first.IsDestroyed || w.Active.Name != "test-level-1"); i++)
        {
            w.Step();
            seen.Add(w.Active.Name);
        }
        Assert.Contains("loading", seen);
        Assert.Equal("test-level-1", w.Active.Name);
        Assert.Equal(3, w.Active.BuildIndex);
        Assert.NotSame(first, w.Find(MenuWorld.LevelMarker));
        loader.LoadNextScene();
        Assert.Contains("loading", w.StepUntilScene("test-level-2"));
        Assert.Equal(4, w.Active.BuildIndex);
        loader.LoadMenu();
        Assert.Contains("loading", w.StepUntilScene("menu"));
    }

    [Fact]
    public void The_screen_log_times_the_way_from_the_menu_to_a_level_with_the_loading_screen_on_the_way()
    {
        using var w = new MenuWorld(Data, levels: 1).Load("menu");
        KunaiRun.Content.GameContent.StartScreenLog();
        w.Step(3);
        LevelManager.instance!.LoadScene(3);
        string? line = null;
        var frames = 0;
        while (line is null && frames < 600)
        {
            // A fixed frame of 1/50 s is 20 ms, which makes the logged times predictable: 12
            // frames must read as 240 ms, give or take 1 for rounding, and the longest frame as
            // 20.
            w.Harness.Step(1, delta: 1f / 50f);
            frames++;
            line = w.Harness.Log.RecentLines.LastOrDefault(l => l.Contains("Scene: test-level-1 ", StringComparison.Ordinal));
        }
        Assert.NotNull(line);
        // said once the level's first frame is drawn, the second frame in it; timed from the frame the change was asked in
        var match = System.Text.RegularExpressions.Regex.Match(line!, @"Scene: test-level-1 (\d+) ms after menu, longest frame (\d+) ms$");
        Assert.True(match.Success, line);
        Assert.InRange(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), frames * 20 - 1, frames * 20 + 1);
        Assert.Equal("20", match.Groups[2].Value);
        // The loading scene must not count as the place the player came from, or the time would
        // cover only the last part of the way.
        Assert.DoesNotContain(w.Harness.Log.RecentLines, l => l.Contains(" ms after loading,", StringComparison.Ordinal));
        w.Step(30);
        Assert.Single(w.Harness.Log.RecentLines, l => l.Contains("Scene: test-level-1 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Claims to have the scene but throws when preparing it, so the load is accepted and fails
    /// midway, unlike a level that is missing from the list.
    /// </summary>
    private sealed class BrokenScene : ISceneSource
    {
        public bool Has(string sceneName) => sceneName == "broken-level";
        public PreparedScene Prepare(string sceneName) => throw new SceneLoadException("scenes/broken-level.json", new[] { "a test's broken level" });
    }

    [Fact]
    public void A_level_that_is_missing_or_cannot_be_loaded_leads_back_to_the_menu()
    {
        using var w = new MenuWorld(Data, levels: 1).Load("menu");
        var loader = LevelManager.instance!;
        loader.LoadScene(3);
        w.StepUntilScene("test-level-1");
        loader.LoadNextScene(); // there is no level 2 yet
        Assert.Contains("loading", w.StepUntilScene("menu"));

        w.Runtime.Scenes.AddSource(new BrokenScene());
        // Appended after test-level-1 at index 3, the broken level gets index 4, which is loaded
        // next.
        w.Runtime.Scenes.SetBuildList(w.Runtime.Scenes.BuildList.Append("broken-level").ToArray());
        loader.LoadScene(4);
        w.Step();
        Assert.Equal("loading", w.Active.Name);
        w.StepUntilScene("menu");
        Assert.Contains(w.Harness.Log.RecentLines, l => l.Contains("a test's broken level", StringComparison.Ordinal));
    }

    [Fact]
    public void Retry_on_a_course_outside_the_scene_list_plays_it_again_and_next_leads_to_the_menu()
    {
        using var w = new MenuWorld(Data, levels: 1).Load("menu");
        // The source can supply the course, but the build list is left alone, so the course can be
        // loaded by name only and has no place in the order of levels.
        var course = new CodeSceneSource();
        course.Add("test-course", () => _ = new GameObject(MenuWorld.LevelMarker));
        w.Runtime.Scenes.AddSource(course);
        var loader = LevelManager.instance!;
        loader.LoadScene("test-course");
        w.StepUntilScene("test-course");
        var first = w.Find(MenuWorld.LevelMarker);

        loader.ReloadScene();
        var seen = new List<string>();
        for (var i = 0; i < 600 && (!first.IsDestroyed || w.Active.Name != "test-course"); i++)
        {
            w.Step();
            seen.Add(w.Active.Name);
        }
        Assert.Contains("loading", seen);
        // The old course must be followed by loading and then itself; a retry that fell back to
        // the menu would show up here.
        Assert.DoesNotContain("menu", seen);
        Assert.Equal("test-course", w.Active.Name);
        Assert.NotSame(first, w.Find(MenuWorld.LevelMarker));

        // no scene comes after a course: not the intro, the menu
        loader.LoadNextScene();
        seen = w.StepUntilScene("menu");
        Assert.DoesNotContain("intro", seen);
        Assert.Equal("menu", w.Active.Name);
    }

    /// <summary>
    /// Width, height and whether the screen counts as wide. Exactly 16:9 (1.778) does not, and
    /// neither does 1920 by 1079 (about 1.779), so a hair over the ratio is tolerated; 2160 by 1080
    /// (2.0) is wide.
    /// </summary>
    public static TheoryData<int, int, bool> Screens => new()
    {
        { 2400, 1080, true },
        { 1920, 1080, false },
        { 1920, 1079, false },
        { 2160, 1080, true },
        { 1920, 1200, false },
        { 1024, 768, false },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_wider_than_16_9_takes_the_second_position_and_scale(int width, int height, bool wide)
    {
        // The rule is checked by itself first, then through the loaded menu, so a failure tells a
        // wrong decision from a layout that didn't follow it.
        Assert.Equal(wide, WideScreen.IsWide(width, height));
        using var w = new MenuWorld(Data, width: width, height: height).Load("menu");
        var box = w.At("MenuCanvas/LevelsPanel/MissionsInfo");
        Assert.Equal(wide ? new Vector2(700, 20) : new Vector2(520, 20), box.GetComponent<RectTransform>()!.AnchoredPosition);
        var title = w.At("MenuCanvas/MainMenu/Title").Transform.LocalScale;
        Assert.Equal(wide ? new Vector3(1.12f, 1.12f, 1f) : Vector3.One, title);
    }
}
