using System.Text;
using System.Text.Json;

namespace KunaiRun.Tests;

/// <summary>A data folder with a progress file a player could end up with: the game starts, wins level 1 and keeps every readable key.</summary>
public sealed class BadDataFolderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kunai-run-tests", "data-" + Guid.NewGuid().ToString("N"));

    public BadDataFolderTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly byte[] Readable = Encoding.UTF8.GetBytes("{\"Music\": 0, \"level3\": 1, ");

    private static byte[] With(string rest) => [.. Readable, .. Encoding.Latin1.GetBytes(rest)];

    // What the progress file holds, as bytes (Latin-1 above 127, so "\xff" is the single byte 0xFF), and
    // whether its readable keys can be kept (a pipe or an oversized file is set aside unread).
    public static TheoryData<string, bool> Files()
    {
        var files = new TheoryData<string, bool>
        {
            { "key-not-utf8", true },
            { "value-not-utf8", true },
            { "lone-surrogate", true },
            { "byte-order-mark", true },
            { "wrong-kind", true },
            { "50-mb", false },
        };
        if (!OperatingSystem.IsWindows())
        {
            files.Add("pipe", false);
            files.Add("device-link", false);
        }
        return files;
    }

    private void Write(string kind)
    {
        var path = Path.Combine(folder, "progress.json");
        switch (kind)
        {
            case "key-not-utf8": File.WriteAllBytes(path, With("\"k\xff\xfe\": 1}")); break;
            case "value-not-utf8": File.WriteAllBytes(path, With("\"Language\": \"\xc3\x28\"}")); break;
            case "lone-surrogate": File.WriteAllBytes(path, With("\"\\ud800\": 1, \"Language\": \"a\\ud800\"}")); break;
            case "byte-order-mark": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. With("\"level4\": 1}")]); break;
            case "wrong-kind": File.WriteAllBytes(path, With("\"level2\": \"1\"}")); break;
            case "pipe": Assert.NotNull(GameProcess.Tool("mkfifo", path)); break; // opening it to read waits for a writer
            case "device-link": File.CreateSymbolicLink(path, "/dev/zero"); break; // a device that never ends
            case "50-mb":
                using (var big = File.Create(path))
                {
                    big.Write(With("\"pad\": \""));
                    big.SetLength(50L << 20);
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void TheGameStartsWinsLevelOneAndKeepsEveryReadableKey(string kind, bool keysReadable)
    {
        Write(kind);
        var r = GameProcess.Run(TimeSpan.FromSeconds(120), new Dictionary<string, string?> { ["KUNAI_RUN_DATA_DIR"] = folder },
            "--level", "1", "--headless", "--autoplay");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}{Environment.NewLine}{r.Stdout}{r.Stderr}");
        Assert.Contains("RESULT level=1 won=true", r.Stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", r.Stderr, StringComparison.Ordinal);

        using var saved = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "progress.json")));
        var keys = saved.RootElement;
        Assert.Equal(1, keys.GetProperty("level2").GetInt32()); // the win was saved
        if (keysReadable)
        {
            Assert.Equal(0, keys.GetProperty("Music").GetInt32());
            Assert.Equal(1, keys.GetProperty("level3").GetInt32());
        }
        if (kind != "byte-order-mark")
            Assert.Contains(Directory.GetFiles(folder), f => Path.GetFileName(f).StartsWith("progress.json.unreadable", StringComparison.Ordinal));
        else
            Assert.Equal(1, keys.GetProperty("level4").GetInt32());
    }
}
