namespace KunaiRun.Content.Art;

/// <summary>
/// The content's one seeded generator (xorshift): painters and the synthesiser draw from it, so the art and the
/// sounds are the same on every machine.
/// </summary>
public static class SeededRandom
{
    /// <summary>A starting state; xorshift never leaves 0, so a seed of 0 takes the given fallback.</summary>
    public static uint Start(uint seed, uint fallback) => seed == 0 ? fallback : seed;

    /// <summary>Advances the state and returns a value in [0, 1) (24 bits).</summary>
    public static float Next01(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }
}

/// <summary>Seeded randomness for painters, drawn from <see cref="SeededRandom"/>.</summary>
public sealed class ArtRandom
{
    private uint state;

    public ArtRandom(uint seed) => state = SeededRandom.Start(seed, 0x6D2B79F5u);

    /// <summary>A value in [0, 1).</summary>
    public float Next() => SeededRandom.Next01(ref state);

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Int(int min, int maxExclusive) => min + (int)(Next() * (maxExclusive - min));
}

public static class ArtMath
{
    /// <summary>A hash of a lattice point to [0, 1).</summary>
    public static float Hash(int x, int y, uint seed)
    {
        unchecked
        {
            var h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>
    /// Smooth value noise in [0, 1) with a cell size in pixels; with a period (in cells) it repeats along x,
    /// so textures made with it tile.
    /// </summary>
    public static float ValueNoise(float x, float y, float cell, uint seed, int periodCells = 0)
    {
        var fx = x / cell;
        var fy = y / cell;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = Smooth(fx - ix);
        var ty = Smooth(fy - iy);
        int Wrap(int v) => periodCells > 0 ? ((v % periodCells) + periodCells) % periodCells : v;
        var a = Hash(Wrap(ix), iy, seed);
        var b = Hash(Wrap(ix + 1), iy, seed);
        var c = Hash(Wrap(ix), iy + 1, seed);
        var d = Hash(Wrap(ix + 1), iy + 1, seed);
        return Lerp(Lerp(a, b, tx), Lerp(c, d, tx), ty);
    }

    /// <summary>Layered value noise (octaves), periodic along x over <paramref name="period"/> pixels when given.</summary>
    public static float Fractal(float x, float y, float cell, uint seed, int octaves = 3, float period = 0)
    {
        var sum = 0f;
        var amp = 0.5f;
        var norm = 0f;
        for (var o = 0; o < octaves; o++)
        {
            var cells = period > 0 ? Math.Max(1, (int)MathF.Round(period / cell)) : 0;
            var c = period > 0 ? period / cells : cell;
            sum += ValueNoise(x, y, c, seed + (uint)o * 1013, cells) * amp;
            norm += amp;
            amp *= 0.5f;
            cell /= 2;
        }
        return sum / norm;
    }

    /// <summary>A ridge line that repeats every <paramref name="period"/> pixels: a sum of sines with whole cycles.</summary>
    public static float Ridge(float x, float period, uint seed, int waves = 5, float roughness = 0.55f)
    {
        var r = new ArtRandom(seed);
        var sum = 0f;
        var amp = 1f;
        var norm = 0f;
        for (var k = 0; k < waves; k++)
        {
            var cycles = (int)MathF.Round(MathF.Pow(2.1f, k)) + r.Int(0, 2);
            var phase = r.Next() * MathF.Tau;
            sum += amp * MathF.Sin(x / period * MathF.Tau * cycles + phase);
            norm += amp;
            amp *= roughness;
        }
        return sum / norm;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Smooth(float t) => t * t * (3 - 2 * t);

    public static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"'{hex}' is not a colour (#rrggbb or #rrggbbaa).", nameof(hex));

    /// <summary>Colour a fraction of the way toward another.</summary>
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
