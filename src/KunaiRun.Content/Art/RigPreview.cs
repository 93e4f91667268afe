namespace KunaiRun.Content.Art;

/// <summary>
/// Draws a skeleton in a pose onto a canvas, the way the game's renderer places the parts: for previews,
/// the contact sheet and checking the poses by eye.
/// </summary>
public static class RigPreview
{
    /// <summary>Pose at a time of a clip: key poses blended linearly.</summary>
    public static NinjaRig.Pose Sample(string clip, float time)
    {
        var keys = NinjaRig.KeyPoses(clip);
        if (time <= keys[0].Time) return keys[0].Pose;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var (t0, a) = keys[i - 1];
            var (t1, b) = keys[i];
            var f = (time - t0) / MathF.Max(1e-5f, t1 - t0);
            var p = new NinjaRig.Pose
            {
                HipsY = a.HipsY + (b.HipsY - a.HipsY) * f,
                HipsX = a.HipsX + (b.HipsX - a.HipsX) * f,
                HipsScale = a.HipsScale + (b.HipsScale - a.HipsScale) * f,
            };
            foreach (var bone in a.Angles.Keys.Union(b.Angles.Keys))
                p[bone] = a[bone] + (b[bone] - a[bone]) * f;
            return p;
        }
        return keys[^1].Pose;
    }

    /// <summary>
    /// Draws the skeleton with its feet's origin at <paramref name="origin"/> (canvas pixels), at
    /// <paramref name="pixelsPerUnit"/>; parts come from <paramref name="parts"/> by sprite name.
    /// </summary>
    public static void Draw(Canvas2D target, Skeleton skeleton, NinjaRig.Pose pose, Vector2 origin, float pixelsPerUnit, Func<string, (Canvas2D Canvas2D, SpriteDefinition Definition)?> parts)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(pose);
        ArgumentNullException.ThrowIfNull(parts);
        var world = new Dictionary<string, Matrix3x2>(StringComparer.Ordinal);
        var angles = new Dictionary<string, float>(StringComparer.Ordinal);
        var scales = new Dictionary<string, float>(StringComparer.Ordinal);
        // parents come before children in the skeleton's list
        foreach (var bone in skeleton.Bones)
        {
            var angle = pose.Angles.TryGetValue(bone.Name, out var a) ? a : bone.Rotation;
            var position = bone.Position;
            var scale = 1f;
            if (bone.Name == "Hips")
            {
                position = new Vector2(bone.Position.X + pose.HipsX, bone.Position.Y + pose.HipsY);
                scale = pose.HipsScale;
            }
            var local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(angle * MathF.PI / 180) * Matrix3x2.CreateTranslation(position);
            var parentWorld = bone.Parent is { } p ? world[p] : Matrix3x2.Identity;
            world[bone.Name] = local * parentWorld;
            angles[bone.Name] = angle + (bone.Parent is { } q ? angles[q] : 0);
            scales[bone.Name] = scale * (bone.Parent is { } r ? scales[r] : 1);
        }
        foreach (var part in skeleton.Parts.OrderBy(x => x.Order))
        {
            if (parts(part.SpriteName) is not { } found) continue;
            var m = world[part.Bone];
            var at = Vector2.Transform(part.Offset, m);
            var screen = origin + new Vector2(at.X, -at.Y) * pixelsPerUnit;
            var angle = -(angles[part.Bone] + part.Rotation) * MathF.PI / 180;
            var scale = scales[part.Bone] * pixelsPerUnit / found.Definition.PixelsPerUnit;
            target.Draw(found.Canvas2D, found.Definition.PivotPx, screen, angle, scale, tint: part.Color);
        }
    }
}
