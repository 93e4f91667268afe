using KunaiRun.Content;
using KunaiRun.Content.Pieces;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>Each level plays its theme's music: the temple's track at the Frozen Temple, never at the dusk.</summary>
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
        Assert.Equal(temple, music.Clip!.Name == "music_temple");
    }
}
