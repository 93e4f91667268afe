/*
 * Loads the real menu scene over a store prepared with Seed and checks what the level selection
 * shows and which scene its play button loads. Seeding comes before the world is built, and the
 * levels argument sets how many level scenes the game has, so locks can be tested apart from
 * missing levels. The selection must be open before a level is tapped, and levels from 15 on need
 * the right arrow first. A level's build index is its number plus 2, a rule that several tests
 * check from different sides.
 */
namespace KunaiRun.Game.Tests.Menus;

/// <summary>The level selection of the real menu scene: locks, ticks, the second theme, the mission box and the play button.</summary>
public sealed class LevelSelectionTests : MenuTestBase
{
    /// <summary>
    /// Reads the lock's own active flag, not whether it can be seen, so it also answers for a level
    /// on the hidden page or before the selection is opened.
    /// </summary>
    private static bool Locked(MenuWorld w, int level) => w.LevelButton(level).Transform.Find("Lock")!.GameObject.ActiveSelf;

    private static GameObject Tick(MenuWorld w, int level) => w.LevelButton(level).Transform.Find("Button/Tick")!.GameObject;

    [Fact]
    public void On_a_fresh_store_only_level_one_is_open_and_the_second_theme_is_locked()
    {
        // With a scene for each of the 28 levels, no button is missing for lack of one, and the
        // locks alone decide the result.
        using var w = new MenuWorld(Data, levels: 28).Load("menu");
        for (var level = 1; level <= 28; level++) Assert.Equal(level != 1, Locked(w, level));
        Assert.True(w.At("MenuCanvas/LevelsPanel/LevelsArea/SecondTheme/SecondThemeLock").ActiveSelf);
        Assert.All(Enumerable.Range(1, 28), level => Assert.False(Tick(w, level).ActiveSelf));
    }

    /// <summary>Opens the level selection and turns to the second page and back, so both pages have been shown.</summary>
    private static void ShowBothPages(MenuWorld w)
    {
        w.OpenLevelSelection();
        w.Tap(w.At("MenuCanvas/LevelsPanel/LevelsArea/RightArrow"));
        w.Tap(w.At("MenuCanvas/LevelsPanel/LevelsArea/LeftArrow"));
    }

    [Fact]
    public void A_level_without_a_scene_has_no_button_even_when_unlocked()
    {
        // Level 5 is unlocked although only three level scenes exist, which separates "unlocked"
        // from "there to be played".
        Seed(("level2", 1), ("level3", 1), ("level5", 1));
        using var w = new MenuWorld(Data, levels: 3).Load("menu");
        ShowBothPages(w);
        for (var level = 1; level <= 3; level++)
        {
            Assert.True(w.LevelButton(level).ActiveSelf, $"level {level} is shown");
            Assert.False(Locked(w, level));
        }
        // Level 5 is unlocked in the store, but the game has no such level yet: no button, not a locked one.
        for (var level = 4; level <= 28; level++) Assert.False(w.LevelButton(level).ActiveSelf, $"level {level} has no scene but is shown");
    }

    [Fact]
    public void With_the_game_as_shipped_no_button_offers_a_level_that_is_not_in_the_scene_list()
    {
        Seed(("level2", 1));
        using var w = new MenuWorld(Data).Load("menu");
        ShowBothPages(w);
        // Three scenes stand before the levels in the build list, so the rest of the count is the
        // number of levels; a list of 13 scenes would mean 10 levels. The test follows the list as
        // levels are added.
        var levels = w.Runtime.Scenes.BuildList.Count - 3;
        for (var level = 1; level <= 28; level++)
        {
            Assert.Equal(level <= levels, w.LevelButton(level).ActiveSelf);
            // Level 1 is open by itself and level 2 by the seed; the lock is checked only where
            // there is a button to carry it.
            if (level <= levels) Assert.Equal(level > 2, Locked(w, level));
        }
    }

    [Fact]
    public void The_thirtieth_mission_unlocks_the_second_theme_page()
    {
        // One short of the thirty that open the second theme, so a single completed mission
        // crosses the limit.
        Seed(("totalmissions", 29));
        using (var w = new MenuWorld(Data, levels: 28).Load("menu"))
        {
            Assert.True(w.At("MenuCanvas/LevelsPanel/LevelsArea/SecondTheme/SecondThemeLock").ActiveSelf);
            PlayerPrefsManager.instance!.CompletedMission(1); // as a level's end counts a newly completed mission
            Assert.Equal(30, Prefs.GetInt("totalmissions"));
            // The unlocking is stored as a flag of its own, which the second menu below reads to
            // leave the cover off.
            Assert.Equal(1, Prefs.GetInt("secondLock"));
        }
        using var again = new MenuWorld(Data, levels: 28).Load("menu");
        Assert.False(again.At("MenuCanvas/LevelsPanel/LevelsArea/SecondTheme/SecondThemeLock").ActiveSelf);
    }

    /// <summary>Selects the level's button and presses the information box's play button; returns the box.</summary>
    private static MissionsInfo SelectAndPlay(MenuWorld w, int level)
    {
        // The level must be unlocked and on the page being shown, or the tap does not reach its
        // button.
        w.Tap(w.LevelButton(level).Transform.Find("Button")!.GameObject);
        var box = w.At("MenuCanvas/LevelsPanel/MissionsInfo").GetComponent<MissionsInfo>()!;
        w.Input.PressOn(w.At("MenuCanvas/LevelsPanel/MissionsInfo/Info/PlayButton"));
        w.Step();
        w.Input.ReleasePointer();
        // Returned straight after the release, without another step, so the caller can read the
        // chosen index from the box before the menu gives way to the loading scene.
        return box;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_second_page_is_covered_until_the_store_says_the_second_theme_is_unlocked(int secondLock)
    {
        // Both levels are unlocked in either case, so only the cover can stop the tap. Level 15 is
        // used for the selection and 16 for playing.
        Seed(("secondLock", secondLock), ("level15", 1), ("level16", 1));
        using var w = new MenuWorld(Data, levels: 28).Load("menu");
        w.OpenLevelSelection();
        w.Tap(w.At("MenuCanvas/LevelsPanel/LevelsArea/RightArrow"));
        var cover = w.At("MenuCanvas/LevelsPanel/LevelsArea/SecondTheme/SecondThemeLock");
        Assert.Equal(secondLock != 1, cover.ActiveInHierarchy);
        // The levels' own locks are the store's either way: 15 and 16 open, the rest shut.
        for (var level = 15; level <= 28; level++) Assert.Equal(level > 16, Locked(w, level));

        w.Tap(w.LevelButton(15).Transform.Find("Button")!.GameObject);
        var selected = w.LevelButton(15).Transform.Find("Button/Selected")!.GameObject.ActiveSelf;
        Assert.Equal(secondLock == 1, selected); // the cover catches the tap while it is shown
        Assert.Equal(secondLock == 1, w.At("MenuCanvas/LevelsPanel/MissionsInfo/Info").ActiveSelf);
        // Under the cover nothing was selected, so there is no play button to go on with.
        if (secondLock != 1) return;
        var box = SelectAndPlay(w, 16);
        // Level 16 plus 2 is build index 18, and the scene that becomes active must have the same
        // one.
        Assert.Equal(18, box.CurrentLevelIndex);
        w.StepUntilScene("test-level-16");
        Assert.Equal(18, w.Active.BuildIndex);
    }

    [Fact]
    public void The_play_button_of_the_last_level_loads_build_index_thirty()
    {
        Seed(("secondLock", 1), ("level28", 1));
        using var w = new MenuWorld(Data, levels: 28).Load("menu");
        w.OpenLevelSelection();
        w.Tap(w.At("MenuCanvas/LevelsPanel/LevelsArea/RightArrow"));
        // The upper end of the rule: level 28 plus 2 is 30, the last build index with 28 levels.
        Assert.Equal(30, SelectAndPlay(w, 28).CurrentLevelIndex);
        var seen = w.StepUntilScene("test-level-28");
        Assert.Equal(30, w.Active.BuildIndex);
        // StepUntilScene returns the scenes met on the way, which shows that the level was reached
        // through the loading scene.
        Assert.Contains("loading", seen);
    }

    [Fact]
    public void Only_a_level_with_all_three_missions_done_shows_its_tick()
    {
        // One digit stands for each mission, 1 when done. "011" has two of three, the nearest
        // miss, and must show no tick, just like "000".
        Seed(("level2", 1), ("level3", 1), ("mission1", "111"), ("mission2", "011"), ("mission3", "000"));
        using var w = new MenuWorld(Data, levels: 28).Load("menu");
        Assert.True(Tick(w, 1).ActiveSelf);
        Assert.False(Tick(w, 2).ActiveSelf);
        Assert.False(Tick(w, 3).ActiveSelf);
    }

    /// <summary>
    /// The texts are those of level one's real missions, in row order, so changing that level's
    /// missions means changing them here as well.
    /// </summary>
    public static TheoryData<string, string[]> Languages => new()
    {
        { "English", new[] { "Collect 15", "Under 01 : 00", "Don't die" } },
        { "Turkish", new[] { "15 elmas topla", "01 : 00 altında", "Hiç ölme" } },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Selecting_a_level_shows_its_missions_and_the_marks_of_those_once_completed(string language, string[] rows)
    {
        // "101" marks the first and third missions as done; the marks expected below are the same
        // pattern, row by row.
        Seed(("LanguageChecked", 1), ("Language", language), ("mission1", "101"));
        using var w = new MenuWorld(Data, levels: 28).Load("menu");
        w.OpenLevelSelection();
        var box = "MenuCanvas/LevelsPanel/MissionsInfo";
        // Before a choice the box shows its hint, and the tap swaps it for the information.
        Assert.True(w.At(box + "/Hint").ActiveSelf);
        Assert.False(w.At(box + "/Info").ActiveSelf);

        w.Tap(w.LevelButton(1).Transform.Find("Button")!.GameObject);

        Assert.False(w.At(box + "/Hint").ActiveSelf);
        Assert.True(w.At(box + "/Info").ActiveSelf);
        Assert.True(w.LevelButton(1).Transform.Find("Button/Selected")!.GameObject.ActiveSelf);
        var marks = new[] { true, false, true };
        for (var i = 0; i < 3; i++)
        {
            var row = $"{box}/Info/Row{i + 1}";
            Assert.Equal(rows[i], w.At(row + "/Text").GetComponent<Text>()!.Value);
            Assert.Equal(marks[i], w.At(row + "/Done").ActiveSelf);
        }
        // The icon of each kind, at its natural size and scale.
        var diamond = w.At(box + "/Info/Row1/Icon");
        Assert.Equal("diamond", diamond.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(new Vector2(48, 56), diamond.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(new Vector3(1.4f, 1.4f, 1.4f), diamond.Transform.LocalScale);
        Assert.Equal("icon_clock", w.At(box + "/Info/Row2/Icon").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("heart", w.At(box + "/Info/Row3/Icon").GetComponent<Image>()!.Sprite!.Name);
    }

    /// <summary>
    /// Times are stored in hundredths of a second: 2550 reads "00 : 25.50" in English and "00 :
    /// 25,50" in Turkish, with the decimal mark of the language.
    /// </summary>
    [Theory]
    [InlineData("English", "Best", "00 : 25.50", "No record yet", "Assisted", "00 : 22.10")]
    [InlineData("Turkish", "Rekor", "00 : 25,50", "Henüz rekor yok", "Yardımlı", "00 : 22,10")]
    public void Selecting_a_level_shows_its_best_time_and_most_diamonds_or_that_it_has_none(string language, string label, string time, string none, string assisted, string assistedTime)
    {
        // Level 2 is unlocked but has no records, so it can be selected to show the empty case.
        Seed(("LanguageChecked", 1), ("Language", language), ("level2", 1), ("best1", 2550), ("bestdiamonds1", 12), ("assistbest1", 2210), ("assistbestdiamonds1", 14));
        using var w = new MenuWorld(Data, levels: 28).Load("menu");
        w.OpenLevelSelection();
        var records = "MenuCanvas/LevelsPanel/MissionsInfo/Info/Records";
        w.Tap(w.LevelButton(1).Transform.Find("Button")!.GameObject);
        Assert.Equal(label, w.At(records + "/Label").GetComponent<Text>()!.Value);
        Assert.True(w.At(records + "/Values").ActiveSelf);
        Assert.False(w.At(records + "/NoRecord").ActiveSelf);
        // The assisted run is better in both time and diamonds, 22.10 against 25.50 and 14 against
        // 12, yet the ordinary line must keep its own values.
        Assert.Equal(time, w.At(records + "/Values/Time").GetComponent<Text>()!.Value);
        Assert.Equal("12", w.At(records + "/Values/Diamonds").GetComponent<Text>()!.Value);
        // and, marked, those of its runs with the game slowed
        var assist = "MenuCanvas/LevelsPanel/MissionsInfo/Info/AssistRecords";
        Assert.True(w.At(assist).ActiveSelf);
        Assert.Equal(assisted, w.At(assist + "/Label").GetComponent<Text>()!.Value);
        Assert.Equal("icon_speed", w.At(assist + "/Mark").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(assistedTime, w.At(assist + "/Values/Time").GetComponent<Text>()!.Value);
        Assert.Equal("14", w.At(assist + "/Values/Diamonds").GetComponent<Text>()!.Value);

        // a level not won yet says so, and has no assisted line
        w.Tap(w.LevelButton(2).Transform.Find("Button")!.GameObject);
        // The same box serves each level in turn, so choosing level 2 has to clear what level 1
        // left in it.
        Assert.False(w.At(assist).ActiveSelf);
        Assert.False(w.At(records + "/Values").ActiveSelf);
        Assert.True(w.At(records + "/NoRecord").ActiveSelf);
        Assert.Equal(none, w.At(records + "/NoRecord").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_locked_level_cannot_be_selected_through_its_cover()
    {
        using var w = new MenuWorld(Data, levels: 28).Load("menu");
        w.OpenLevelSelection();
        // The tap is aimed at the level's whole object and not at the Button inside it, as a
        // player would tap a locked tile; level 2 is locked because nothing is seeded.
        w.Tap(w.LevelButton(2));
        Assert.False(w.LevelButton(2).Transform.Find("Button/Selected")!.GameObject.ActiveSelf);
        Assert.False(w.At("MenuCanvas/LevelsPanel/MissionsInfo/Info").ActiveSelf);
    }

    [Fact]
    public void Selecting_another_level_moves_the_highlight_with_its_sound_and_the_same_one_again_changes_nothing()
    {
        Seed(("level2", 1));
        using var w = new MenuWorld(Data, levels: 28).Load("menu");
        w.OpenLevelSelection();
        var controller = w.At("MenuCanvas/LevelsPanel/Selection").GetComponent<LevelsButtonController>()!;
        var first = w.LevelButton(1).Transform.Find("Button/Selected")!.GameObject;
        var second = w.LevelButton(2).Transform.Find("Button/Selected")!.GameObject;
        // The cast needs the silent backend, whose StartedCount lets the test count sounds without
        // hearing them.
        var audio = (SilentAudioBackend)w.Runtime.Audio.Backend;
        var sounds = audio.StartedCount; // a level button plays nothing but the selection sound
        w.Tap(w.LevelButton(1).Transform.Find("Button")!.GameObject);
        // The controller remembers the highlight object itself, which is how the next selection
        // can switch the old one off.
        Assert.Same(first, controller.LastSelectedLine);
        Assert.Equal(sounds + 1, audio.StartedCount);
        w.Tap(w.LevelButton(2).Transform.Find("Button")!.GameObject);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.Same(second, controller.LastSelectedLine);
        Assert.Equal(sounds + 2, audio.StartedCount);
        w.Tap(w.LevelButton(2).Transform.Find("Button")!.GameObject);
        Assert.True(second.ActiveSelf);
        // The third tap falls on the level already selected: the highlight stays and the count
        // remains at two, so no sound was started.
        Assert.Equal(sounds + 2, audio.StartedCount);
    }

    [Fact]
    public void The_play_button_of_level_five_loads_build_index_seven_through_the_loading_scene()
    {
        Seed(("level5", 1));
        using var w = new MenuWorld(Data, levels: 28).Load("menu");
        w.OpenLevelSelection();
        w.Tap(w.LevelButton(5).Transform.Find("Button")!.GameObject);
        // Level 5 plus 2 is 7. It is read before play is pressed, as the box belongs to the menu
        // scene.
        Assert.Equal(7, w.At("MenuCanvas/LevelsPanel/MissionsInfo").GetComponent<MissionsInfo>()!.CurrentLevelIndex);
        w.Input.PressOn(w.At("MenuCanvas/LevelsPanel/MissionsInfo/Info/PlayButton"));
        w.Step();
        w.Input.ReleasePointer();
        var seen = w.StepUntilScene("test-level-5");
        Assert.Equal("test-level-5", w.Active.Name);
        Assert.Equal(7, w.Active.BuildIndex);
        Assert.Contains("loading", seen);
        // Exactly one marker means that the level was loaded once and that no second copy stands
        // beside it.
        Assert.Single(w.Runtime.AllObjects, o => o.Name == MenuWorld.LevelMarker);
    }

    [Fact]
    public void The_arrows_turn_the_pages_and_the_back_button_returns_to_the_main_menu_on_the_first_page_with_nothing_selected()
    {
        using var w = new MenuWorld(Data, levels: 28).Load("menu");
        w.OpenLevelSelection();
        var area = "MenuCanvas/LevelsPanel/LevelsArea";
        // On the first page there is nothing to the left, so that arrow is hidden; on the second
        // page the right one is hidden instead.
        Assert.False(w.At(area + "/LeftArrow").ActiveSelf);
        w.Tap(w.At(area + "/RightArrow"));
        Assert.True(w.At(area + "/SecondTheme").ActiveSelf);
        Assert.False(w.At(area + "/FirstTheme").ActiveSelf);
        Assert.False(w.At(area + "/RightArrow").ActiveSelf);
        w.Tap(w.At(area + "/LeftArrow"));
        Assert.True(w.At(area + "/FirstTheme").ActiveSelf);
        w.Tap(w.LevelButton(1).Transform.Find("Button")!.GameObject);
        Assert.True(w.At("MenuCanvas/LevelsPanel/MissionsInfo/Info").ActiveSelf);

        w.Tap(w.At("MenuCanvas/LevelsPanel/BackButton"));
        // The back button goes at once, before the slide, while the glow of the main menu is
        // checked only after the wait.
        Assert.False(w.At("MenuCanvas/LevelsPanel/BackButton").ActiveSelf);
        w.StepSeconds(1.2f); // the screen slides out, then the main menu rises and its glow returns
        Assert.True(w.At("MenuCanvas/MainMenu/Glow").ActiveSelf);
        // Going back clears the highlight and puts the hint in place of the information, so the
        // next visit starts with no level chosen.
        Assert.False(w.LevelButton(1).Transform.Find("Button/Selected")!.GameObject.ActiveSelf);
        Assert.False(w.At("MenuCanvas/LevelsPanel/MissionsInfo/Info").ActiveSelf);
        Assert.True(w.At("MenuCanvas/LevelsPanel/MissionsInfo/Hint").ActiveSelf);
        // The main menu's play button works again.
        w.Tap(w.At("MenuCanvas/MainMenu/PlayButton"));
        w.StepSeconds(1.2f);
        // Opening the selection again shows that going back left the menu in working order and not
        // only looking right.
        Assert.True(w.At("MenuCanvas/LevelsPanel/BackButton").ActiveSelf);
    }

    /// <summary>
    /// Whole seconds are cut, not rounded: 59.9 reads "00 : 59" and not "01 : 00". 605 is 10
    /// minutes and 5 seconds, with the seconds padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(90f, "01 : 30")]
    [InlineData(59.9f, "00 : 59")]
    [InlineData(605f, "10 : 05")]
    public void The_time_of_a_mission_reads_in_minutes_and_seconds(float seconds, string expected)
    {
        using var w = new MenuWorld(Data).Load("menu");
        var box = w.At("MenuCanvas/LevelsPanel/MissionsInfo").GetComponent<MissionsInfo>()!;
        Assert.Equal(expected, box.AdjustTheTime(seconds));
        // The last argument counts rows from zero, so 1 fills Row2. The requirement is made here
        // to test the text and icon of this kind without looking for a level that has it.
        box.SetMissionsInfo(new StarRequirement { requirementType = RequirementTypes.enemyDeathCount, minDeathCount = 12 }, false, 1);
        Assert.Equal("Defeat 12", w.At("MenuCanvas/LevelsPanel/MissionsInfo/Info/Row2/Text").GetComponent<Text>()!.Value);
        Assert.Equal("icon_skull", w.At("MenuCanvas/LevelsPanel/MissionsInfo/Info/Row2/Icon").GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void Each_level_button_carries_the_missions_of_its_level()
    {
        using var w = new MenuWorld(Data).Load("menu");
        // Taken while the menu is loaded, because the loop below loads the levels in its place.
        // ToDictionary throws on a repeated key, so two buttons with the same level index fail
        // here.
        var copies = w.Runtime.AllObjects.SelectMany(o => o.GetComponents<LevelButtons>()).ToDictionary(b => b.levelIndex, b => b.starRequirements);
        Assert.Equal(Enumerable.Range(1, 28), copies.Keys.Order());
        var listed = w.Runtime.Scenes.BuildList.Skip(3).ToArray();
        // With an empty list the comparison could pass without having checked a level of the game.
        Assert.NotEmpty(listed);
        // and the levels played by their solutions before they join the list
        var levels = listed.Union(KunaiRun.Content.GameContent.PlayableScenes().Where(s => s.StartsWith("level", StringComparison.Ordinal))).ToArray();
        // The missions exist twice, in the level's manager and on its menu button. Each level is
        // loaded in turn and compared with the button's copy, so a change made in one place alone
        // fails here.
        foreach (var level in levels)
        {
            w.Load(level, frames: 1);
            var manager = GamePlayManager.instance!;
            var copy = copies[manager.levelIndex];
            // The scene's name has to agree with the index set inside it, padded to two digits:
            // index 1 belongs to "level01".
            Assert.Equal(level, $"level{manager.levelIndex:00}");
            // Only listed levels have a build index to check. The first one stands at position 3,
            // after the three other scenes, which gives level 1 plus 2.
            if (listed.Contains(level)) Assert.Equal(w.Runtime.Scenes.BuildIndexOf(level), manager.levelIndex + 2);
            // The lengths are compared first, so that the loop can use one index for both arrays.
            Assert.Equal(manager.starRequirements.Length, copy.Length);
            for (var i = 0; i < copy.Length; i++)
            {
                var (a, b) = (manager.starRequirements[i], copy[i]);
                // The order of the missions counts too: mission i of the level is compared with
                // row i of the menu, in its kind and in each of its limits.
                Assert.True(a.requirementType == b.requirementType && a.minDeathCount == b.minDeathCount && a.minDiamond == b.minDiamond && a.minTime == b.minTime,
                    $"{level}, mission {i + 1}: the level has {a.requirementType} and the menu shows {b.requirementType}");
            }
        }
    }
}
