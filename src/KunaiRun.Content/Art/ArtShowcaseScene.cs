namespace KunaiRun.Content.Art;

/// <summary>
/// A scene that shows a theme's painted art on the real renderer: the four backdrop layers (three tiles each),
/// a strip of the three ground kinds, the ninja running on the spot, the enemies, pickups and props.
/// Scenes "art_bamboo" and "art_temple".
/// </summary>
public static class ArtShowcaseScene
{
    public const string BambooName = "art_bamboo";
    public const string TempleName = "art_temple";

    public static void Register(CodeSceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.Add(BambooName, () => Build("bamboo"));
        source.Add(TempleName, () => Build("temple"));
    }

    public static void Build(string theme)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 2.5f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 6f;
        camera.BackgroundColor = Color.Black;

        // the backdrop: each layer three tiles wide, bottoms on a line below the ground
        var tileWidth = BackdropPainter.TileWidth / ArtLibrary.BackdropPixelsPerUnit;
        for (var l = 0; l < BackdropPainter.Layers.Length; l++)
        {
            var layer = new GameObject($"Backdrop {BackdropPainter.Layers[l]}");
            layer.Transform.Position = new Vector3(0, -4.2f, 0);
            for (var k = -1; k <= 1; k++)
            {
                var tile = new GameObject($"Tile {k + 1}");
                tile.Transform.SetParent(layer.Transform, worldPositionStays: false);
                tile.Transform.LocalPosition = new Vector3(k * tileWidth, 0, 0);
                var r = tile.AddComponent<SpriteRenderer>();
                r.Sprite = ArtLibrary.Get($"bg_{theme}_{BackdropPainter.Layers[l]}");
                r.SortingLayerName = "Background";
                r.SortingOrder = l;
            }
        }

        // the ground: earth, planks and stone, with a fill below
        string[] kinds = ["1", "1", "2", "3", "3", "1", "1", "2", "1", "3", "1"];
        var groundWidth = GroundPainter.Width / ArtLibrary.PixelsPerUnit;
        for (var i = 0; i < kinds.Length; i++)
        {
            var x = (i - kinds.Length / 2) * groundWidth;
            Sprite($"Ground {i}", $"ground_{theme}_{kinds[i]}", new Vector2(x, 0), "Default", 0);
            Sprite($"Fill {i}", $"ground_{theme}_fill", new Vector2(x, -(GroundPainter.Width - GroundPainter.Surface) / ArtLibrary.PixelsPerUnit + 0.01f), "Default", -1);
        }

        // the ninja, running on the spot
        Character("Ninja", NinjaPainter.Player, "ninja_run", new Vector2(-1.5f, 0), false);
        // the enemies wear the temple's colours there
        var temple = theme == "temple";
        Character("Swordsman", temple ? EnemyPainter.FrostSwordsman : NinjaPainter.Swordsman, "enemy_walk", new Vector2(3.2f, 0), true);
        Character("Archer", temple ? EnemyPainter.FrostArcher : NinjaPainter.Archer, "archer_aim", new Vector2(6f, 0), true);
        Character("Enemy ninja", temple ? EnemyPainter.FrostNinja : NinjaPainter.EnemyNinja, "enemy_idle", new Vector2(-5f, 0), false);

        Sprite("Crate", "crate", new Vector2(-8f, 0), "Default", 2);
        Sprite("Vase", "vase", new Vector2(-6.8f, 0), "Default", 2);
        Sprite("Lantern", "checkpoint_lantern_lit", new Vector2(-3.4f, 0), "Default", 1);
        Sprite("Gate", "finish_gate", new Vector2(9.5f, 0), "Default", 1);
        Sprite("Spikes", "spikes", new Vector2(1.2f, 0), "Default", 2);
        for (var i = 0; i < 5; i++) Sprite($"Diamond {i}", "diamond", new Vector2(-1.5f + i * 0.7f, 2.6f + 0.25f * MathF.Sin(i)), "Default", 3);
        Sprite("Heart", "heart", new Vector2(2.4f, 3.2f), "Default", 3);
        Sprite("Shuriken", "shuriken", new Vector2(0.6f, 1.0f), "Default", 3);
        Sprite("Flame", "flame", new Vector2(8f, 0), "Default", 3);
        Sprite("Platform", "platform_" + theme, new Vector2(-6f, 3f), "Default", 1);
        Sprite("Spark", "fx_spark", new Vector2(4.6f, 1.2f), "Effects", 0);
        Sprite("Dust", "fx_land", new Vector2(-1.8f, 0.15f), "Effects", 0);

    }

    /// <summary>A painted sprite placed in the world (the showcase's and the gallery's pieces).</summary>
    public static void Sprite(string name, string sprite, Vector2 at, string layer, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = ArtLibrary.Get(sprite);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
    }

    private static void Character(string name, NinjaPainter.Style style, string clip, Vector2 at, bool facingLeft)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = new Vector3(at, 0);
        if (facingLeft) go.Transform.LocalScale = new Vector3(-1, 1, 1);
        var skeleton = NinjaRig.CreateSkeleton(style, ArtLibrary.Get);
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        renderer.skeleton = skeleton;
        renderer.SortingOrder = 5;
        var controller = new AnimatorController(name);
        var made = NinjaRig.CreateClip(clip, skeleton);
        made.Loop = true;
        controller.AddState("Show", made);
        go.AddComponent<Animator>().controller = controller;
        go.SetActive(true);
        // shown in its clip's pose: the limb groups (the archer's) would pose the arms toward their targets
        foreach (var limb in skeleton.Limbs) go.Transform.Find(limb.Group)?.GameObject.SetActive(false);
    }
}
