namespace KunaiRun.Game;

/// <summary>Keeps a level's sound-effect source silent while sound effects are off.</summary>
public class GamePlaySoundOpt : SoundEffectsSwitch
{
    // Made with the component while the level loads, so waking allocates nothing.
    private readonly Subscription<GamePlayManager, GamePlayManager.BoolEventHandler> soundSwitch;

    public GamePlaySoundOpt() => soundSwitch = new(ChangeAudioVol, static manager => manager.ChangeSoundVolume);

    protected override void Listen() => soundSwitch.To(GamePlayManager.instance);

    protected override void StopListening() => soundSwitch.Cancel();
}
