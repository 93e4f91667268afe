using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// The comfort options of the settings, each under a key of its own: "ScreenShake" (1 on, 0 off),
/// "GameSpeed" (100, 85 or 70, in percent: an assist that slows the whole game) and "DashAim" ("Drag": the
/// pointer's drag aims the dash; "Keys": only the keys and the stick do). A stored value that is none of
/// these reads as the default, and the log names the key and what it held.
/// </summary>
public static class ComfortOptions
{
    public const string ScreenShakeKey = "ScreenShake";
    public const string GameSpeedKey = "GameSpeed";
    public const string DashAimKey = "DashAim";
    public const string AimByDrag = "Drag";
    public const string AimByKeys = "Keys";

    /// <summary>The game speeds offered, in percent, from full speed down.</summary>
    public static readonly int[] Speeds = { 100, 85, 70 };

    /// <summary>True for the keys these options are stored under.</summary>
    public static bool IsOptionKey(string key) => key is ScreenShakeKey or GameSpeedKey or DashAimKey;

    /// <summary>The kinds the keys hold (the store sets aside a value of the wrong kind).</summary>
    public static bool WantsText(string key) => key == DashAimKey;

    public static bool ScreenShake
    {
        get
        {
            var stored = Prefs.GetInt(ScreenShakeKey, 1);
            if (stored is 0 or 1) return stored == 1;
            Report(ScreenShakeKey, stored.ToString(CultureInfo.InvariantCulture), "1 or 0", "the screen shakes");
            return true;
        }
        set => Prefs.SetInt(ScreenShakeKey, value ? 1 : 0);
    }

    /// <summary>The game speed in percent: 100, 85 or 70.</summary>
    public static int GameSpeedPercent
    {
        get
        {
            var stored = Prefs.GetInt(GameSpeedKey, 100);
            if (Array.IndexOf(Speeds, stored) >= 0) return stored;
            Report(GameSpeedKey, stored.ToString(CultureInfo.InvariantCulture), "100, 85 or 70", "the game runs at full speed");
            return 100;
        }
        set
        {
            if (Array.IndexOf(Speeds, value) < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The game speed is 100, 85 or 70.");
            Prefs.SetInt(GameSpeedKey, value);
        }
    }

    /// <summary>The speed the game runs at: 1, 0.85 or 0.7.</summary>
    public static float GameSpeed => GameSpeedPercent / 100f;

    /// <summary>The speed after this one in the settings' cycle (100, 85, 70, then 100 again).</summary>
    public static int NextSpeed(int percent) => Speeds[(Math.Max(0, Array.IndexOf(Speeds, percent)) + 1) % Speeds.Length];

    /// <summary>True when the dash is aimed by the keys (and the stick) alone, not by the pointer's drag.</summary>
    public static bool DashAimByKeys
    {
        get
        {
            var stored = Prefs.GetString(DashAimKey, AimByDrag);
            if (stored is AimByDrag or AimByKeys) return stored == AimByKeys;
            Report(DashAimKey, "\"" + stored + "\"", "\"Drag\" or \"Keys\"", "the dash is aimed by drag");
            return false;
        }
        set => Prefs.SetString(DashAimKey, value ? AimByKeys : AimByDrag);
    }

    // Once per bad value in a game: the options are read at every level's start and settings' opening.
    private static void Report(string key, string held, string wanted, string meaning)
    {
        var reported = SingleInstance<ReportedValues>.Current ??= new ReportedValues();
        if (!reported.Seen.Add(key + "=" + held)) return;
        DevLog.Warning($"The stored \"{key}\" holds {held}, not {wanted}: {meaning}, as by default.");
    }

    private sealed class ReportedValues
    {
        public readonly HashSet<string> Seen = new(StringComparer.Ordinal);
    }
}
