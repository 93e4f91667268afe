using System.Globalization;

namespace KunaiRun.Engine;

/// <summary>The languages the game tells apart; anything else is <see cref="Other"/>.</summary>
public enum SystemLanguage
{
    English,
    Turkish,
    German,
    French,
    Spanish,
    Italian,
    Portuguese,
    Russian,
    Arabic,
    Japanese,
    Chinese,
    Korean,
    Other,
}

/// <summary>What the engine needs from the machine it runs on: the user's culture, the window mode, the browser.</summary>
public interface IPlatformBackend
{
    /// <summary>The culture the user reads in.</summary>
    CultureInfo UICulture { get; }

    bool FullScreen { get; set; }

    /// <summary>
    /// Opens an http or https address in the system browser; false when that failed, with the reason in
    /// <paramref name="failure"/>. It logs nothing itself: the caller reports the failure once.
    /// </summary>
    bool OpenUrl(Uri address, out string? failure);
}

/// <summary>The platform without a window: the culture of the process (or an injected one), and a list of opened addresses.</summary>
public sealed class HeadlessPlatform : IPlatformBackend
{
    private readonly List<Uri> opened = new();

    public HeadlessPlatform(CultureInfo? culture = null) => UICulture = culture ?? CultureInfo.CurrentUICulture;

    public CultureInfo UICulture { get; set; }
    public bool FullScreen { get; set; }

    /// <summary>Addresses the game asked to open, in order.</summary>
    public IReadOnlyList<Uri> OpenedUrls => opened;

    /// <summary>False plays a machine without a browser opener: every address then fails to open.</summary>
    public bool HasBrowser { get; set; } = true;

    public bool OpenUrl(Uri address, out string? failure)
    {
        failure = HasBrowser ? null : "no browser opener on this machine";
        if (!HasBrowser) return false;
        opened.Add(address);
        return true;
    }
}

public sealed partial class EngineRuntime
{
    private IPlatformBackend? platform;
    private AudioSystem? audio;

    /// <summary>The machine's services; headless until the host sets its own.</summary>
    public IPlatformBackend Platform
    {
        get => platform ??= new HeadlessPlatform();
        set => platform = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Sound sources, the master volume and the audio backend (silent until the host sets one).</summary>
    public AudioSystem Audio => audio ??= new AudioSystem(this);

    /// <summary>Set by <see cref="Application.Quit"/>; the host closes after the frame.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>What the process returns when it ends after a quit (0 unless the game says otherwise).</summary>
    public int ExitCode { get; private set; }

    public void RequestQuit(int exitCode = 0)
    {
        IsQuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>The frame rate the game asks for; 0 or less leaves it to the display (vsync).</summary>
    public int TargetFrameRate { get; set; } = -1;
}

/// <summary>The application as behaviours see it: the device's language, quitting, and opening web pages.</summary>
public static class Application
{
    private static EngineRuntime Runtime => EngineRuntime.Current;

    /// <summary>The language of the user's culture (the UI culture, which follows LANG / LC_ALL on Linux).</summary>
    public static SystemLanguage SystemLanguage => LanguageOf(Runtime.Platform.UICulture);

    /// <summary>Asks the host to close after this frame; quit handling then runs before the scene is torn down.</summary>
    public static void Quit() => Runtime.RequestQuit();

    /// <summary>Quits with a process exit code (the autoplay run reports a lost level with 1).</summary>
    public static void Quit(int exitCode) => Runtime.RequestQuit(exitCode);

    public static bool IsQuitRequested => Runtime.IsQuitRequested;

    public static int TargetFrameRate
    {
        get => Runtime.TargetFrameRate;
        set => Runtime.TargetFrameRate = value;
    }

    /// <summary>
    /// Opens an http or https address in the system browser. Anything else (files, other schemes, text that is not
    /// an absolute address) is refused and logged, so data can never make the game start a program.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!IsWebAddress(url, out var address))
        {
            DevLog.Warning($"OpenURL refused '{url}': only http and https addresses are opened.");
            return false;
        }
        if (Runtime.Platform.OpenUrl(address, out var failure)) return true;
        DevLog.Warning($"OpenURL could not open '{address}' in the browser{(failure is null ? "" : ": " + failure)}.");
        return false;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri;
        return true;
    }

    public static SystemLanguage LanguageOf(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "en" => SystemLanguage.English,
        "tr" => SystemLanguage.Turkish,
        "de" => SystemLanguage.German,
        "fr" => SystemLanguage.French,
        "es" => SystemLanguage.Spanish,
        "it" => SystemLanguage.Italian,
        "pt" => SystemLanguage.Portuguese,
        "ru" => SystemLanguage.Russian,
        "ar" => SystemLanguage.Arabic,
        "ja" => SystemLanguage.Japanese,
        "zh" => SystemLanguage.Chinese,
        "ko" => SystemLanguage.Korean,
        _ => SystemLanguage.Other,
    };
}
