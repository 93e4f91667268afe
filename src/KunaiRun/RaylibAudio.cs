using KunaiRun.Engine;
using R = Raylib_cs;

namespace KunaiRun;

/// <summary>
/// Voices on raylib's audio device. Each clip becomes one sound loaded once; every voice playing it is a light
/// alias of that sound, so many can play at once. Looping voices restart themselves when they reach the end.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    private readonly Dictionary<AudioClip, R.Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int nextVoice = 1;

    private RaylibAudio() { }

    /// <summary>Opens the device; null (with nothing left open) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        var ready = QuietStderr.Run(static () =>
        {
            R.Raylib.InitAudioDevice();
            return (bool)R.Raylib.IsAudioDeviceReady();
        });
        if (ready) return new RaylibAudio();
        R.Raylib.CloseAudioDevice();
        return null;
    }

    public bool HasDevice => true;

    private R.Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        fixed (float* data = clip.Samples)
        {
            var wave = new R.Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            s = R.Raylib.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        sounds[clip] = s;
        return s;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Samples.Length == 0) return 0;
        var alias = R.Raylib.LoadSoundAlias(SoundOf(clip));
        R.Raylib.SetSoundVolume(alias, volume);
        R.Raylib.SetSoundPitch(alias, MathF.Max(pitch, 0.01f));
        R.Raylib.PlaySound(alias);
        var id = nextVoice++;
        voices[id] = new Voice { Sound = alias, Clip = clip, Loop = loop, Pitch = MathF.Max(pitch, 0.01f), StartedAt = Now };
        return id;
    }

    private static double Now => R.Raylib.GetTime();

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        R.Raylib.StopSound(v.Sound);
        R.Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (paused)
        {
            v.PlayedBeforePause = Played(v);
            R.Raylib.PauseSound(v.Sound);
        }
        else
        {
            v.StartedAt = Now;
            R.Raylib.ResumeSound(v.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) R.Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.PlayedBeforePause = Played(v);
        v.StartedAt = Now;
        v.Pitch = MathF.Max(pitch, 0.01f);
        R.Raylib.SetSoundPitch(v.Sound, v.Pitch);
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused && (v.Loop || R.Raylib.IsSoundPlaying(v.Sound));

    public bool IsPaused(int voice) => voices.TryGetValue(voice, out var v) && v.Paused;

    public float GetTime(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return 0f;
        var len = v.Clip.Length;
        if (len <= 0f) return 0f;
        var t = (float)Played(v);
        return v.Loop ? t % len : MathF.Min(t, len);
    }

    private static double Played(Voice v) => v.Paused ? v.PlayedBeforePause : v.PlayedBeforePause + (Now - v.StartedAt) * v.Pitch;

    public void Update()
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Paused || R.Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop)
            {
                R.Raylib.PlaySound(v.Sound);
                v.StartedAt = Now;
                v.PlayedBeforePause = 0;
            }
            else finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            R.Raylib.StopSound(v.Sound);
            R.Raylib.UnloadSoundAlias(v.Sound);
        }
        voices.Clear();
        foreach (var s in sounds.Values) R.Raylib.UnloadSound(s);
        sounds.Clear();
        R.Raylib.CloseAudioDevice();
    }

    private sealed class Voice
    {
        public R.Sound Sound;
        public required AudioClip Clip;
        public bool Loop;
        public bool Paused;
        public float Pitch;
        public double StartedAt;
        public double PlayedBeforePause;
    }
}
