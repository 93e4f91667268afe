using static KunaiRun.Content.Audio.Synth;

namespace KunaiRun.Content.Audio;

/// <summary>
/// The Frozen Temple's level music, played by its levels and by its page of the level selection: colder
/// and more open than the dusk's, in the "in" scale on A (A, B flat, D, E, F). A breathy flute over a
/// plucked ostinato and a drone, with a temple bell every other bar, then a driving half on the plucked
/// string with taiko, rim and hats.
/// </summary>
public static class TempleMusic
{
    public const string MusicTemple = "music_temple";

    public static IReadOnlyList<SoundDefinition> Definitions { get; } =
    [
        new(MusicTemple, true, Music, "27.429 s loop (64 beats at 140 BPM): flute and bells over a plucked ostinato, then a driving half with taiko"),
    ];

    private const int Bars = 16;

    /// <summary>64 beats at the level tempo: eight calm bars led by the flute, eight driving ones led by the pluck.</summary>
    public static float[] Music()
    {
        var beat = BeatSamples(SoundRecipes.LevelBpm);
        var eighth = beat / 2;
        var bar = beat * 4;
        var loop = new float[bar * Bars];
        const string rests = "-:8 -:8 -:8 -:8 -:8 -:8 -:8 -:8";

        const string flute =
            "E5:3 F5:1 E5:2 D5:2 | A4:6 -:2 | A#4:2 D5:2 E5:3 D5:1 | E5:8 |" +
            "A5:3 F5:1 E5:2 D5:2 | D5:2 E5:2 F5:4 | E5:2 D5:2 A#4:2 D5:2 | A4:8 | " + rests;
        SoundRecipes.PlayLine(loop, flute, eighth, (hz, len, _) => SoundRecipes.Flute(hz, len), 0.32f, 0);

        const string pluck = rests + " | " +
            "A4:1 A#4:1 D5:1 E5:1 F5:2 E5:2 | D5:1 E5:1 F5:1 A5:1 E5:4 | F5:1 E5:1 D5:1 A#4:1 A4:2 D5:2 | E5:4 -:2 E5:1 F5:1 |" +
            "A5:2 F5:1 E5:1 D5:2 E5:2 | F5:1 E5:1 D5:1 A#4:1 D5:4 | A#4:1 A4:1 A#4:1 D5:1 E5:2 F5:2 | E5:4 D5:2 A#4:2";
        SoundRecipes.PlayLine(loop, pluck, eighth, (hz, len, seed) => Pluck(hz, len, seed, 0.9965f, 0.75f), 0.7f, 900);

        // the roots of each bar: A, A, B flat, A, F, D, B flat, E, twice; over each root the ostinato plays
        // its fifth and its third where the scale has them, else the nearest interval the scale has
        int[] roots = [45, 45, 46, 45, 41, 38, 46, 40];
        for (var b = 0; b < Bars; b++)
        {
            var at = b * bar;
            var root = roots[b % 8];
            var fifth = InScale(root, 7, 5);
            var third = InScale(root, 15, 16, 13);
            int[] ostinato = [0, fifth, 12, fifth, third, 12, fifth, 12];
            var driving = b >= 8;
            for (var e = 0; e < 8; e++)
                MixCircular(loop, Pluck(NoteHz(root + ostinato[e]), eighth * 3, (uint)(1000 + b * 8 + e), 0.995f, 0.45f), at + e * eighth, driving ? 0.24f : 0.22f);
            MixCircular(loop, SoundRecipes.Pad(root - 12, bar, fifth), at, driving ? 0.06f : 0.1f);
            if (b % 2 == 0) MixCircular(loop, SoundRecipes.Bell(NoteHz(root + 24), beat * 6, 0.9f), at, driving ? 0.1f : 0.16f);
            if (!driving)
            {
                // half time: a deep drum on 1, a softer one on 3, a hat on each beat
                MixCircular(loop, SoundRecipes.Taiko(58f, (uint)(1200 + b)), at, 0.7f);
                MixCircular(loop, SoundRecipes.Taiko(74f, (uint)(1220 + b)), at + 4 * eighth, 0.35f);
                for (var q = 0; q < 4; q++) MixCircular(loop, SoundRecipes.Hat((uint)(1240 + b * 4 + q)), at + q * beat + eighth, 0.07f);
                continue;
            }
            for (var q = 0; q < 4; q++) MixCircular(loop, SoundRecipes.Bass(NoteHz(root - 12 + (q == 3 ? fifth : 0)), beat), at + q * beat, 0.4f);
            MixCircular(loop, SoundRecipes.Taiko(58f, (uint)(1300 + b)), at, 0.9f);
            MixCircular(loop, SoundRecipes.Taiko(80f, (uint)(1320 + b)), at + 3 * eighth, 0.5f);
            MixCircular(loop, SoundRecipes.Taiko(58f, (uint)(1340 + b)), at + 5 * eighth, 0.6f);
            MixCircular(loop, SoundRecipes.Rim((uint)(1360 + b)), at + 4 * eighth, 0.35f);
            for (var e = 0; e < 8; e++) MixCircular(loop, SoundRecipes.Hat((uint)(1380 + b * 8 + e)), at + e * eighth, e % 2 == 1 ? 0.14f : 0.08f);
        }

        CircularEcho(loop, beat * 3 / 4, 0.35f, 0.3f);
        return Normalize(SoftClip(RemoveDc(loop), 1.15f), 0.8f);
    }

    /// <summary>The pitch classes of the "in" scale on A: A, B flat, D, E, F.</summary>
    public static IReadOnlyList<int> Scale { get; } = [9, 10, 2, 4, 5];

    // The first of the intervals above the root that lands on a note of the scale.
    private static int InScale(int root, params int[] intervals) =>
        intervals.First(i => Scale.Contains((root + i) % 12));
}
