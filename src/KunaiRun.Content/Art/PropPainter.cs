namespace KunaiRun.Content.Art;

public static class PropPainter
{
    public static void Define(List<SpriteDefinition> list) { _ = list; }
}
