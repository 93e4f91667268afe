namespace KunaiRun.Tests;

/// <summary>--map draws a whole level into one wide picture with its solution's path, presses, checkpoints and finish.</summary>
public sealed class MapTests
{
    private static int Count(Png png, (byte, byte, byte) colour)
    {
        var n = 0;
        for (var y = 0; y < png.Height; y++)
            for (var x = 0; x < png.Width; x++)
                if (png.At(x, y) == colour) n++;
        return n;
    }

    [WindowFact]
    public void LevelOnesMapShowsTheWholeCourseWithThePathItsSolutionRuns()
    {
        var file = GameProcess.TempPng("map-level01");
        var r = GameProcess.Run(RunningGame.Patience, null, "--level", "1", "--map", file, "--mute");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}{Environment.NewLine}{r.Stdout}{r.Stderr}");
        Assert.Contains("MAP scene=level01 ", r.Stdout, StringComparison.Ordinal);
        Assert.Contains("presses=12 won=true", r.Stdout, StringComparison.Ordinal);

        var png = Png.Read(file);
        Assert.Equal(360, png.Height);
        Assert.Equal(0, png.Width % 640); // whole views of the 640 x 360 window side by side
        Assert.True(png.Width >= 640 * 10, $"the course's 200 units at 34.6 pixels a unit, not {png.Width} pixels");
        // Press marks (jumps gold, the slide blue, the dash red), two checkpoints' and the finish's posts.
        Assert.True(Count(png, (255, 196, 40)) > 9 * 40, "a gold mark at each of the nine jumps");
        Assert.True(Count(png, (80, 190, 255)) > 40, "a blue mark at the slide");
        Assert.True(Count(png, (240, 70, 60)) > 40, "a red mark at the dash");
        Assert.True(Count(png, (120, 230, 140)) > 2 * 300, "a green post at each checkpoint");
        Assert.True(Count(png, (255, 206, 84)) > 300, "a gold post at the finish");
    }
}
