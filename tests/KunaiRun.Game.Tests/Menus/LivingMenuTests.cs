/*
 * Runs the real menu scene in a MenuWorld with 28 levels and checks what a player sees and hears
 * around the level selection. The first test moves between the two theme pages with the arrows,
 * and reads the backdrop, weather, music and level choice after each move. AssertCovers supports
 * it by probing the tiles of a backdrop across the camera's view. The second test presses a locked
 * level and looks at the button both during the press and after it.
 */
namespace KunaiRun.Game.Tests.Menus;

/// <summary>The menu's backdrop drifts, follows the level selection's page, and a locked level answers a tap.</summary>
public sealed class LivingMenuTests : MenuTestBase
{
    private static readonly string[] Layers = { "Sky", "Far", "Mid", "Near" };

    // Every layer of the shown backdrop covers the whole view, wherever the drifting camera is.
    private static void AssertCovers(MenuWorld w, GameObject backdrop)
    {
        // The camera is read again on each call because it keeps drifting between calls.
        var cam = Camera.Main!;
        // The orthographic size is half the view's height, so this gives half its width: a size of
        // 5 would give about 8.9. The 16:9 ratio matches MenuWorld's default 1920 by 1080 screen.
        var half = cam.OrthographicSize * 16f / 9f;
        var x = cam.Transform.Position.X;
        foreach (var name in Layers)
        {
            var layer = backdrop.Transform.Find(name)!;
            var tiles = Enumerable.Range(0, layer.ChildCount).Select(i => layer.GetChild(i).GetComponent<SpriteRenderer>()!.Bounds).ToList();
            for (var probe = x - half; probe <= x + half; probe += 0.5f)
                Assert.True(tiles.Any(b => b.X <= probe && probe <= b.XMax), $"{backdrop.Name}/{name} leaves a gap at x {probe:0.0} (camera at {x:0.0})");
        }
    }

    [Fact]
    public void The_backdrop_drifts_and_the_second_themes_page_shows_its_own_backdrop_plays_its_music_and_clears_the_choice()
    {
        using var w = new MenuWorld(Data, levels: 28).Load("menu");
        var first = w.Find("BambooBackdrop");
        var second = w.Find("TempleBackdrop");
        Assert.False(second.ActiveInHierarchy);
        // Taken before OpenLevelSelection, whose two waits of 1.2 seconds give the camera time to
        // drift.
        var startX = Camera.Main!.Transform.Position.X;
        w.OpenLevelSelection();
        Assert.True(Camera.Main.Transform.Position.X > startX + 0.3f, "the camera drifts");
        Assert.True(w.Find("Leaves").ActiveInHierarchy);
        w.Tap(w.LevelButton(1).Transform.Find("Button")!.GameObject);
        Assert.True(w.At("MenuCanvas/LevelsPanel/MissionsInfo/Info").ActiveSelf);

        w.StepSeconds(8f);
        // This one AudioSource is kept for the whole test, so a page change has to swap its clip
        // and leave it playing.
        var music = w.Find("Music").GetComponent<AudioSource>()!;
        Assert.Equal(("music_menu", true), (music.Clip!.Name, music.IsPlaying));
        w.Tap(w.At("MenuCanvas/LevelsPanel/LevelsArea/RightArrow"));
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(("music_temple", true), (music.Clip!.Name, music.IsPlaying));
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal("bg_temple_sky", second.Transform.Find("Sky")!.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.True(w.Find("Snow").ActiveInHierarchy);
        Assert.False(w.Find("Leaves").ActiveInHierarchy);
        // the level chosen on the first page is no longer offered
        Assert.False(w.At("MenuCanvas/LevelsPanel/MissionsInfo/Info").ActiveSelf);
        Assert.True(w.At("MenuCanvas/LevelsPanel/MissionsInfo/Hint").ActiveSelf);
        Assert.False(w.LevelButton(1).Transform.Find("Button/Selected")!.GameObject.ActiveSelf);
        // Samples the coverage at 0, 10, 20 and 30 seconds, since a gap may show only at some
        // camera positions.
        for (var i = 0; i < 4; i++)
        {
            AssertCovers(w, second);
            w.StepSeconds(10f);
        }

        w.Tap(w.At("MenuCanvas/LevelsPanel/LevelsArea/LeftArrow"));
        Assert.True(first.ActiveInHierarchy);
        Assert.False(second.ActiveInHierarchy);
        AssertCovers(w, first);
        Assert.Equal(("music_menu", true), (music.Clip!.Name, music.IsPlaying));
    }

    [Fact]
    public void Tapping_a_locked_level_shakes_its_button_and_knocks_and_selects_nothing()
    {
        using var w = new MenuWorld(Data, levels: 28).Load("menu");
        w.OpenLevelSelection();
        var button = w.LevelButton(2);
        var home = button.Transform.LocalPosition;
        var cover = button.Transform.Find("Lock")!.GameObject;
        // PressOn is used instead of Tap because Tap lets go after one frame, and the shake has to
        // be seen under way.
        w.Input.PressOn(cover);
        w.Step(3);
        Assert.True(cover.GetComponent<AudioSource>()!.IsPlaying, "the knock sounds");
        Assert.NotEqual(home, button.Transform.LocalPosition);
        w.Input.ReleasePointer();
        w.StepSeconds(0.5f);
        // Exact equality: the shake must put the button back where it was, without a leftover
        // offset.
        Assert.Equal(home, button.Transform.LocalPosition);
        Assert.False(w.At("MenuCanvas/LevelsPanel/MissionsInfo/Info").ActiveSelf);
        Assert.False(button.Transform.Find("Button/Selected")!.GameObject.ActiveSelf);
    }
}
