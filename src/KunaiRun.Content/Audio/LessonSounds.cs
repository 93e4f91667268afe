using static KunaiRun.Content.Audio.Synth;

namespace KunaiRun.Content.Audio;

/// <summary>
/// The chime of a tutorial panel: a soft low gong under two high struck notes falling a fourth, so that a
/// lesson sounds unlike the checkpoint's rising bells and the diamonds' bright pair. Mono, 44100 Hz.
/// </summary>
public static class LessonSounds
{
    public const string Lesson = "lesson";

    public static IReadOnlyList<SoundDefinition> Definitions { get; } =
    [
        new(Lesson, false, Chime, "0.8 s: a soft gong and two falling chime notes as a lesson opens"),
    ];

    public static float[] Chime()
    {
        var n = Samples(0.8);
        var result = new float[n];
        var gong = Decay(Tone(Wave.Sine, NoteHz(55), NoteHz(55) * 0.99f, n, new Envelope(0, 0, 1, 0)), 0.01f, 0.3f);
        var gongOvertone = Decay(Tone(Wave.Sine, NoteHz(55) * 2.4f, NoteHz(55) * 2.4f, n, new Envelope(0, 0, 1, 0)), 0.005f, 0.12f);
        MixInto(result, gong, 0, 0.7f);
        MixInto(result, gongOvertone, 0, 0.2f);
        foreach (var (midi, at) in new[] { (86, 0.0), (81, 0.12) })
        {
            var start = Samples(at);
            var length = n - start;
            var note = Decay(Tone(Wave.Sine, NoteHz(midi), NoteHz(midi), length, new Envelope(0, 0, 1, 0)), 0.002f, 0.22f);
            var shimmer = Decay(Tone(Wave.Sine, NoteHz(midi) * 3.01f, NoteHz(midi) * 3.01f, length, new Envelope(0, 0, 1, 0)), 0.001f, 0.06f);
            MixInto(result, note, start, 0.8f);
            MixInto(result, shimmer, start, 0.2f);
        }
        Shape(result, new Envelope(0, 0, 1, 0.12f));
        return Normalize(result, 0.7f);
    }
}
