/*
 * Checks playback of audio sources against a silent backend that records how many voices were
 * started and at what volume. Source makes a speaker on a live object, and Clip makes silent
 * samples of a chosen length. Tests start a source, advance time through the harness and compare
 * the source's state with what the mixer and backend report. They cover waking, pitch, looping,
 * pausing, voice stealing and muting.
 */
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The cast relies on the harness running its audio on the silent backend.
    /// </summary>
    private SilentAudioBackend Silent => (SilentAudioBackend)h.Runtime.Audio.Backend;

    /// <summary>
    /// At 1000 samples per second the array length is the duration in milliseconds, so 0.5 s needs
    /// 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "beep") => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// With active true the component joins a live object before its clip and PlayOnAwake are set.
    /// The tests therefore pass false and call Play themselves; the test of playing on awake
    /// configures a template instead.
    /// </summary>
    private AudioSource Source(AudioClip? clip, bool playOnAwake, bool active = true)
    {
        var go = new GameObject("speaker");
        go.SetActive(active);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void ASourceSetToPlayOnAwakeStartsWhenSwitchedOnAndStopsWhenSwitchedOff()
    {
        // A template is not woken, so the clip is in place before the copy wakes and starts
        // playing.
        var template = GameObject.CreateTemplate("speaker");
        var src = template.AddComponent<AudioSource>();
        src.Clip = Clip(1f);
        var copy = EngineObject.Instantiate(template);
        var s = copy.GetComponent<AudioSource>()!;
        Assert.True(s.IsPlaying);
        copy.SetActive(false);
        Assert.False(s.IsPlaying);
        copy.SetActive(true);
        Assert.True(s.IsPlaying);
        // One start came from the copy waking and one from switching it back on.
        Assert.Equal(2, Silent.StartedCount);
    }

    [Fact]
    public void ADisabledSourceIsSilent()
    {
        var s = Source(Clip(1f), playOnAwake: false);
        s.Enabled = false;
        s.Play();
        s.PlayOneShot(Clip(1f, "other"));
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Silent.StartedCount);
        Assert.Equal(0, h.Runtime.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void AClipPlaysForItsLengthAtItsPitchAndALoopGoesOn()
    {
        var once = Source(Clip(0.5f), playOnAwake: false);
        once.Pitch = 2f;
        once.Play();
        var looped = Source(Clip(0.5f), playOnAwake: false);
        looped.Loop = true;
        looped.Play();
        h.StepSeconds(0.2f);
        Assert.True(once.IsPlaying);
        // After 0.2 s at pitch 2 the clip position is about 0.4 s, because Time counts clip time,
        // not elapsed time.
        Assert.InRange(once.Time, 0.35f, 0.45f);
        h.StepSeconds(0.1f);
        Assert.False(once.IsPlaying); // 0.5 s at double speed is over after 0.25 s
        h.StepSeconds(1f);
        Assert.True(looped.IsPlaying);
        looped.Stop();
        Assert.False(looped.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePlaceAndUnPauseGoesOn()
    {
        var s = Source(Clip(1f), playOnAwake: false);
        s.Play();
        h.StepSeconds(0.25f);
        s.Pause();
        Assert.False(s.IsPlaying);
        var at = s.Time;
        h.StepSeconds(0.5f);
        Assert.Equal(at, s.Time, 3);
        s.UnPause();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void WhenEveryVoiceIsTakenTheLeastImportantSoundMakesRoom()
    {
        var clip = Clip(10f);
        var unimportant = Source(clip, playOnAwake: false);
        unimportant.Priority = 200;
        unimportant.Play();
        var others = new List<AudioSource>();
        // Counting from 1 leaves room for the unimportant source, so together they fill exactly
        // MaxVoices. A lower Priority number matters more, which makes 200 the one to give way.
        for (var i = 1; i < AudioSystem.MaxVoices; i++)
        {
            var s = Source(clip, playOnAwake: false);
            s.Priority = 100;
            s.Play();
            others.Add(s);
        }
        var important = Source(clip, playOnAwake: false);
        important.Priority = 0;
        important.Play();
        Assert.True(important.IsPlaying);
        Assert.False(unimportant.IsPlaying);
        Assert.All(others, s => Assert.True(s.IsPlaying));

        var tooLate = Source(clip, playOnAwake: false);
        tooLate.Priority = 250;
        tooLate.Play(); // every voice matters more: dropped
        Assert.False(tooLate.IsPlaying);
        Assert.Equal(AudioSystem.MaxVoices, h.Runtime.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void MuteSilencesEveryVoiceWhateverTheVolumes()
    {
        var s = Source(Clip(5f), playOnAwake: false);
        s.Volume = 0.8f;
        AudioListener.Volume = 0.5f;
        s.Play();
        var voice = Silent.StartedCount; // voices are numbered from 1
        // Source and listener volumes multiply: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, Silent.VolumeOf(voice), 4);
        h.Runtime.Audio.MasterMute = true;
        Assert.Equal(0f, Silent.VolumeOf(voice));
        // Changing the volume under master mute must not let sound through, yet the new value has
        // to be remembered: once unmuted, the voice plays at 1 × 0.5.
        s.Volume = 1f;
        Assert.Equal(0f, Silent.VolumeOf(voice));
        h.Runtime.Audio.MasterMute = false;
        Assert.Equal(0.5f, Silent.VolumeOf(voice), 4);
        s.Mute = true;
        Assert.Equal(0f, Silent.VolumeOf(voice));
    }
}
