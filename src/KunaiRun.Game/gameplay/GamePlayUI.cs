using System.Collections.Concurrent;
using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// The screen of a running level: diamond counter, clock, infinity sign, countdowns, pause, the death
/// image, the missions panel, the win panels and the buttons that leave the level.
/// </summary>
public class GamePlayUI : Behaviour
{
    /// <summary>The running game's one GamePlayUI (kept by the runtime, so it ends with its game).</summary>
    public static GamePlayUI? instance
    {
        get => SingleInstance<GamePlayUI>.Current;
        set => SingleInstance<GamePlayUI>.Current = value;
    }

    public GameObject? infSign;
    public Text? coinCountText;
    public Text? timerText;
    public GameObject? winPanel;
    public GameObject? stopPanel;
    public GameObject? stopButtonObject;
    public GameObject? preventPanel;
    public GameObject? missionsPanel;
    public GameObject? SkilssPanel;
    public GameObject? winPanel2;
    public Animator? deathImageAnim;
    public CoinHpUI? coinUI;
    public CountdownText? countText;
    /// <summary>Shows the diamonds a death takes away.</summary>
    public CounterLoss? diamondLoss;
    public bool level14;
    public bool level28;
    private int coinCount;
    private string baseCoinText = "";
    private int shownSeconds = -1;

    public int CoinCount => coinCount;

    /// <summary>A panel has stopped the game (the pause and its countdown, a tutorial): only that panel starts it again.</summary>
    public bool HoldsTime { get; private set; }

    private GameObject? tutorialPanel;

    /// <summary>The tutorial panel on the screen now, if one is.</summary>
    public GameObject? TutorialPanelShown => tutorialPanel is { ActiveInHierarchy: true } ? tutorialPanel : null;

    protected override void Awake()
    {
        instance = this;
        baseCoinText = coinCountText?.Value ?? "";
        Time.TimeScale = 1f;
        MakeClockTexts();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        infSign?.SetActive(true);
        if (coinCountText is not null) coinCountText.Value = baseCoinText + "0";
        preventPanel?.SetActive(true);
        missionsPanel?.SetActive(false);
        winPanel?.SetActive(false);
        stopPanel?.SetActive(false);
        winPanel2?.SetActive(false);
    }

    public void UpdateDiamond(int count, bool triggerAnim)
    {
        coinUI?.TriggerAnim(triggerAnim);
        coinCount = count;
        if (coinCountText is not null) coinCountText.Value = CountText(baseCoinText, count);
        diamondLoss?.Shown(count);
    }

    public void UpdateTime(float time)
    {
        // The clock shows whole seconds: the text changes once a second, and each second's text is
        // made once for the whole game, so the running clock allocates nothing.
        if (timerText is null) return;
        var whole = (int)MathF.Max(0f, time);
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        timerText.Value = ClockText(whole);
    }

    private static readonly string?[] ClockTexts = new string?[100 * 60];

    // Each count's text is made once for the whole game too: the counter changes on every pickup.
    private static readonly ConcurrentDictionary<(string Prefix, int Count), string> CountTexts = new();

    private static string CountText(string prefix, int count) =>
        CountTexts.GetOrAdd((prefix, count), static key => key.Prefix + key.Count.ToString(CultureInfo.InvariantCulture));

    // The first ten minutes' texts are made as the first level loads, so a level longer than any played
    // before still shows its clock without allocating; later seconds are made when first shown.
    private const int ClockTextsMadeAhead = 10 * 60;

    private static void MakeClockTexts()
    {
        if (ClockTexts[ClockTextsMadeAhead - 1] is not null) return;
        for (var s = 0; s < ClockTextsMadeAhead; s++) ClockText(s);
    }

    private static string ClockText(int seconds)
    {
        if (seconds >= ClockTexts.Length) return GamePlayManager.AdjustTheTime(seconds);
        return ClockTexts[seconds] ??= GamePlayManager.AdjustTheTime(seconds);
    }

    public void StartGame()
    {
        if (GamePlayManager.instance is { } manager) manager.GameStart = true;
        preventPanel?.SetActive(false);
    }

    public void OpenStopPanel()
    {
        // A dash being aimed is dropped: its drags would slow time again under the panel.
        SkillsButtonManager.instance?.CancelDash();
        PlayerAudioController.instance?.DisableAudio();
        preventPanel?.SetActive(true);
        stopPanel?.SetActive(true);
        HoldsTime = true;
        Time.TimeScale = 0f;
    }

    public void BackToTheGameCountdown()
    {
        stopPanel?.SetActive(false);
        countText?.StartCountdown();
    }

    public void BackToTheGameNormal()
    {
        PlayerAudioController.instance?.EnablaAudio();
        preventPanel?.SetActive(false);
        HoldsTime = false;
        Time.TimeScale = 1f;
    }

    public void ExitPanelButton(GameObject panelObject)
    {
        panelObject.SetActive(false);
        preventPanel?.SetActive(false);
        HoldsTime = false;
        Time.TimeScale = 1f;
    }

    public void OpenMissionsPanel()
    {
        // A dash being aimed at the end is dropped, and the time it slowed runs at full speed again:
        // the skill buttons go away with its aiming timer.
        if (SkillsButtonManager.instance?.CancelDash() == true) Time.TimeScale = 1f;
        stopButtonObject?.SetActive(false);
        PlayerAudioController.instance?.DisableAudio();
        SkilssPanel?.SetActive(false);
        preventPanel?.SetActive(true);
        missionsPanel?.SetActive(true);
    }

    public void WinPanelActive()
    {
        bool second;
        if (level14) second = !PlayerPrefsManager.SecondThemeOn;
        else second = level28;
        (second ? winPanel2 : winPanel)?.SetActive(true);
    }

    public void OpenDeathImage()
    {
        preventPanel?.SetActive(true);
        deathImageAnim?.SetBool("Close", true);
    }

    public void CloseDeathImage()
    {
        preventPanel?.SetActive(false);
        deathImageAnim?.SetBool("Close", false);
    }

    /// <summary>Freezes the game on a tutorial panel; the particle and skill button are optional.</summary>
    public void ActivateTutorialPanel(GameObject mainPanel, GameObject? particleObject, GameObject? skillbutton, GameObject? skillIMage)
    {
        SkillsButtonManager.instance?.CancelDash();
        HoldsTime = true;
        Time.TimeScale = 0f;
        PlayerAudioController.instance?.DisableAudio();
        preventPanel?.SetActive(true);
        tutorialPanel = mainPanel;
        mainPanel.SetActive(true);
        particleObject?.SetActive(true);
        if (skillbutton is null) return;
        skillbutton.SetActive(true);
        skillIMage?.SetActive(true);
    }

    public void TutorialExit()
    {
        PlayerAudioController.instance?.EnablaAudio();
        stopButtonObject?.SetActive(true);
        HoldsTime = false;
        Time.TimeScale = 1f;
    }

    /// <summary>A tutorial panel closed by its own manager gives the time back as well.</summary>
    internal void ReleaseTime() => HoldsTime = false;

    public void RetryButton() => LevelManager.instance?.ReloadScene();

    public void LoadNextLevel() => LevelManager.instance?.LoadNextScene();

    public void MenuButton() => LevelManager.instance?.LoadMenu();

    public void QuitButton() => Application.Quit();
}
