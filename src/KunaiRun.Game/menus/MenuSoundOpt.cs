namespace KunaiRun.Game;

/// <summary>Keeps a menu sound-effect source silent while sound effects are off.</summary>
public class MenuSoundOpt : SoundEffectsSwitch
{
    private Subscription<MenuManager, MenuManager.ChangeAudio>? soundSwitch;

    protected override void Listen() =>
        (soundSwitch ??= new(ChangeAudioVol, static menu => ref menu.MenuSound)).To(MenuManager.instance);

    protected override void StopListening() => soundSwitch?.Cancel();
}
