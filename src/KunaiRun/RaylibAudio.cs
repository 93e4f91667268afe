using System.Buffers.Binary;
using System.Runtime.InteropServices;
using KunaiRun.Engine;
using R = Raylib_cs;

namespace KunaiRun;

/// <summary>
/// Voices on raylib's audio device. Each clip becomes one sound loaded once; every voice playing it once is a light
/// alias of that sound, so many can play at once. A looping voice is a music stream over the clip (encoded once as
/// 16-bit WAV in native memory), which the device loops without a gap; the streams are fed in <see cref="Update"/>.
/// A loop whose samples are still being made (a piece of music the menu names as it loads) waits as a silent
/// voice and starts in the first update after they are ready, so the game never stalls a frame on it.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    private readonly Dictionary<AudioClip, R.Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, (IntPtr Data, int Length)> wavs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new(AudioSystem.MaxVoices);
    private readonly List<int> finished = new(AudioSystem.MaxVoices);
    private readonly Stack<Voice> spare = new(AudioSystem.MaxVoices); // voices' records are reused: a footstep allocates nothing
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

    private (IntPtr Data, int Length) WavOf(AudioClip clip)
    {
        if (wavs.TryGetValue(clip, out var w)) return w;
        var frames = clip.Samples.Length;
        var length = 44 + frames * 2;
        var data = (byte*)NativeMemory.Alloc((nuint)length);
        var span = new Span<byte>(data, length);
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], frames * 2);
        for (var i = 0; i < frames; i++)
        {
            var v = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], v);
        }
        w = ((IntPtr)data, length);
        wavs[clip] = w; // the stream decodes from this memory while it plays: kept until the device closes
        return w;
    }

    private static readonly byte[] WavExtension = ".wav\0"u8.ToArray();

    private int PlayLooping(AudioClip clip, float volume, float pitch)
    {
        var voice = Take(clip, isMusic: true, volume, pitch);
        if (!clip.IsMade)
        {
            clip.MakeInBackground();
            voice.Waiting = true;
        }
        else if (!StartStream(voice))
        {
            Retire(voice);
            return 0;
        }
        var id = nextVoice++;
        voices[id] = voice;
        return id;
    }

    /// <summary>Opens the voice's stream over its clip's samples and starts it (paused if the voice is); false when it cannot be played.</summary>
    private bool StartStream(Voice voice)
    {
        if (voice.Clip.Samples.Length == 0) return false;
        var (data, length) = WavOf(voice.Clip);
        R.Music music;
        fixed (byte* ext = WavExtension) music = R.Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)data, length);
        if (!R.Raylib.IsMusicValid(music)) return false;
        music.Looping = true;
        R.Raylib.SetMusicVolume(music, voice.Volume);
        R.Raylib.SetMusicPitch(music, voice.Pitch);
        R.Raylib.PlayMusicStream(music);
        if (voice.Paused) R.Raylib.PauseMusicStream(music);
        voice.Music = music;
        voice.Waiting = false;
        return true;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (loop) return PlayLooping(clip, volume, pitch);
        if (clip.Samples.Length == 0) return 0;
        var alias = R.Raylib.LoadSoundAlias(SoundOf(clip));
        R.Raylib.SetSoundVolume(alias, volume);
        R.Raylib.SetSoundPitch(alias, MathF.Max(pitch, 0.01f));
        R.Raylib.PlaySound(alias);
        var voice = Take(clip, isMusic: false, volume, pitch);
        voice.Sound = alias;
        var id = nextVoice++;
        voices[id] = voice;
        return id;
    }

    /// <summary>A voice's record, spare or new, set for a clip starting now.</summary>
    private Voice Take(AudioClip clip, bool isMusic, float volume, float pitch)
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Sound = default;
        v.Music = default;
        v.IsMusic = isMusic;
        v.Clip = clip;
        v.Loop = isMusic;
        v.Paused = false;
        v.Waiting = false;
        v.Volume = volume;
        v.Pitch = MathF.Max(pitch, 0.01f);
        v.StartedAt = Now;
        v.PlayedBeforePause = 0;
        return v;
    }

    private void Retire(Voice v)
    {
        v.Clip = null!;
        spare.Push(v);
    }

    private static double Now => R.Raylib.GetTime();

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Unload(v);
        Retire(v);
    }

    private static void Unload(Voice v)
    {
        if (v.Waiting) return; // nothing opened yet
        if (v.IsMusic)
        {
            R.Raylib.StopMusicStream(v.Music);
            R.Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            R.Raylib.StopSound(v.Sound);
            R.Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (v.Waiting) return; // its stream starts paused or playing as the voice then is
        if (paused)
        {
            v.PlayedBeforePause = Played(v);
            if (v.IsMusic) R.Raylib.PauseMusicStream(v.Music);
            else R.Raylib.PauseSound(v.Sound);
        }
        else
        {
            v.StartedAt = Now;
            if (v.IsMusic) R.Raylib.ResumeMusicStream(v.Music);
            else R.Raylib.ResumeSound(v.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        if (v.Waiting) return;
        if (v.IsMusic) R.Raylib.SetMusicVolume(v.Music, volume);
        else R.Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.PlayedBeforePause = Played(v);
        v.StartedAt = Now;
        v.Pitch = MathF.Max(pitch, 0.01f);
        if (v.Waiting) return;
        if (v.IsMusic) R.Raylib.SetMusicPitch(v.Music, v.Pitch);
        else R.Raylib.SetSoundPitch(v.Sound, v.Pitch);
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && !v.Paused && (v.Waiting || (v.IsMusic ? R.Raylib.IsMusicStreamPlaying(v.Music) : R.Raylib.IsSoundPlaying(v.Sound)));

    public bool IsPaused(int voice) => voices.TryGetValue(voice, out var v) && v.Paused;

    public float GetTime(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Waiting) return 0f;
        var len = v.Clip.Length;
        if (len <= 0f) return 0f;
        if (v.IsMusic) return R.Raylib.GetMusicTimePlayed(v.Music);
        var t = (float)Played(v);
        return MathF.Min(t, len);
    }

    private static double Played(Voice v) => v.Paused ? v.PlayedBeforePause : v.PlayedBeforePause + (Now - v.StartedAt) * v.Pitch;

    public void Update()
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Waiting)
            {
                if ((v.Clip.IsMade || v.Clip.Failed) && !StartStream(v)) finished.Add(id); // a failed recipe throws here, on the game thread
                continue;
            }
            if (v.IsMusic)
            {
                R.Raylib.UpdateMusicStream(v.Music); // keeps the stream's buffers full; it loops by itself
                continue;
            }
            if (!v.Paused && !R.Raylib.IsSoundPlaying(v.Sound)) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Unload(v);
        voices.Clear();
        foreach (var s in sounds.Values) R.Raylib.UnloadSound(s);
        sounds.Clear();
        R.Raylib.CloseAudioDevice();
        foreach (var (data, _) in wavs.Values) NativeMemory.Free((void*)data);
        wavs.Clear();
    }

    private sealed class Voice
    {
        public R.Sound Sound;
        public R.Music Music;
        public bool IsMusic;
        public AudioClip Clip = null!;
        public bool Loop;
        public bool Paused;
        /// <summary>A loop whose clip's samples are still being made: nothing is open on the device yet.</summary>
        public bool Waiting;
        public float Volume;
        public float Pitch;
        public double StartedAt;
        public double PlayedBeforePause;
    }
}
