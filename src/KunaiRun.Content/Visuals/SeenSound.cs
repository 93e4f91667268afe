namespace KunaiRun.Content.Visuals;

/// <summary>Plays a platform's sound only while its sprite is on screen: the level has no sense of distance, and a far device should not be heard.</summary>
internal static class SeenSound
{
    public static void Play(AudioSource? voice, Renderer? look)
    {
        if (voice is null || look is null || !look.IsVisible) return;
        voice.Play();
    }
}
