/*
 * Checks from two sides that switching sound effects off silences everything but the music. One
 * test turns the switch off in a loaded scene and inspects every audio source, including those on
 * templates that objects are copied from, which EverySource finds by following object references
 * held in component fields. The other plays the whole scene with effects off from the start and
 * listens through ListeningBackend, which records what would be audible. Both run for each scene
 * that PlayedScenes lists.
 */
using System.Reflection;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>The in-level sound-effects switch reaches every effect source of every level and course; music is the music switch's.</summary>
public sealed class SoundSwitchTests
{
    /// <summary>
    /// MemberData looks the name up on this class, so the shared scene list is passed on from here.
    /// </summary>
    public static TheoryData<string> PlayedScenes() => LevelRulesTests.PlayedScenes();

    [Theory]
    [MemberData(nameof(PlayedScenes))]
    public void EveryEffectSourceOfTheSceneAndOfWhatItMakesFollowsTheSwitch(string scene)
    {
        using var run = new SandboxRun(scene);
        run.Harness.Step();
        var music = run.Manager.GetComponent<AudioSource>();
        // What the pause panel's switch does: store the setting and tell the level.
        Prefs.SetInt("Sound", 0);
        run.Manager.ChangeSoundAudio(false);

        // Failures are gathered and reported together, so one run names every source that the
        // switch misses.
        var unreached = new List<string>();
        foreach (var (source, where) in EverySource())
        {
            if (source == music) continue;
            var reached = source.GetComponent<GamePlaySoundOpt>() is not null || source.GetComponent<PlayerAudioController>() is not null;
            // Every source needs a switch component, but the volume is only checked on live
            // sources that are active and enabled. A template's source at volume 0.4 passes if it
            // carries a switch; an active scene source at 0.4 is reported.
            if (!reached) unreached.Add(where + ": no switch on it");
            else if (where.StartsWith("scene ", StringComparison.Ordinal) && source.IsActiveAndEnabled && source.Volume != 0f)
                unreached.Add($"{where}: volume {source.Volume} with sound effects off");
        }
        Assert.True(unreached.Count == 0, string.Join(Environment.NewLine, unreached));
        Assert.NotNull(music);
        Assert.True(music.Volume > 0f, "the music is the music switch's");
    }

    [Theory]
    [MemberData(nameof(PlayedScenes))]
    public void WithSoundEffectsOffAPlayToTheMissionsPanelHearsOnlyTheMusic(string scene)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("Sound", 0);
        ListeningBackend? ears = null;
        // The backend goes in before the scene loads, so sounds started during loading are heard
        // too. The callback also sets ears, which is why Listen may use it without a null check.
        using var run = new SandboxRun(scene, store: store, beforeLoad: runtime =>
            runtime.Audio.Backend = ears = new ListeningBackend(() => runtime.Time.UnscaledTime));
        var musicClip = run.Manager.GetComponent<AudioSource>()!.Clip!.Name;
        var heard = new SortedSet<string>(StringComparer.Ordinal);
        // Serves as the stepping condition, so what is audible gets sampled as the run advances;
        // it turns true once the run has an exit code.
        bool Listen()
        {
            foreach (var clip in ears!.Loud()) heard.Add(clip);
            return run.Player.ExitCode is not null;
        }
        Assert.True(run.Harness.StepUntil(Listen, 200f), "the run did not end");
        Assert.Equal(0, run.Player.ExitCode);
        // The condition is false every time, so this steps through the full 8 seconds and its
        // result is of no interest.
        run.Harness.StepUntil(() => { Listen(); return false; }, 8f); // the missions panel ticks its rows
        // Without this check a listener that heard nothing at all would pass the test.
        Assert.Contains(musicClip, heard);
        heard.Remove(musicClip);
        Assert.True(heard.Count == 0, "heard with sound effects off: " + string.Join(", ", heard));
    }

    /// <summary>Every audio source of the live scene (switched on or off) and of the templates its objects copy from.</summary>
    private static IEnumerable<(AudioSource Source, string Where)> EverySource()
    {
        foreach (var source in EngineObject.FindObjectsOfType<AudioSource>(includeInactive: true))
            yield return (source, "scene " + PathOf(source.Transform));
        // Templates can refer to further templates, so they are worked off a stack. The seen set
        // lets each root in once, which also ends the search when templates refer to each other.
        var seen = new HashSet<GameObject>();
        var pending = new Stack<GameObject>();
        foreach (var behaviour in EngineObject.FindObjectsOfType<Component>(includeInactive: true)) QueueTemplates(behaviour, seen, pending);
        while (pending.TryPop(out var template))
        {
            foreach (var source in template.GetComponentsInChildren<AudioSource>(includeInactive: true))
                yield return (source, "template " + PathOf(source.Transform));
            foreach (var component in template.GetComponentsInChildren<Component>(includeInactive: true)) QueueTemplates(component, seen, pending);
        }
    }

    private static void QueueTemplates(Component component, HashSet<GameObject> seen, Stack<GameObject> pending)
    {
        // Reflection leaves out the private fields of base types, so each level of the hierarchy
        // is asked for its own declared fields, up to but not including Component.
        for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(component);
                // A field may hold the object itself or one of its components; anything else, null
                // included, gives null and is skipped.
                var target = value as GameObject ?? (value as Component)?.GameObject;
                // An object that belongs to a scene is already covered by the scene search; one
                // without a scene is taken as a template.
                if (target is null || target.Scene is not null) continue;
                // Goes up to the root so that the whole template is searched even when the field
                // points at a child.
                var root = target.Transform.Root.GameObject;
                if (seen.Add(root)) pending.Push(root);
            }
        }
    }

    /// <summary>
    /// Builds the path from the root down, so C under B under A reads A/B/C.
    /// </summary>
    private static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>A silent device that remembers each voice's clip and volume, to hear what would sound.</summary>
    internal sealed class ListeningBackend(Func<double> clock) : IAudioBackend
    {
        private readonly SilentAudioBackend inner = new(clock);
        private readonly Dictionary<int, string> clips = new();

        public bool HasDevice => true;

        public IEnumerable<string> Loud()
        {
            // A voice that ran out by itself keeps its entry, so the inner backend is asked
            // whether it still plays. Read the result through before calling Play again, because
            // adding to a dictionary breaks an enumeration in progress.
            foreach (var (voice, clip) in clips)
                if (inner.IsPlaying(voice) && inner.VolumeOf(voice) > 0f) yield return clip;
        }

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            var voice = inner.Play(clip, volume, pitch, loop);
            clips[voice] = clip.Name;
            return voice;
        }

        public void Stop(int voice)
        {
            inner.Stop(voice);
            clips.Remove(voice);
        }

        public void SetPaused(int voice, bool paused) => inner.SetPaused(voice, paused);
        /// <summary>
        /// Passed on to the inner backend, so Loud judges a voice by its current volume and not by
        /// the one it started with.
        /// </summary>
        public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);
        public void SetPitch(int voice, float pitch) => inner.SetPitch(voice, pitch);
        public bool IsPlaying(int voice) => inner.IsPlaying(voice);
        public bool IsPaused(int voice) => inner.IsPaused(voice);
        public float GetTime(int voice) => inner.GetTime(voice);
        public void Update() => inner.Update();
        public void Dispose() => inner.Dispose();
    }
}
