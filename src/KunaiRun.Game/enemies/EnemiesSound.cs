namespace KunaiRun.Game;

/// <summary>An enemy's hit and death sounds on its one audio source.</summary>
public class EnemiesSound : Behaviour
{
    private AudioSource? asource;
    public AudioClip? deathSound;
    public AudioClip? hitSound;

    protected override void Start() => asource = GetComponent<AudioSource>();

    public void EnemyHitSound() => Play(hitSound);

    public void EnemyDeathSound() => Play(deathSound);

    private void Play(AudioClip? clip)
    {
        if (asource is null) return;
        asource.Clip = clip;
        asource.Play();
    }
}
