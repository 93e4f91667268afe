using KunaiRun.Content;
using KunaiRun.Content.Audio;
using KunaiRun.Content.Pieces;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>
/// Each level plays its theme's music: the temple's track at the Frozen Temple, never at the dusk; the dusk's
/// first levels its level track, its later ones the livelier second track.
/// </summary>
public sealed class LevelMusicTests
{
    private static IEnumerable<string> LevelScenes() => GameContent.PlayableScenes().Where(s => s.StartsWith("level", StringComparison.Ordinal));

    public static TheoryData<string> Levels() => new(LevelScenes());

    [Fact]
    public void ThereAreLevelsOfBothThemes()
    {
        var themes = LevelScenes().Select(scene =>
        {
            using var run = new SandboxRun(scene);
            return LevelTheme.OfScene();
        }).Distinct();
        Assert.Equal([CourseTheme.BambooDusk, CourseTheme.FrozenTemple], themes.Order());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelPlaysItsThemesMusicFromTheStart(string scene)
    {
        using var run = new SandboxRun(scene);
        run.Harness.Step();
        var music = run.Manager.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying, "the music plays");
        var temple = LevelTheme.OfScene() == CourseTheme.FrozenTemple;
        Assert.Equal(temple, music.Clip!.Name == TempleMusic.MusicTemple);
    }

    [Theory]
    [InlineData("level01", GameSounds.MusicLevel)]
    [InlineData("level07", GameSounds.MusicLevel)]
    [InlineData("level08", GameSounds.MusicDuskChase)]
    [InlineData("level09", GameSounds.MusicDuskChase)]
    [InlineData("level10", GameSounds.MusicDuskChase)]
    [InlineData("level11", GameSounds.MusicDuskChase)]
    [InlineData("level12", GameSounds.MusicDuskChase)]
    [InlineData("level13", GameSounds.MusicDuskChase)]
    [InlineData("level14", GameSounds.MusicDuskChase)]
    public void A_dusk_level_plays_its_track_from_the_countdown_on_and_no_other(string scene, string track)
    {
        SoundSwitchTests.ListeningBackend? ears = null;
        using var run = new SandboxRun(scene, beforeLoad: runtime =>
            runtime.Audio.Backend = ears = new SoundSwitchTests.ListeningBackend(() => runtime.Time.UnscaledTime));
        var music = new[] { GameSounds.MusicLevel, GameSounds.MusicDuskChase, GameSounds.MusicMenu, TempleMusic.MusicTemple };
        var heard = new SortedSet<string>(StringComparer.Ordinal);
        run.Harness.StepUntil(() => { heard.UnionWith(ears!.Loud().Where(music.Contains)); return false; }, 6f);
        Assert.Equal(new[] { track }, heard);
        Assert.True(run.Manager.IsGameStarted, "the run is under way");
    }

    [Fact]
    public void The_second_track_is_as_loud_as_the_first_and_never_drops_out()
    {
        var first = GameSounds.Get(GameSounds.MusicLevel).Samples;
        var second = GameSounds.Get(GameSounds.MusicDuskChase).Samples;
        // within 3 dB of the first track, so going from level 7 to level 8 does not jump in loudness
        Assert.InRange(Rms(second) / Rms(first), 0.71, 1.41);
        // every quarter of a second of it carries the tune and the drums: none falls below a third of the whole's level
        const int quarter = 11025;
        var quietest = Enumerable.Range(0, second.Length / quarter).Min(k => Rms(second.Skip(k * quarter).Take(quarter).ToArray()));
        Assert.True(quietest > Rms(second) / 3, $"the quietest quarter second: {quietest:F3} against {Rms(second):F3}");
    }

    private static double Rms(float[] s) => Math.Sqrt(s.Average(v => (double)v * v));
}
