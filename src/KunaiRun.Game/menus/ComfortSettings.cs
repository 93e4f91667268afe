using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// The comfort options on the settings panel: the screen shake switch (its tick shows while on), the game
/// speed button (100%, 85%, 70%, then 100% again) and the dash aim button (by mouse drag or by keys alone).
/// Each press is stored at once; a level reads the options when it starts.
/// </summary>
public class ComfortSettings : Behaviour
{
    public GameObject? shakeTick;
    public Text? speedText;
    public Text? aimText;
    public string dragENG = "Mouse";
    public string dragTR = "Fare";
    public string keysENG = "Keys";
    public string keysTR = "Tuşlar";

    private bool shake;
    private int speed;
    private bool aimByKeys;
    private bool shownTurkish;

    public bool Shake => shake;
    public int SpeedPercent => speed;
    public bool DashAimByKeys => aimByKeys;

    protected override void OnEnable()
    {
        shake = ComfortOptions.ScreenShake;
        speed = ComfortOptions.GameSpeedPercent;
        aimByKeys = ComfortOptions.DashAimByKeys;
        Show();
    }

    // The words follow the language button at once.
    protected override void LateUpdate()
    {
        if (shownTurkish != PlayerPrefsManager.IsTurkish) Show();
    }

    public void ClickScreenShake()
    {
        shake = !shake;
        ComfortOptions.ScreenShake = shake;
        Show();
    }

    public void ClickGameSpeed()
    {
        speed = ComfortOptions.NextSpeed(speed);
        ComfortOptions.GameSpeedPercent = speed;
        Show();
    }

    public void ClickDashAim()
    {
        aimByKeys = !aimByKeys;
        ComfortOptions.DashAimByKeys = aimByKeys;
        Show();
    }

    private void Show()
    {
        var turkish = PlayerPrefsManager.IsTurkish;
        shownTurkish = turkish;
        shakeTick?.SetActive(shake);
        // Turkish writes the percent sign first: "%85"
        var number = speed.ToString(CultureInfo.InvariantCulture);
        if (speedText is not null) speedText.Value = turkish ? "%" + number : number + "%";
        if (aimText is not null) aimText.Value = aimByKeys ? (turkish ? keysTR : keysENG) : (turkish ? dragTR : dragENG);
    }
}
