/*
 * Checks the application-level services against a headless platform that takes a settable culture
 * and records the addresses it opened. The constructor hands that platform to the harness's
 * runtime, which is how the static Application calls reach it. xUnit builds a new instance for
 * each test case, so recorded addresses, log entries and quit requests do not carry over.
 */
using System.Globalization;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Rendering;

public sealed class ApplicationTests : IDisposable
{
    private readonly HeadlessHarness h = new();
    private readonly HeadlessPlatform platform = new(CultureInfo.InvariantCulture);

    public ApplicationTests() => h.Runtime.Platform = platform;

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData("tr-TR", SystemLanguage.Turkish)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("", SystemLanguage.Other)]
    public void TheSystemLanguageFollowsTheUsersCulture(string culture, SystemLanguage expected)
    {
        platform.UICulture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, Application.SystemLanguage);
    }

    [Theory]
    [InlineData("https://example.org/kunai-run", true)]
    [InlineData("http://example.org", true)]
    [InlineData("  https://example.org/a?b=c  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpenedAndTheRestIsRefusedAndLogged(string url, bool opened)
    {
        // The result, the platform's record and the log must agree: an accepted address is opened
        // once and logs no refusal, a refused one never reaches the platform. Spaces around an
        // address do not make it invalid.
        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, platform.OpenedUrls.Count);
        Assert.Equal(!opened, h.Log.Contains("OpenURL refused"));
    }

    [Fact]
    public void QuitAsksTheHostToCloseAndQuitHandlingRunsWhenItDoes()
    {
        var probe = new GameObject("p").AddComponent<QuitProbe>();
        Application.Quit();
        Assert.True(Application.IsQuitRequested);
        Assert.False(probe.Heard); // the host ends the loop; the runtime's Quit runs the handlers
        h.Runtime.Quit();
        Assert.True(probe.Heard);
        // Quitting without an argument leaves the exit code at 0.
        Assert.Equal(0, h.Runtime.ExitCode);
    }

    [Fact]
    public void QuitCanCarryAnExitCode()
    {
        // The code can be read as soon as quitting is requested; Runtime.Quit has not run here.
        Application.Quit(1);
        Assert.True(Application.IsQuitRequested);
        Assert.Equal(1, h.Runtime.ExitCode);
    }

    public sealed class QuitProbe : Behaviour
    {
        public bool Heard;
        protected override void OnApplicationQuit() => Heard = true;
    }
}
