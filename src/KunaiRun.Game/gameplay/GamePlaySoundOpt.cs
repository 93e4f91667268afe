namespace KunaiRun.Game;

/// <summary>Keeps a level's sound-effect source silent while sound effects are off.</summary>
public class GamePlaySoundOpt : SoundEffectsSwitch
{
    private Subscription<GamePlayManager, GamePlayManager.BoolEventHandler>? soundSwitch;

    protected override void Listen() =>
        (soundSwitch ??= new(ChangeAudioVol, static manager => ref manager.ChangeSoundVolume)).To(GamePlayManager.instance);

    protected override void StopListening() => soundSwitch?.Cancel();
}
