/*
 * Feeds deliberately broken key bindings and solution files to their loaders and checks what is
 * reported. The two loaders fail differently: bindings log one error and fall back to the built-in
 * set, while a solution throws SceneLoadException. Each case writes its input to a folder of its
 * own, created in the constructor and deleted in Dispose.
 */
using KunaiRun.Content;
using KunaiRun.Content.Autoplay;

namespace KunaiRun.Game.Tests.Content;

/// <summary>The game's own data files that are not scenes: key bindings and solutions, broken in the ways a hand edit breaks them.</summary>
public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases and parallel runs on one machine from sharing a folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kunai-data-" + Guid.NewGuid().ToString("N"));

    public DataFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Takes bytes instead of a string because one case isn't valid UTF-8 and couldn't be written
    /// as text.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    public static TheoryData<string, byte[], string> BadBindings => new()
    {
        { "bad JSON", Utf8("{\n  \"bindings\": {\n    \"Jump\": { \"keys\": [\"Space\" }\n  }\n}"), "line 3" },
        { "the wrong shape", Utf8("{ \"bindings\": [\"Space\"] }"), "expected an object with a \"bindings\" object" },
        { "a key of the wrong kind", Utf8("{ \"bindings\": { \"Jump\": { \"keys\": [\"Spacebar\"] } } }"), "binding 'Jump', keys" },
        { "invalid UTF-8", Utf8("{\n \"bindings\": {\n \"Ju").Concat(new byte[] { 0xC3, 0x28 }).Concat(Utf8("mp\": { \"keys\": [\"Space\"] } } }")).ToArray(), "line 3: the file is not UTF-8 text" },
        { "a lone surrogate", Utf8("{ \"bindings\": { \"\\ud800\": { \"keys\": [\"Space\"] } } }"), "line 1: a key that is not valid text" },
    };

    [Theory]
    [MemberData(nameof(BadBindings))]
    public void BrokenKeyBindingsAreReportedWithFileAndLineAndTheBuiltInOnesAreUsed(string what, byte[] contents, string expected)
    {
        var path = Write("bindings.json", contents);
        using var h = new HeadlessHarness();
        GameContent.LoadBindings(h.Runtime, path);
        var error = Assert.Single(h.Log.RecentLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.True(error.Contains(expected, StringComparison.Ordinal), $"{what}: expected '{expected}' in {error}");
        Assert.Contains("built-in key bindings", error, StringComparison.Ordinal);
        // The built-in bindings are the shipped ones.
        var shipped = InputBindings.Load(Path.Combine(AppContext.BaseDirectory, "content", "input", "bindings.json"));
        // Joining the keys into one string makes the tuples compare by content, including the
        // order of bindings and keys.
        Assert.Equal(shipped.All.Select(b => (b.Name, string.Join(',', b.Keys))), h.Runtime.Input.Bindings.All.Select(b => (b.Name, string.Join(',', b.Keys))));
    }

    [Theory]
    [InlineData("{ \"actions\": [ { \"x\": 1e400, \"button\": \"Jump\" } ] }", "\"x\": 1e400 is not a finite number")]
    [InlineData("{ \"timeLimit\": 1e39, \"actions\": [] }", "\"timeLimit\": 1e39 is not a finite number")]
    [InlineData("{ \"actions\": [ { \"x\": 3, \"button\": \"Dash\", \"angle\": -1e400 } ] }", "\"angle\": -1e400 is not a finite number")]
    [InlineData("{ \"actions\": [ { \"x\": 3, \"button\": \"\\udc00\" } ] }", "\"button\": text that is not valid")]
    public void ASolutionWithANumberBeyondAFloatOrBrokenTextIsRefusedNamingTheField(string json, string expected)
    {
        // 1e400 is too large even for a double, but 1e39 fits a double and exceeds only the float
        // limit of about 3.4e38, so the range must be checked against float.
        var path = Write("solution.json", Utf8(json));
        var error = Assert.Throws<SceneLoadException>(() => Solution.Load(path));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
