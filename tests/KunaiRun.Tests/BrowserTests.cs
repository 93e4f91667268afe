/*
 * Checks how web addresses reach xdg-open on Linux by pointing PATH at a folder the test owns: one
 * holds a fake opener that records its arguments, the other is empty. PATH belongs to the whole
 * process, so each test puts the old value back in its finally block before deleting its folder,
 * and tests of the "window" collection do not run in parallel with one another. On other systems
 * both tests return at once and pass.
 */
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
        // The script writes the argument count, then each argument on a line of its own. It fills
        // a .tmp file and renames it, so the polling loop below cannot see the record before it is
        // complete.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var oldPath = Environment.GetEnvironmentVariable("PATH");
        // Placed first, the fake opener wins over an installed one; the rest of PATH stays so that
        // the script still finds mv.
        Environment.SetEnvironmentVariable("PATH", dir + Path.PathSeparator + oldPath);
        try
        {
            var platform = new DesktopPlatform(hasWindow: false);
            // The query holds characters a shell acts on (; & and $( )). Uri escapes the space,
            // which is why the recorded line is compared with AbsoluteUri and not with this text.
            var address = new Uri($"https://example.org/store?id=1;touch%20{marker}&x=$(touch {marker})");
            Assert.True(platform.OpenUrl(address, out _));
            // The opener runs on its own; its record file is the sign that it ran (a cold machine may take a while).
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            // If the opener never ran, the loop ends at its deadline and this read throws, which
            // fails the test.
            var lines = File.ReadAllLines(record);
            Assert.Equal("1", lines[0]); // exactly one argument
            Assert.Equal(address.AbsoluteUri, lines[1]);
            Assert.False(File.Exists(marker));

            // The fake opener is still on PATH here, so the refusal comes from the address and not
            // from a missing program.
            Assert.False(platform.OpenUrl(new Uri("file:///etc/passwd"), out var refused));
            Assert.NotNull(refused);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", oldPath);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AFailedOpenLogsOneWarningThatSaysWhy()
    {
        if (!OperatingSystem.IsLinux()) return; // the opener is xdg-open on Linux only
        var empty = Path.Combine(Path.GetTempPath(), "kunai-run-tests", "no-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        var oldPath = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", empty); // no opener anywhere
        try
        {
            using var harness = new HeadlessHarness();
            harness.Runtime.Platform = new DesktopPlatform(hasWindow: false);
            var warnings = new List<string>();
            // Everything but Info is collected, so Assert.Single also fails on a second warning or
            // an added error.
            harness.Log.MessageLogged += (level, message) => { if (level != LogLevel.Info) warnings.Add(message); };

            Assert.False(Application.OpenURL("https://example.org/store"));
            var warning = Assert.Single(warnings);
            Assert.Contains("https://example.org/store", warning, StringComparison.Ordinal);
            Assert.Contains("xdg-open", warning, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", oldPath);
            Directory.Delete(empty, recursive: true);
        }
    }
}
