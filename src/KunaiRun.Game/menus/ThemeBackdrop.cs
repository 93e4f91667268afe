namespace KunaiRun.Game;

/// <summary>
/// Shows the backdrop (and its falling leaves or snow) of the theme whose page of the level selection is
/// open: the second theme's while its page is shown, else the first theme's.
/// </summary>
public class ThemeBackdrop : Behaviour
{
    public GameObject? secondPage;
    public GameObject?[] firstTheme = Array.Empty<GameObject?>();
    public GameObject?[] secondTheme = Array.Empty<GameObject?>();

    private int shown = -1;

    public bool SecondShown => shown == 1;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var second = secondPage is { ActiveInHierarchy: true } ? 1 : 0;
        if (second == shown) return;
        shown = second;
        foreach (var o in firstTheme) o?.SetActive(second == 0);
        foreach (var o in secondTheme) o?.SetActive(second == 1);
    }
}
