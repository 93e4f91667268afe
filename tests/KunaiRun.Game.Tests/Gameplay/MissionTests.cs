/*
 * Checks how missions are judged, stored and shown, in a small test world without a player or a
 * level. The constructor builds a preferences manager and a missions panel from bare objects; each
 * test then sets three missions, drives the manager by hand and calls GameWin or
 * EvaluateRequirements. The results come back as the stored digits and total, and as the panel's
 * texts and its yes or no marks, which appear over time. Mission order is shared by all of these:
 * the first mission is the first digit and the first row.
 */
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

public sealed class MissionTests : IDisposable
{
    private readonly TestWorld w = new(withPlayer: false);
    private readonly PlayerPrefsManager prefs;
    private readonly MissionsUI panel;

    /// <summary>
    /// The panel object is switched off while its component is added and its fields are filled, and
    /// switched on only then. This way its start-up code does not run on missing texts and marks.
    /// </summary>
    public MissionTests()
    {
        prefs = new GameObject("Prefs").AddComponent<PlayerPrefsManager>();
        var panelObject = new GameObject("Missions");
        panelObject.SetActive(false);
        panel = panelObject.AddComponent<MissionsUI>();
        // Half a second between marks is the interval that the timed tests below count on.
        panel.delayTime = 0.5f;
        panel.text1 = new GameObject("t1").AddComponent<Text>();
        panel.text2 = new GameObject("t2").AddComponent<Text>();
        panel.text3 = new GameObject("t3").AddComponent<Text>();
        panel.yesImage1 = Mark("yes1");
        panel.noImage1 = Mark("no1");
        panel.yesImage2 = Mark("yes2");
        panel.noImage2 = Mark("no2");
        panel.yesImage3 = Mark("yes3");
        panel.noImage3 = Mark("no3");
        panelObject.SetActive(true);
        w.Step();
    }

    private static Image Mark(string name)
    {
        var image = new GameObject(name).AddComponent<Image>();
        // Marks begin disabled, so an enabled one can only have been revealed by the panel.
        image.Enabled = false;
        return image;
    }

    public void Dispose() => w.Dispose();

    private void Missions(params StarRequirement[] missions) => w.Manager.starRequirements = missions;

    /// <summary>
    /// The count goes into both the enemy and the diamond minimum, so one helper serves both kinds
    /// of mission.
    /// </summary>
    private static StarRequirement Of(RequirementTypes type, int count = 0, float time = 0) =>
        new() { requirementType = type, minDeathCount = count, minDiamond = count, minTime = time };

    [Theory]
    [InlineData(487, true)]  // 60.875 s: whole seconds 60, within a minute
    [InlineData(488, false)] // 61.0 s
    public void TheTimeMissionComparesWholeSeconds(int frames, bool done)
    {
        Missions(Of(RequirementTypes.totalTime, time: 60), Of(RequirementTypes.levelComplete), Of(RequirementTypes.dontDie));
        // The mission clock needs a started game, so this has to be set before the frames are
        // stepped.
        w.Manager.GameStart = true;
        // Steps of 0.125 s add up without rounding error: 487 give 60.875 s, which is 60 whole
        // seconds and passes, and 488 give exactly 61 s, which fails.
        w.Harness.Step(frames, 0.125f);
        w.Manager.GameWin();
        Assert.Equal(new[] { done, true, true }, w.Manager.LastResults);
        Assert.Equal("Under 01 : 00", panel.text1!.Value);
    }

    [Fact]
    public void ResultsMergeIntoTheRecordAndCountOnlyFirstCompletions()
    {
        Missions(Of(RequirementTypes.enemyDeathCount, count: 1), Of(RequirementTypes.totalTime, time: 600), Of(RequirementTypes.levelComplete));
        w.Manager.GameStart = true;
        w.Step(10);
        w.Manager.EvaluateRequirements();
        // No enemy was defeated, so the first digit is 0; the short time and the finished level
        // give the two ones.
        Assert.Equal("011", Prefs.GetString("mission1"));
        Assert.Equal(2, prefs.GetCompletedMissions());
        Assert.Equal("Defeated 0 / 1", panel.text1!.Value);

        w.Manager.EnemyDeathIncrement();
        // The second evaluation adds only the newly completed enemy mission, so the total goes
        // from 2 to 3 and not to 5.
        w.Manager.EvaluateRequirements();
        Assert.Equal("111", Prefs.GetString("mission1"));
        Assert.Equal(3, prefs.GetCompletedMissions());
    }

    [Fact]
    public void TheTwentyNinthAndThirtiethMissionsUnlockTheSecondTheme()
    {
        Prefs.SetInt("totalmissions", 29);
        // Only one of the three can be newly completed: missions of kind none add nothing, so the
        // total goes from 29 to exactly 30, where the second theme unlocks.
        Missions(Of(RequirementTypes.levelComplete), Of(RequirementTypes.none), Of(RequirementTypes.none));
        w.Manager.EvaluateRequirements();
        Assert.Equal(30, prefs.GetCompletedMissions());
        Assert.True(prefs.IsSecondThemeUnlocked());
    }

    [Theory]
    [InlineData(PlayerPrefsManager.Languages.Turkish, "Hiç ölme", "Bölümü bitir", "1 / 2 elmas")]
    [InlineData(PlayerPrefsManager.Languages.English, "Don't die", "Finish the level", "Collected 1 / 2")]
    public void TheWordedMissionsShowTheTextOfTheLanguage(PlayerPrefsManager.Languages language, string dontDie, string complete, string diamonds)
    {
        prefs.SetLanguage(language);
        w.Manager.dontDieTextTR = "Hiç ölme";
        w.Manager.levelCompleteTextTR = "Bölümü bitir";
        w.Manager.dontDieTextENG = "Don't die";
        w.Manager.levelCompleteTextENG = "Finish the level";
        Missions(Of(RequirementTypes.dontDie), Of(RequirementTypes.levelComplete), Of(RequirementTypes.totalDiamond, count: 2));
        // One diamond of the two required is picked up, which makes the progress text read 1 / 2
        // in either language.
        w.Manager.CoinPicked();
        w.Manager.EvaluateRequirements();
        Assert.Equal(dontDie, panel.text1!.Value);
        Assert.Equal(complete, panel.text2!.Value);
        Assert.Equal(diamonds, panel.text3!.Value);
    }

    [Fact]
    public void AKindWhoseIconScaleIsZeroStillFillsItsRowAndTheMarksAppear()
    {
        // A scale of 0 makes the icon vanish, but must not stop the row from being filled or the
        // sequence from reaching its mark.
        panel.scaleDia = 0f;
        panel.image3 = new GameObject("icon3").AddComponent<Image>();
        Missions(Of(RequirementTypes.levelComplete), Of(RequirementTypes.dontDie), Of(RequirementTypes.totalDiamond, count: 5));
        w.Manager.EvaluateRequirements();
        Assert.Equal("Collected 0 / 5", panel.text3!.Value);
        Assert.Equal(Vector3.Zero, panel.image3.Transform.LocalScale);
        Assert.Equal(3, panel.Count);
        Assert.True(w.StepUntil(() => panel.noImage3!.Enabled, 2f), "the third row's cross is revealed");
    }

    [Fact]
    public void TheMarksAppearOneAfterAnother()
    {
        Missions(Of(RequirementTypes.levelComplete), Of(RequirementTypes.dontDie), Of(RequirementTypes.totalDiamond, count: 5));
        w.Manager.EvaluateRequirements();
        Assert.False(panel.yesImage1!.Enabled);
        // With a delay of 0.5 s the checks fall at 0.55, 1.05 and 1.55 s, each just after one mark
        // is due and well before the next. No diamond was collected, so the third row gets the
        // cross.
        w.StepSeconds(0.55f);
        Assert.True(panel.yesImage1.Enabled);
        Assert.False(panel.yesImage2!.Enabled);
        w.StepSeconds(0.5f);
        Assert.True(panel.yesImage2.Enabled);
        Assert.False(panel.noImage3!.Enabled);
        w.StepSeconds(0.5f);
        Assert.True(panel.noImage3.Enabled);
        Assert.False(panel.yesImage3!.Enabled);
    }

    /// <summary>
    /// Level 14 shows the second win panel only while the second theme is locked, level 28 shows it
    /// with that theme unlocked, and a level that is neither shows the ordinary one.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "WinPanel2")]
    [InlineData(true, false, true, "WinPanel")]
    [InlineData(false, true, true, "WinPanel2")]
    [InlineData(false, false, true, "WinPanel")]
    public void TheWinPanelOfTheEndOfATheme(bool level14, bool level28, bool secondUnlocked, string shown)
    {
        if (secondUnlocked) prefs.SecondThemeUnlock();
        var ui = new GameObject("UI");
        // The object stays inactive until its panels and level flags are set, so that the
        // component starts up with them in place.
        ui.SetActive(false);
        var gameUi = ui.AddComponent<GamePlayUI>();
        gameUi.winPanel = new GameObject("WinPanel");
        gameUi.winPanel2 = new GameObject("WinPanel2");
        gameUi.level14 = level14;
        gameUi.level28 = level28;
        ui.SetActive(true);
        w.Step();
        Assert.False(gameUi.winPanel.ActiveSelf || gameUi.winPanel2.ActiveSelf);
        gameUi.WinPanelActive();
        Assert.Equal(shown, gameUi.winPanel.ActiveSelf ? "WinPanel" : gameUi.winPanel2.ActiveSelf ? "WinPanel2" : "none");
    }
}
