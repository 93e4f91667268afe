namespace KunaiRun.Content.Art;

public static class FxPainter
{
    public static void Define(List<SpriteDefinition> list) { _ = list; }
}
