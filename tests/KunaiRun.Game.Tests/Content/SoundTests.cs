/*
 * Measures the game's sounds as arrays of samples. One table of names, loop flags and lengths
 * feeds two theories: one checks length, loudness and loop flag, the other how a clip begins, ends
 * or joins itself. The remaining tests stand alone and cover the timing of the run loop,
 * repeatable synthesis, registration, the error for an unknown name, the WAV header and note
 * parsing. No state passes between the tests, so they can run in any order, but a sound left out
 * of the table escapes both theories.
 */
using KunaiRun.Content.Audio;

namespace KunaiRun.Game.Tests.Content;

public class SoundTests
{
    // name, loop, expected length in seconds
    public static TheoryData<string, bool, double> Sounds => new()
    {
        { "run_loop", true, 2 * 60.0 / 140 },
        { "slide_loop", true, 2 * 60.0 / 140 },
        { "dash", false, 0.45 },
        { "jump", false, 0.25 },
        { "throw", false, 0.22 },
        { "death", false, 1.0 },
        { "hit", false, 0.2 },
        { "pickup", false, 0.35 },
        { "click", false, 0.1 },
        { "checkpoint", false, 0.9 },
        { "explosion", false, 1.2 },
        { "fire_loop", true, 4 * 60.0 / 140 },
        { "music_menu", true, 16 * 60.0 / 90 },
        { "music_level", true, 32 * 60.0 / 140 },
        { "music_temple", true, 64 * 60.0 / 140 },
        { "music_dusk_chase", true, 32 * 60.0 / 160 },
        { "boulder_rumble", true, 4 * 60.0 / 140 },
        { "rock_crumble", false, 0.9 },
        { "mortar_thump", false, 0.4 },
        { "fuse_loop", true, 2 * 60.0 / 140 },
        { "blast", false, 1.1 },
        { "enemy_death", false, 0.8 },
        { "shuriken_whirr", true, 60.0 / 140 },
        { "arrow_flight", false, 0.6 },
        { "ballista_shot", false, 0.75 },
        { "blade_hum", true, 2 * 60.0 / 140 },
        { "spear_thrust", false, 0.4 },
        { "cleaver_swish", false, 0.35 },
        { "metal_clank", false, 0.45 },
        { "door_grind", false, 1.2 },
        { "wall_drop", false, 0.8 },
        { "wood_crack", false, 0.5 },
        { "wood_creak", false, 0.8 },
        { "shuttle_turn", false, 0.35 },
        { "floor_flip", false, 0.6 },
        { "ledge_crack", false, 0.45 },
        { "ledge_fall", false, 0.9 },
        { "rope_creak", false, 0.7 },
        { "lesson", false, 0.8 },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Clip_has_its_length_and_is_not_silent(string name, bool loop, double seconds)
    {
        var clip = GameSounds.Get(name);
        Assert.Equal(44100, clip.SampleRate);
        var length = clip.Samples.Length / 44100.0;
        // Both sides are rounded to three decimals, so a loop length such as 2 * 60 / 140 =
        // 0.857142... s can be met by a whole number of samples (37800).
        Assert.Equal(seconds, length, 3);
        Assert.Equal(loop, GameSounds.Find(name)!.Loop);
        // Both ends are inclusive and in use: the click lasts exactly 0.1 s, the explosion and the
        // door exactly 1.2 s.
        if (!loop) Assert.InRange(length, 0.1, 1.2);

        var peak = clip.Samples.Max(MathF.Abs);
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.InRange(peak, 0.1f, 1.0f);
        // A single spike is enough to pass the peak check; the RMS spreads the energy over the
        // whole clip, so a nearly silent one fails here.
        Assert.True(rms > 0.02, $"{name} is too quiet: RMS {rms:F4}");
        Assert.DoesNotContain(clip.Samples, s => float.IsNaN(s) || float.IsInfinity(s));
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Loops_join_without_a_click_and_one_shots_end_quietly(string name, bool loop, double seconds)
    {
        // The shared table hands three values to both theories, so the parameter has to stay
        // although the length plays no part here.
        _ = seconds;
        var s = GameSounds.Get(name).Samples;
        var n = s.Length;
        var typicalStep = 0.0;
        for (var i = 1; i < n; i++) typicalStep += Math.Abs(s[i] - s[i - 1]);
        // The n samples have n - 1 steps between them; their mean size is the yardstick for the
        // seam, so loud or bright clips are allowed larger jumps.
        typicalStep /= n - 1;

        if (loop)
        {
            var seamStep = Math.Abs(s[0] - s[n - 1]);
            // Even when the levels meet, a sudden change of slope can be heard, so the first step
            // of the clip is compared with its last one.
            var slopeJump = Math.Abs((s[1] - s[0]) - (s[n - 1] - s[n - 2]));
            // The added 1e-4 leaves room for rounding when the typical step is close to zero.
            Assert.True(seamStep <= 4 * typicalStep + 1e-4, $"{name}: seam step {seamStep:F5} vs typical {typicalStep:F5}");
            Assert.True(slopeJump <= 6 * typicalStep + 1e-4, $"{name}: slope jump {slopeJump:F5} vs typical {typicalStep:F5}");
        }
        else
        {
            // a one-shot starts and ends near silence, so starting or cutting it never clicks
            Assert.True(Math.Abs(s[0]) < 0.05f, $"{name} starts at {s[0]}");
            Assert.True(Math.Abs(s[n - 1]) < 0.01f, $"{name} ends at {s[n - 1]}");
        }
    }

    [Fact]
    public void A_loop_with_a_hard_edge_fails_the_seam_measure()
    {
        // the measure used above must catch a loop whose end jumps back to its start: a rising ramp
        var ramp = Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray();
        var typical = 1 / 1000.0;
        // The seam jumps by 0.999 while four typical steps make only 0.004.
        Assert.True(Math.Abs(ramp[0] - ramp[^1]) > 4 * typical);
    }

    [Fact]
    public void Running_footfalls_keep_time_with_the_running_stride()
    {
        // four footfalls in the loop, two a stride: the loop lasts exactly two strides of the run clip
        var loop = GameSounds.Get("run_loop");
        Assert.Equal(2 * KunaiRun.Content.Art.NinjaRig.RunCycle, loop.Length, 3);
        // and the loudest moments fall a quarter of the loop apart
        var s = loop.Samples;
        var quarter = s.Length / 4;
        // For each quarter, the index of its loudest sample less the quarter's start; evenly
        // spaced footfalls give nearly equal offsets.
        var peaks = Enumerable.Range(0, 4).Select(q => Enumerable.Range(q * quarter, quarter).MaxBy(i => Math.Abs(s[i])) - q * quarter).ToArray();
        // The offsets may differ by less than 441 samples, a hundredth of a second.
        Assert.True(peaks.Max() - peaks.Min() < 44100 * 0.01, $"footfalls at {string.Join(", ", peaks)} samples into their quarters");
    }

    [Fact]
    public void Clips_are_made_the_same_every_time()
    {
        foreach (var definition in GameSounds.Definitions)
        {
            // Make is called twice on one definition and the encoded bytes are compared, so any
            // randomness in a recipe has to repeat itself exactly.
            var a = WavWriter.Encode(GameSounds.Make(definition));
            var b = WavWriter.Encode(GameSounds.Make(definition));
            Assert.True(a.AsSpan().SequenceEqual(b), $"{definition.Name} differs between two makes");
        }
    }

    [Fact]
    public void Registering_puts_every_clip_under_its_name()
    {
        var registry = new AssetRegistry();
        GameSounds.RegisterAll(registry);
        foreach (var definition in GameSounds.Definitions)
            Assert.Equal(definition.Name, registry.Require<AudioClip>(definition.Name).Name);
        // The loop above would not notice a clip registered beyond the definitions; the count
        // does.
        Assert.Equal(GameSounds.Definitions.Count, registry.NamesOf<AudioClip>().Count());
    }

    [Fact]
    public void Unknown_sound_names_the_problem()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => GameSounds.Get("no_such_sound"));
        Assert.Contains("no_such_sound", e.Message);
    }

    [Fact]
    public void Wav_header_describes_16_bit_mono()
    {
        var clip = new AudioClip("t", [0f, 0.5f, -0.5f, 1f], 44100);
        var bytes = WavWriter.Encode(clip);
        // A 44-byte header, then four samples of two bytes each.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // In the standard header the channel count is at byte 22, the sample rate at 24 and the
        // bits per sample at 34.
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        // The fourth sample starts six bytes into the data; full scale has to become 32767, since
        // 32768 does not fit a signed 16-bit number.
        Assert.Equal(32767, BitConverter.ToInt16(bytes, 44 + 6));
    }

    /// <summary>
    /// MIDI numbers rise by 12 an octave, which begins at C: E2 is 12 * 3 + 4 = 40 and C#5 is 12 *
    /// 6 + 1 = 73.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#5", 73)]
    [InlineData("E2", 40)]
    public void Note_names_map_to_pitches(string name, int midi) => Assert.Equal(midi, SoundRecipes.ParseNote(name));
}
