namespace KunaiRun.Game;

/// <summary>
/// Takes the keyboard's focus when it appears while a player walks the menus with keys: the level
/// selection's play button, once a level has been chosen with Enter, so that a second Enter starts it.
/// </summary>
public class FocusOnShow : Behaviour
{
    protected override void OnEnable()
    {
        if (Runtime?.UI.Navigation is { IsShowing: true } navigation && GetComponent<Button>() is { } button)
            navigation.Focus(button);
    }
}
