namespace KunaiRun.Game.Tests.Platforms;

public enum Kind { Physic, NonPhysic }

/// <summary>Platforms built in code the way their prefabs are: a kinematic body and a solid slab on the ground layer.</summary>
internal static class PlatformBuilders
{
    /// <summary>Frames of 1/64 s add up without rounding, so delays end on exact frames.</summary>
    public const float Frame = 1f / 64f;

    /// <summary>A slab whose centre is at (x, y), <paramref name="width"/> long and 0.3 thick, on a kinematic body.</summary>
    public static GameObject Slab(string name, float x, float y, float width = 2f, RigidbodyType2D body = RigidbodyType2D.Kinematic)
    {
        var slab = new GameObject(name) { Tag = "Ground", Layer = LayerMask.NameToLayer("Ground") };
        slab.Transform.Position = new Vector3(x, y, 0);
        slab.AddComponent<Rigidbody2D>().BodyType = body;
        var box = slab.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 0.3f);
        box.Friction = 0f;
        return slab;
    }

    /// <summary>A shuttle of either kind, with the stand on a physic one; <paramref name="setUp"/> sets its fields before it wakes.</summary>
    public static ShuttlePlatform Shuttle(Kind kind, float x, float y, bool vertical = false, bool positive = true, float width = 2f,
        Action<ShuttlePlatform>? setUp = null)
    {
        var slab = Slab(kind + " shuttle", x, y, width);
        slab.SetActive(false);
        ShuttlePlatform shuttle;
        if (kind == Kind.Physic)
        {
            var p = slab.AddComponent<PhysicDynamicPlatform>();
            p.direction = vertical ? PhysicDynamicPlatform.Direction.Vertical : PhysicDynamicPlatform.Direction.Horizontal;
            p.startWay = positive ? PhysicDynamicPlatform.StartDirection.positive : PhysicDynamicPlatform.StartDirection.negative;
            slab.AddComponent<DynamicPlatformPlayerStand>();
            shuttle = p;
        }
        else
        {
            var n = slab.AddComponent<NonPhysicDynamicPlatform>();
            n.direction = vertical ? NonPhysicDynamicPlatform.Direction.Vertical : NonPhysicDynamicPlatform.Direction.Horizontal;
            n.startWay = positive ? NonPhysicDynamicPlatform.StartDirection.positive : NonPhysicDynamicPlatform.StartDirection.negative;
            shuttle = n;
        }
        setUp?.Invoke(shuttle);
        slab.SetActive(true);
        return shuttle;
    }

    public static float Along(this ShuttlePlatform s, bool vertical) => vertical ? s.Transform.Position.Y : s.Transform.Position.X;

    public static bool Positive(this ShuttlePlatform s, bool vertical) => vertical ? s.MovingUp : s.MovingRight;
}
