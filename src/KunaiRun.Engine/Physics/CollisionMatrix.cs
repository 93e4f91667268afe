using nkast.Aether.Physics2D.Dynamics;

namespace KunaiRun.Engine;

/// <summary>
/// Which layers collide, as the solver sees it: layer N is category bit N, and a layer's row of the matrix is
/// the mask of the categories its shapes collide with. Kept symmetric.
/// </summary>
internal sealed class CollisionMatrix
{
    private readonly int[] rows = new int[ProjectSettings.LayerCount];

    public CollisionMatrix(PhysicsSettings settings) => Load(settings);

    public void Load(PhysicsSettings settings) => Array.Copy(settings.CopyRows(), rows, rows.Length);

    public bool Collide(int a, int b) =>
        a is >= 0 and < ProjectSettings.LayerCount && b is >= 0 and < ProjectSettings.LayerCount && (rows[a] & (1 << b)) != 0;

    public int Mask(int layer) => layer is >= 0 and < ProjectSettings.LayerCount ? rows[layer] : 0;

    public void Set(int a, int b, bool collide)
    {
        if (a is < 0 or >= ProjectSettings.LayerCount) throw new ArgumentOutOfRangeException(nameof(a), a, "A layer is a number from 0 to 31.");
        if (b is < 0 or >= ProjectSettings.LayerCount) throw new ArgumentOutOfRangeException(nameof(b), b, "A layer is a number from 0 to 31.");
        if (collide) { rows[a] |= 1 << b; rows[b] |= 1 << a; }
        else { rows[a] &= ~(1 << b); rows[b] &= ~(1 << a); }
    }

    /// <summary>Puts a fixture on a layer: its category and the categories it collides with.</summary>
    public void Filter(Fixture f, int layer)
    {
        var l = PhysicsMath.ClampLayer(layer);
        f.CollisionCategories = (Category)(1 << l);
        f.CollidesWith = (Category)rows[l];
    }
}
