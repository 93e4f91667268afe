namespace KunaiRun.Game;

/// <summary>One mission's row as both the missions panel and the level selection's mission box show it.</summary>
internal static class MissionRow
{
    /// <summary>The kind's icon at its natural size times the kind's scale, and the row's text.</summary>
    public static void Show(Image? icon, Sprite? sprite, float scale, Text? row, string text)
    {
        if (icon is not null)
        {
            icon.Sprite = sprite;
            icon.SetNativeSize();
            icon.Transform.LocalScale = new Vector3(scale, scale, scale);
        }
        if (row is not null) row.Value = text;
    }
}
