namespace KunaiRun.Content.Visuals;

/// <summary>The creak of an animated rope at the ends of its swing; the swing clips call it.</summary>
public sealed class RopeCreak : Behaviour
{
    public AudioSource? creakSound;
    public SpriteRenderer? look;

    public void Creak() => SeenSound.Play(creakSound, look);
}
