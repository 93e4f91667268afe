using static KunaiRun.Content.Audio.Synth;

namespace KunaiRun.Content.Audio;

public static partial class SoundRecipes
{
    /// <summary>Tempo of the dusk's second, livelier level track.</summary>
    public const double DuskChaseBpm = 160;

    /// <summary>
    /// The dusk's later levels: 32 beats at 160 BPM (12 s). A running A minor pentatonic tune on a bright
    /// plucked string over a shamisen-like arpeggio in sixteenths, an octave-leaping square bass, taiko
    /// with a roll at the end of every second bar, rims on the back beats and hats in sixteenths.
    /// </summary>
    public static float[] MusicDuskChase()
    {
        var beat = BeatSamples(DuskChaseBpm);
        var eighth = beat / 2;
        var sixteenth = beat / 4;
        var bar = beat * 4;
        var loop = new float[bar * 8];

        const string melody =
            "A4:1 C5:1 E5:1 A5:1 G5:2 E5:2 | D5:1 E5:1 G5:2 E5:1 D5:1 C5:2 | A4:1 C5:1 E5:1 A5:1 C6:2 A5:1 G5:1 | E5:2 D5:1 C5:1 D5:4 |" +
            "A5:1 G5:1 E5:1 G5:1 A5:2 C6:2 | D6:1 C6:1 A5:1 G5:1 E5:2 G5:2 | A5:1 -:1 A5:1 G5:1 E5:1 D5:1 C5:1 D5:1 | E5:3 D5:1 C5:2 A4:2";
        PlayLine(loop, melody, eighth, (hz, len, seed) => Pluck(hz, len, seed, 0.995f, 0.85f), 0.42f, 700);
        // the second half doubled an octave down on the flute, quietly
        PlayLine(loop, melody, eighth, (hz, len, _) => Flute(hz / 2, len), 0.0f, 0, fromBar: 4, gainFromBar: 0.1f);

        int[] roots = [45, 41, 43, 40, 45, 41, 38, 40];
        int[] bassPattern = [0, 12, 0, 12, 7, 12, 0, 12];
        int[] arpeggio = [12, 19, 24, 19];
        for (var b = 0; b < 8; b++)
        {
            var at = b * bar;
            for (var e = 0; e < 8; e++)
                MixCircular(loop, Bass(NoteHz(roots[b] + bassPattern[e]), eighth), at + e * eighth, 0.3f);
            for (var s = 0; s < 16; s++)
                MixCircular(loop, Pluck(NoteHz(roots[b] + arpeggio[s % 4]), sixteenth * 2, (uint)(720 + b * 16 + s), 0.99f, 0.5f), at + s * sixteenth, s % 4 == 0 ? 0.16f : 0.1f);

            // taiko on 1 and 3 and the "and" of 3; rim on 2 and 4; hats on every sixteenth
            MixCircular(loop, Taiko(62f, (uint)(860 + b)), at, 0.9f);
            MixCircular(loop, Taiko(62f, (uint)(870 + b)), at + 2 * beat, 0.7f);
            MixCircular(loop, Taiko(84f, (uint)(880 + b)), at + 5 * eighth, 0.45f);
            MixCircular(loop, Rim((uint)(890 + b)), at + beat, 0.35f);
            MixCircular(loop, Rim((uint)(900 + b)), at + 3 * beat, 0.35f);
            for (var s = 0; s < 16; s++) MixCircular(loop, Hat((uint)(910 + b * 16 + s)), at + s * sixteenth, s % 2 == 1 ? 0.07f : 0.12f);
            // a roll of rising taiko into every odd bar
            if (b % 2 == 1)
                for (var s = 12; s < 16; s++) MixCircular(loop, Taiko(70f + 8f * (s - 12), (uint)(1040 + b * 4 + s)), at + s * sixteenth, 0.3f + 0.08f * (s - 12));
        }

        CircularEcho(loop, beat * 3 / 4, 0.22f, 0.16f);
        return Normalize(SoftClip(RemoveDc(loop), 1.2f), 0.8f);
    }
}
