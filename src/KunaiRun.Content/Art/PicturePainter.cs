namespace KunaiRun.Content.Art;

/// <summary>
/// Pictures made from other art, for the menus: the ninja in a few poses, and a card per theme (its backdrop
/// layers and ground composed small) for the level selection. They reuse the painted parts and layers.
/// </summary>
public static class PicturePainter
{
    public static void Define(List<SpriteDefinition> list)
    {
        foreach (var (name, clip, time) in new[] { ("ninja_pose_stand", "ninja_stand", 0f), ("ninja_pose_run", "ninja_run", 0.05f), ("ninja_pose_throw", "ninja_throw", NinjaRig.ThrowRelease), ("ninja_pose_dash", "ninja_dash", 0f) })
            list.Add(new SpriteDefinition(name, 256, 256, new Vector2(150, 236), ArtLibrary.PixelsPerUnit, c => Pose(c, clip, time), "picture"));
        foreach (var theme in new[] { "bamboo", "temple" })
            list.Add(new SpriteDefinition($"card_{theme}", 480, 270, new Vector2(240, 135), ArtLibrary.PixelsPerUnit, c => Card(c, theme), "picture"));
        LessonPictures.Define(list);
    }

    /// <summary>A painted part of the ninja's rig, for <see cref="RigPreview.Draw"/>; null when there is none of that name.</summary>
    internal static (Canvas2D, SpriteDefinition)? Part(string name) =>
        ArtLibrary.Find(name) is { } d ? (Art(name), d) : null;

    /// <summary>Painted art of that name, to compose into a picture.</summary>
    internal static Canvas2D Art(string name) => Canvas2D.FromTexture(ArtLibrary.Get(name).Texture);

    /// <summary>The theme's backdrop layers stacked at that scale, the middle of their bottom edge at <paramref name="bottom"/>.</summary>
    internal static void BackdropLayers(Canvas2D c, string theme, float scale, Vector2 bottom)
    {
        foreach (var layer in BackdropPainter.Layers)
        {
            var art = Art($"bg_{theme}_{layer}");
            c.Draw(art, new Vector2(art.Width / 2f, art.Height), bottom, 0, scale);
        }
    }

    /// <summary>Rounds the picture's corners off, so it sits in a panel.</summary>
    internal static void RoundCorners(Canvas2D c, float radius)
    {
        var mask = new PathBuilder().Rect(0, 0, c.Width, c.Height).RoundRect(0, 0, c.Width, c.Height, radius, hole: true);
        c.Fill(mask, Color.Clear, BlendMode.Erase);
    }

    private static void Pose(Canvas2D c, string clip, float time) =>
        RigPreview.Draw(c, NinjaRig.CreateSkeleton(NinjaPainter.Player), OverStanding(clip, time), new Vector2(150, 236), 120, Part);

    /// <summary>The ninja's pose in the clip at that time, over the standing pose: clips that move only some bones (the throw) need the rest.</summary>
    internal static NinjaRig.Pose OverStanding(string clip, float time)
    {
        var pose = RigPreview.Sample("ninja_stand", 0).Clone();
        var over = RigPreview.Sample(clip, time);
        foreach (var (bone, angle) in over.Angles) pose[bone] = angle;
        pose.HipsY = over.HipsY;
        pose.HipsX = over.HipsX;
        return pose;
    }

    private static void Card(Canvas2D c, string theme)
    {
        // the layers scaled to the card's height, the middle of a tile in view
        var scale = c.Height / (float)BackdropPainter.TileHeight * 1.2f;
        BackdropLayers(c, theme, scale, new Vector2(c.Width / 2f, c.Height + 30));
        var ground = Art($"ground_{theme}_1");
        var groundScale = scale * ArtLibrary.BackdropPixelsPerUnit / ArtLibrary.PixelsPerUnit * 1.6f;
        for (var x = 0f; x < c.Width; x += ground.Width * groundScale)
            c.Draw(ground, new Vector2(0, GroundPainter.Surface), new Vector2(x, c.Height - 26), 0, groundScale);
        RigPreview.Draw(c, NinjaRig.CreateSkeleton(NinjaPainter.Player), RigPreview.Sample("ninja_run", 0.05f), new Vector2(c.Width * 0.4f, c.Height - 26), 60, Part);
        RoundCorners(c, 22);
    }
}
