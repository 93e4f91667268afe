namespace KunaiRun.Game;

/// <summary>The pause panel's sound-effects and music switches: each click flips, stores and applies its setting.</summary>
public class GamePlaySettings : Behaviour
{
    public GameObject? soundTick;
    public GameObject? musicTick;
    private bool soundOpen;
    private bool musicOpen;

    public bool SoundOpen => soundOpen;
    public bool MusicOpen => musicOpen;

    protected override void Start()
    {
        soundOpen = PlayerPrefsManager.IsSoundOn;
        musicOpen = PlayerPrefsManager.IsMusicOn;
        ChangeTickButton(soundOpen, soundTick);
        ChangeTickButton(musicOpen, musicTick);
    }

    public void ClickSoundTick1()
    {
        soundOpen = !soundOpen;
        Store("Sound", soundOpen);
        ChangeTickButton(soundOpen, soundTick);
        GamePlayManager.instance?.ChangeSoundAudio(soundOpen);
    }

    public void ClickMusicClick()
    {
        musicOpen = !musicOpen;
        Store("Music", musicOpen);
        ChangeTickButton(musicOpen, musicTick);
        GamePlayManager.instance?.ChangeMusicAudio(musicOpen);
    }

    public void ChangeTickButton(bool state, GameObject? tick) => tick?.SetActive(state);

    // A level started on its own may have no progress manager: the switch is stored all the same.
    private static void Store(string key, bool state)
    {
        if (PlayerPrefsManager.instance is { } prefs)
        {
            if (key == "Sound") prefs.SetSound(state);
            else prefs.SetMusic(state);
        }
        else Prefs.SetInt(key, state ? 1 : 0);
    }
}
