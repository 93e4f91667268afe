using KunaiRun.Engine;

namespace KunaiRun.Tests;

/// <summary>Web addresses reach the system's opener as one argument, never through a shell.</summary>
[Collection("window")]
public sealed class BrowserTests
{
    [Fact]
    public void TheAddressIsHandedToTheOpenerWhole()
    {
        if (!OperatingSystem.IsLinux()) return; // the opener is xdg-open on Linux only
        var dir = Path.Combine(Path.GetTempPath(), "kunai-run-tests", "opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var record = Path.Combine(dir, "args.txt");
        var marker = Path.Combine(dir, "shell-ran");
        var opener = Path.Combine(dir, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var oldPath = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", dir + Path.PathSeparator + oldPath);
        try
        {
            using var log = new DevLogger { WriteToConsole = false };
            var platform = new DesktopPlatform(log, hasWindow: false);
            var address = new Uri($"https://example.org/store?id=1;touch%20{marker}&x=$(touch {marker})");
            Assert.True(platform.OpenUrl(address));
            for (var i = 0; i < 100 && !File.Exists(record); i++) Thread.Sleep(50);
            var lines = File.ReadAllLines(record);
            Assert.Equal("1", lines[0]); // exactly one argument
            Assert.Equal(address.AbsoluteUri, lines[1]);
            Assert.False(File.Exists(marker));

            Assert.False(platform.OpenUrl(new Uri("file:///etc/passwd")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", oldPath);
            Directory.Delete(dir, recursive: true);
        }
    }
}
