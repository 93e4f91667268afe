/*
 * Tries the raylib audio backend on a real device, with one opened device shared by the skip check
 * and the tests. SoundFactAttribute opens it to decide whether a test can run, so the tests may
 * take it as present. They play generated tones and follow each voice by polling, calling Update
 * as they wait.
 */
using KunaiRun.Engine;

namespace KunaiRun.Tests;

/// <summary>A test that needs a sound device: skipped, with the reason, where there is none.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    /// <summary>
    /// Computed at each read rather than stored, so a reason assigned from outside is ignored.
    /// </summary>
    public override string? Skip
    {
        get => SoundDevice.Shared.Value is null ? "No sound device on this machine: the raylib audio backend cannot be tried (the game runs silently here)." : null;
        set { }
    }
}

internal static class SoundDevice
{
    /// <summary>
    /// Opening happens at the first read of Value, and the outcome is kept, null included, so a
    /// machine without a device is tried once.
    /// </summary>
    public static readonly Lazy<RaylibAudio?> Shared = new(RaylibAudio.TryOpen);
}

/// <summary>The raylib audio backend on a real device.</summary>
[Collection("window")]
public sealed class SoundDeviceTests
{
    /// <summary>
    /// A quiet 440 Hz sine at 44100 samples a second; 0.4 seconds make 17640 samples.
    /// </summary>
    private static AudioClip Tone(float seconds)
    {
        var samples = new float[(int)(seconds * 44100)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 440f * MathF.Tau / 44100f);
        return new AudioClip("tone", samples, 44100);
    }

    /// <summary>
    /// Returns the time until the voice ended, or about max if it was still playing, so callers
    /// need a max well above the length they expect.
    /// </summary>
    private static TimeSpan PlayedFor(RaylibAudio audio, int voice, TimeSpan max)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (audio.IsPlaying(voice) && watch.Elapsed < max)
        {
            audio.Update();
            Thread.Sleep(5);
        }
        return watch.Elapsed;
    }

    [SoundFact]
    public void AClipPlaysForItsLengthAtItsPitchAndALoopGoesOnUntilStopped()
    {
        var audio = SoundDevice.Shared.Value!;
        var clip = Tone(0.4f);
        // Its time is thrown away, so that the start of the device does not count in the measured
        // plays below.
        PlayedFor(audio, audio.Play(clip, 0.3f, 1f, false), TimeSpan.FromSeconds(5)); // the device starts up

        var once = PlayedFor(audio, audio.Play(clip, 0.3f, 1f, false), TimeSpan.FromSeconds(5));
        Assert.InRange(once.TotalSeconds, 0.3, 0.8);
        // Double pitch halves the 0.4 second clip to about 0.2 seconds; the range leaves room for
        // buffering and polling.
        var fast = PlayedFor(audio, audio.Play(clip, 0.3f, 2f, false), TimeSpan.FromSeconds(5));
        Assert.InRange(fast.TotalSeconds, 0.12, 0.45);

        var loop = audio.Play(clip, 0.3f, 1f, true);
        // Three times the clip's length, so a voice that failed to loop would have ended well
        // before.
        var looped = PlayedFor(audio, loop, TimeSpan.FromSeconds(1.2));
        Assert.True(looped.TotalSeconds >= 1.1, "a looping voice stopped by itself");
        Assert.InRange(audio.GetTime(loop), 0f, 0.4f);
        audio.SetPaused(loop, true);
        Assert.False(audio.IsPlaying(loop));
        Assert.True(audio.IsPaused(loop));
        audio.SetPaused(loop, false);
        Assert.True(audio.IsPlaying(loop));
        audio.Stop(loop);
        Assert.False(audio.IsPlaying(loop));
    }

    [SoundFact]
    public void ALoopWhoseSamplesAreStillBeingMadeWaitsSilentlyAndStartsOnceTheyAreReady()
    {
        var audio = SoundDevice.Shared.Value!;
        using var release = new ManualResetEventSlim();
        // The samples cannot be made until release is set, which holds the voice in its waiting
        // state for all the checks up to that point.
        var clip = new AudioClip("slow music", () =>
        {
            release.Wait();
            return Tone(0.4f).Samples;
        });
        var loop = audio.Play(clip, 0.3f, 1f, true);
        Assert.True(loop > 0, "the loop got no voice while its samples were being made");
        audio.Update();
        Assert.True(audio.IsPlaying(loop), "a waiting loop counts as playing");
        Assert.Equal(0f, audio.GetTime(loop));
        audio.SetVolume(loop, 0.2f);
        // Pausing and resuming must work on a voice that has no stream yet.
        audio.SetPaused(loop, true);
        Assert.True(audio.IsPaused(loop));
        audio.SetPaused(loop, false);

        release.Set(); // the worker the voice started now makes the samples
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!clip.IsMade && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
        Assert.True(clip.IsMade, "the clip's samples were never made in the background");
        audio.Update(); // the stream opens on the first update after the samples are ready
        Assert.True(audio.IsPlaying(loop));
        audio.Stop(loop);
        Assert.False(audio.IsPlaying(loop));

        // stopped while still waiting: nothing is left to start
        var never = new TaskCompletionSource();
        // The wait has a limit of 30 seconds, so a failed check before SetResult cannot block a
        // worker for good.
        var late = new AudioClip("late music", () => { never.Task.Wait(TimeSpan.FromSeconds(30)); return new float[441]; });
        var waiting = audio.Play(late, 0.3f, 1f, true);
        audio.Stop(waiting);
        Assert.False(audio.IsPlaying(waiting));
        never.SetResult();
    }
}
