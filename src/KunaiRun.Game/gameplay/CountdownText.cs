/*
 * Counts down in three one-second steps and then hands control to GamePlayUI. StartCountdown arms
 * it, Update advances the timer, DecreamentText moves to the next number, and EndCountDown
 * restores the starting values so that the next count can run. mainState picks the ending: the
 * first count starts the game, later ones resume it.
 */
using System.Globalization;

namespace KunaiRun.Game;

/// <summary>The big shrinking "3, 2, 1" in unscaled time: it opens every level and resumes from pause.</summary>
public class CountdownText : Behaviour
{
    public enum GameState
    {
        atStart = 0,
        normal = 1,
    }

    private Text? mainText;
    private float timer;
    public int textNumber = 3;
    private float decreamentNumber;
    private bool countdown;
    private GameState mainState;

    public bool Counting => countdown;
    public GameState MainState => mainState;

    protected override void Start()
    {
        mainState = GameState.atStart;
        mainText = GetComponent<Text>();
        if (mainText is not null)
        {
            mainText.FontSize = 300;
            mainText.Enabled = false;
        }
        StartCountdown();
    }

    public void StartCountdown()
    {
        countdown = true;
        // The count is already armed here, so it still runs and ends when there is no Text
        // component.
        if (mainText is null) return;
        mainText.Enabled = true;
        mainText.Value = textNumber.ToString(CultureInfo.InvariantCulture);
        mainText.FontSize = 300;
    }

    protected override void Update()
    {
        if (!countdown) return;
        timer += Time.UnscaledDeltaTime;
        // Shrinks the number from size 300 to 50 over its second: at 0.4 s it is 200.
        if (mainText is not null) mainText.FontSize = (int)(timer * -250f + 300f);
        if (timer >= 1f) DecreamentText();
    }

    public void DecreamentText()
    {
        decreamentNumber += 1;
        // The steps at one and two seconds show 2 and 1; the third ends the count instead of
        // showing 0.
        if (decreamentNumber >= 3)
        {
            EndCountDown(mainState);
            return;
        }
        textNumber -= 1;
        if (mainText is not null)
        {
            mainText.Value = textNumber.ToString(CultureInfo.InvariantCulture);
            mainText.FontSize = 300;
        }
        timer = 0f;
    }

    public void EndCountDown(GameState state)
    {
        timer = 0f;
        decreamentNumber = 0;
        countdown = false;
        textNumber = 3;
        if (mainText is not null)
        {
            mainText.Enabled = false;
            mainText.Value = "3";
            mainText.FontSize = 300;
        }
        if (state == GameState.normal)
        {
            GamePlayUI.instance?.BackToTheGameNormal();
        }
        else
        {
            // Set once and not set back, so each later count takes the resume branch.
            mainState = GameState.normal;
            GamePlayUI.instance?.StartGame();
        }
    }
}
