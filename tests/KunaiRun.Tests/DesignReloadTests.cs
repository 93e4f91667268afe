using KunaiRun.Content;
using KunaiRun.Engine;

namespace KunaiRun.Tests;

/// <summary>F5 while designing: the level is read again from its file; a broken file keeps the running level and names its problems.</summary>
public sealed class DesignReloadTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "kunai-run-tests", "reload-" + Guid.NewGuid().ToString("N"));

    public DesignReloadTests()
    {
        foreach (var file in Directory.EnumerateFiles(GameContent.DefaultRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(GameContent.DefaultRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string SandboxFile => Path.Combine(root, "scenes", "sandbox.json");

    [Fact]
    public void TheLevelIsReadAgainFromItsFileAndABrokenFileKeepsTheRunningLevelAndNamesItsProblems()
    {
        using var runtime = new EngineRuntime(GameContent.Options(root, logToConsole: false));
        GameContent.Install(runtime, root);
        Assert.True(runtime.Scenes.LoadImmediately("sandbox"));
        var reload = new DesignReload();

        // The designer renames the first run and makes it longer.
        var text = File.ReadAllText(SandboxFile);
        File.WriteAllText(SandboxFile, text.Replace("{ \"name\": \"Start\", \"position\": [-15, 0], \"components\": [ { \"type\": \"GroundRun\", \"length\": 45 } ] }",
            "{ \"name\": \"LongStart\", \"position\": [-15, 0], \"components\": [ { \"type\": \"GroundRun\", \"length\": 46 } ] }", StringComparison.Ordinal));
        Assert.True(reload.Reload(runtime));
        Assert.Null(reload.Problems);
        Assert.Equal("sandbox", runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(runtime.Find("LongStart"));
        Assert.Null(runtime.Find("Start"));

        // A piece that does not exist: the level running stays, and the problem is named.
        File.WriteAllText(SandboxFile, File.ReadAllText(SandboxFile).Replace("\"type\": \"GroundRun\", \"length\": 46", "\"type\": \"GroundRn\", \"length\": 46", StringComparison.Ordinal));
        Assert.False(reload.Reload(runtime));
        Assert.Contains("sandbox", reload.Problems!, StringComparison.Ordinal);
        Assert.Contains("GroundRn", reload.Problems!, StringComparison.Ordinal);
        Assert.NotNull(runtime.Find("LongStart"));

        // Mended, it loads again and the problems are gone.
        File.WriteAllText(SandboxFile, text);
        Assert.True(reload.Reload(runtime));
        Assert.Null(reload.Problems);
        Assert.NotNull(runtime.Find("Start"));
    }
}
