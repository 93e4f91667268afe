namespace KunaiRun.Game;

/// <summary>
/// The menu music follows the level selection's page: the second theme's track while its page is open,
/// the source's own track otherwise. Each change starts the new track from its beginning; the volume stays
/// the music switch's.
/// </summary>
public class PageMusic : Behaviour
{
    public GameObject? secondPage;
    public AudioClip? secondClip;

    private AudioSource? asource;
    private AudioClip? firstClip;
    private bool secondPlaying;

    public bool SecondPlaying => secondPlaying;

    protected override void Awake()
    {
        asource = GetComponent<AudioSource>();
        firstClip = asource?.Clip;
    }

    protected override void LateUpdate()
    {
        var second = secondPage is { ActiveInHierarchy: true };
        if (second == secondPlaying || asource is null) return;
        secondPlaying = second;
        asource.Clip = second ? secondClip : firstClip;
        asource.Play();
    }
}
