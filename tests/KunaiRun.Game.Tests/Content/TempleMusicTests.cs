using KunaiRun.Content.Audio;

namespace KunaiRun.Game.Tests.Content;

/// <summary>What the ear hears of the temple's track, measured: its notes and the balance of its two halves.</summary>
public class TempleMusicTests
{
    [Fact]
    public void The_temples_track_sounds_in_its_scale_and_the_dusks_does_not()
    {
        var temple = Strongest(PitchClasses(GameSounds.Get(TempleMusic.MusicTemple).Samples), 5);
        Assert.Equal(TempleMusic.Scale.Order(), temple.Order());
        // the same measure on the dusk's level track (E minor pentatonic) finds other notes
        var dusk = Strongest(PitchClasses(GameSounds.Get(GameSounds.MusicLevel).Samples), 5);
        Assert.NotEqual(TempleMusic.Scale.Order(), dusk.Order());
    }

    [Fact]
    public void The_driving_half_is_as_loud_as_the_calm_half_within_a_third()
    {
        var s = GameSounds.Get(TempleMusic.MusicTemple).Samples;
        var half = s.Length / 2;
        var calm = Rms(s.AsSpan(0, half));
        var driving = Rms(s.AsSpan(half));
        Assert.InRange(driving / calm, 0.75, 1.33);
    }

    // The energy of each of the twelve pitch classes, from A2 to A6, summed over the clip in frames of 4096
    // samples (a Goertzel filter on each note).
    private static double[] PitchClasses(float[] s)
    {
        const int frame = 4096;
        var chroma = new double[12];
        for (var midi = 45; midi <= 93; midi++)
        {
            var c = 2 * Math.Cos(2 * Math.PI * Synth.NoteHz(midi) / Synth.SampleRate);
            for (var at = 0; at + frame <= s.Length; at += frame)
            {
                double s1 = 0, s2 = 0;
                for (var i = 0; i < frame; i++) (s1, s2) = (s[at + i] + c * s1 - s2, s1);
                chroma[midi % 12] += s1 * s1 + s2 * s2 - c * s1 * s2;
            }
        }
        return chroma;
    }

    private static int[] Strongest(double[] chroma, int count) =>
        Enumerable.Range(0, 12).OrderByDescending(i => chroma[i]).Take(count).ToArray();

    private static double Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var x in s) sum += (double)x * x;
        return Math.Sqrt(sum / s.Length);
    }
}
