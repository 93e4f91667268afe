/*
 * Checks that broken scene text comes back as a problem naming the line and, where there is one,
 * the key, instead of as an exception or an infinite number. Each test writes a small scene
 * through the shared content helper, then asks for its problems or loads it into a harness. The
 * scenes are laid out so that the expected line number follows from where the bad text sits. The
 * helper is disposed after each test.
 */
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Data;

/// <summary>Text that is not valid and numbers the game cannot hold are scene problems, named by line and key, never a crash or a silent infinity.</summary>
public sealed class StrictTextTests : IDisposable
{
    private readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    public static TheoryData<string, string> BadNumbers => new()
    {
        { """{ "type": "BoxCollider2D", "friction": 1e400 }""", "\"friction\": 1e400 is not a finite number" },
        { """{ "type": "BoxCollider2D", "friction": -1e400 }""", "\"friction\": -1e400 is not a finite number" },
        { """{ "type": "BoxCollider2D", "size": [1, 1e39] }""", "\"size\": 1e39 is not a finite number" },
        { """{ "type": "Everything", "speed": 1e400 }""", "\"speed\": 1e400 is not a finite number" },
    };

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void ANumberBeyondAFloatIsRejectedWithItsLineAndField(string component, string expected)
    {
        content.Scene("bad", $$"""
        { "objects": [
          { "name": "Holder", "components": [ {{component}} ] },
        ] }
        """);
        var problem = Assert.Single(content.Problems("bad"));
        Assert.StartsWith("scenes/bad.json: line 2", problem, StringComparison.Ordinal);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> BadTexts => new()
    {
        { """{ "name": "Bad\ud800Name" }""", "line 1, \"name\": text that is not valid" },
        { """{ "name": "Holder", "components": [ { "type": "Everything", "label": "\udc00" } ] }""", "line 1, \"label\": text that is not valid" },
        { """{ "name": "Holder", "components": [ { "type": "Everything", "\ud800": 1 } ] }""", "line 1: a key that is not valid text" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void ALoneSurrogateEscapeIsASceneProblem(string obj, string expected)
    {
        content.Scene("bad", $$"""
        { "objects": [ {{obj}} ] }
        """);
        var problem = Assert.Single(content.Problems("bad"));
        Assert.Contains(expected, problem, StringComparison.Ordinal);

        // Loaded as the first scene, it is refused with that report: no exception reaches the host.
        using var h = content.Harness();
        var reports = new List<string>();
        // The handler is attached before the load because the report is raised during the call and
        // read right after it.
        h.Runtime.Scenes.LoadFailed += (_, report) => reports.Add(report);
        Assert.False(h.Runtime.Scenes.LoadImmediately("bad"));
        Assert.Contains(expected, Assert.Single(reports), StringComparison.Ordinal);
    }

    [Fact]
    public void BytesThatAreNotUtf8AreASceneProblemWithTheirLine()
    {
        content.Scene("bad", "{ \"objects\": [\n  { \"name\": \"x\" } ] }");
        var path = Path.Combine(content.Root, "scenes", "bad.json");
        var bytes = File.ReadAllBytes(path).ToList();
        bytes.InsertRange(bytes.IndexOf((byte)'x'), new byte[] { 0xC3, 0x28 });
        File.WriteAllBytes(path, bytes.ToArray());
        var problem = Assert.Single(content.Problems("bad"));
        Assert.Contains("line 2: the file is not UTF-8 text", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        content.Scene("bom", "\uFEFF{ \"objects\": [ { \"name\": \"Marked\" } ] }");
        var (h, find) = content.Load("bom");
        using var _ = h;
        Assert.NotNull(find("Marked"));
    }
}
