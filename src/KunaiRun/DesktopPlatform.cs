using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using KunaiRun.Engine;
using R = Raylib_cs;

namespace KunaiRun;

/// <summary>The desktop: the user's culture, the window's full-screen mode, and the system browser.</summary>
public sealed class DesktopPlatform : IPlatformBackend
{
    private readonly bool hasWindow;

    public DesktopPlatform(bool hasWindow) => this.hasWindow = hasWindow;

    public CultureInfo UICulture => CultureInfo.CurrentUICulture;

    public bool FullScreen
    {
        get => hasWindow && R.Raylib.IsWindowState(R.ConfigFlags.BorderlessWindowMode);
        set
        {
            if (!hasWindow || value == FullScreen) return;
            // Borderless full screen over the whole display: no video mode change, quick to switch back.
            R.Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>
    /// Hands the address to the system's opener as a single argument, never through a shell,
    /// so nothing in it can become a command. The caller has already checked it is http or https.
    /// </summary>
    public bool OpenUrl(Uri address, out string? failure)
    {
        failure = null;
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            failure = "only http and https addresses are opened";
            return false;
        }
        var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS()) start.FileName = "open";
        else start.FileName = "xdg-open";
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            if (process is not null) return true;
            failure = $"{start.FileName} did not start";
            return false;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            failure = $"{start.FileName} could not be started: {e.Message}";
            return false;
        }
    }
}
