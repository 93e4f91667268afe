using KunaiRun.Engine;

namespace KunaiRun.Tests;

/// <summary>A test that needs a sound device: skipped, with the reason, where there is none.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public override string? Skip
    {
        get => SoundDevice.Shared.Value is null ? "No sound device on this machine: the raylib audio backend cannot be tried (the game runs silently here)." : null;
        set { }
    }
}

internal static class SoundDevice
{
    public static readonly Lazy<RaylibAudio?> Shared = new(RaylibAudio.TryOpen);
}

/// <summary>The raylib audio backend on a real device.</summary>
[Collection("window")]
public sealed class SoundDeviceTests
{
    private static AudioClip Tone(float seconds)
    {
        var samples = new float[(int)(seconds * 44100)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 440f * MathF.Tau / 44100f);
        return new AudioClip("tone", samples, 44100);
    }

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
        PlayedFor(audio, audio.Play(clip, 0.3f, 1f, false), TimeSpan.FromSeconds(5)); // the device starts up

        var once = PlayedFor(audio, audio.Play(clip, 0.3f, 1f, false), TimeSpan.FromSeconds(5));
        Assert.InRange(once.TotalSeconds, 0.3, 0.8);
        var fast = PlayedFor(audio, audio.Play(clip, 0.3f, 2f, false), TimeSpan.FromSeconds(5));
        Assert.InRange(fast.TotalSeconds, 0.12, 0.45);

        var loop = audio.Play(clip, 0.3f, 1f, true);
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
}
