namespace KunaiRun.Content.Art;

public static class UiPainter
{
    public static void Define(List<SpriteDefinition> list) { _ = list; }
}
