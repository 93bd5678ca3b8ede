namespace Tavrel.Content.Painting;

/// <summary>
/// Deterministic value noise from an integer hash: the same inputs give the same values
/// on every machine and run, so generated textures are byte-identical between builds.
/// </summary>
public static class Noise
{
    private static uint Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13 | h >> 19) * 0xC2B2AE3Du;
            h ^= (uint)y * 0x27D4EB2Fu;
            h = (h << 15 | h >> 17) * 0x165667B1u;
            h ^= (uint)z * 0x94D049BBu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            return h;
        }
    }

    /// <summary>A value in 0..1 for a lattice point.</summary>
    public static float Cell(int x, int y, int z, int seed) => (Hash(x, y, z, seed) & 0xFFFFFF) / 16777215f;

    /// <summary>Smooth 3-D value noise in 0..1.</summary>
    public static float Value(float x, float y, float z, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fy = y - y0, fz = z - z0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        fz = fz * fz * (3 - 2 * fz);
        float L(float a, float b, float t) => a + (b - a) * t;
        var c00 = L(Cell(x0, y0, z0, seed), Cell(x0 + 1, y0, z0, seed), fx);
        var c10 = L(Cell(x0, y0 + 1, z0, seed), Cell(x0 + 1, y0 + 1, z0, seed), fx);
        var c01 = L(Cell(x0, y0, z0 + 1, seed), Cell(x0 + 1, y0, z0 + 1, seed), fx);
        var c11 = L(Cell(x0, y0 + 1, z0 + 1, seed), Cell(x0 + 1, y0 + 1, z0 + 1, seed), fx);
        return L(L(c00, c10, fy), L(c01, c11, fy), fz);
    }

    /// <summary>Three octaves of value noise, in 0..1.</summary>
    public static float Fbm(float x, float y, float z, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var o = 0; o < 3; o++)
        {
            sum += amp * Value(x, y, z, seed + o * 101);
            norm += amp;
            amp *= 0.5f;
            x *= 2.03f;
            y *= 2.03f;
            z *= 2.03f;
        }
        return sum / norm;
    }

    /// <summary>Noise that wraps in u (around a tube): u is placed on a circle of the given radius.</summary>
    public static float Around(float u, float v, float radius, float vScale, int seed)
    {
        var a = u * MathF.Tau;
        return Fbm(MathF.Cos(a) * radius, MathF.Sin(a) * radius, v * vScale, seed);
    }
}
