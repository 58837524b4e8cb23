using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// Deterministic noise for made-by-code content: hashes, tiling gradient noise and tiling cell noise. Every
/// function is pure, so content is the same on every run and on any thread.
/// </summary>
internal static class ContentNoise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Hash(int x, int y, int seed)
    {
        var h = (uint)seed * 0x9E3779B1u;
        h ^= (uint)x * 0x85EBCA77u;
        h = (h << 13) | (h >> 19);
        h ^= (uint)y * 0xC2B2AE3Du;
        h *= 0x27D4EB2Fu;
        h ^= h >> 15;
        h *= 0x165667B1u;
        h ^= h >> 13;
        return h;
    }

    /// <summary>0..1 from a lattice point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash01(int x, int y, int seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Wrap(int v, int period)
    {
        var m = v % period;
        return m < 0 ? m + period : m;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * ((t * ((t * 6) - 15)) + 10);

    private static readonly float[] GradX = new float[256];
    private static readonly float[] GradY = MakeGradients();

    private static float[] MakeGradients()
    {
        var y = new float[256];
        for (var i = 0; i < 256; i++)
        {
            var a = i * MathF.Tau / 256;
            GradX[i] = MathF.Cos(a);
            y[i] = MathF.Sin(a);
        }
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Grad(int ix, int iy, float dx, float dy, int seed)
    {
        var h = Hash(ix, iy, seed) >> 24;
        return (GradX[h] * dx) + (GradY[h] * dy);
    }

    /// <summary>Gradient noise about -0.7..0.7 that repeats every <paramref name="period"/> units.</summary>
    public static float Perlin(float x, float y, int period, int seed) => Perlin(x, y, period, period, seed);

    /// <summary>Gradient noise that repeats every <paramref name="periodX"/> and <paramref name="periodY"/> units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Perlin(float x, float y, int periodX, int periodY, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var ax = Wrap(x0, periodX);
        var ay = Wrap(y0, periodY);
        var bx = Wrap(x0 + 1, periodX);
        var by = Wrap(y0 + 1, periodY);
        var n00 = Grad(ax, ay, fx, fy, seed);
        var n10 = Grad(bx, ay, fx - 1, fy, seed);
        var n01 = Grad(ax, by, fx, fy - 1, seed);
        var n11 = Grad(bx, by, fx - 1, fy - 1, seed);
        var u = Fade(fx);
        var v = Fade(fy);
        var a = n00 + ((n10 - n00) * u);
        var b = n01 + ((n11 - n01) * u);
        return a + ((b - a) * v);
    }

    /// <summary>Value noise 0..1 on a lattice that repeats every <paramref name="period"/> units.</summary>
    public static float Value(float x, float y, int period, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var u = Fade(x - x0);
        var v = Fade(y - y0);
        int ax = Wrap(x0, period), ay = Wrap(y0, period), bx = Wrap(x0 + 1, period), by = Wrap(y0 + 1, period);
        var a = Hash01(ax, ay, seed) + ((Hash01(bx, ay, seed) - Hash01(ax, ay, seed)) * u);
        var b = Hash01(ax, by, seed) + ((Hash01(bx, by, seed) - Hash01(ax, by, seed)) * u);
        return a + ((b - a) * v);
    }

    /// <summary>
    /// Fractal gradient noise over a tile: <paramref name="u"/>, <paramref name="v"/> in 0..1 map to
    /// <paramref name="cells"/> lattice cells, doubled per octave, so the result tiles. About -1..1.
    /// </summary>
    public static float Fbm(float u, float v, int cells, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        var period = cells;
        for (var o = 0; o < octaves; o++)
        {
            sum += Perlin(u * period, v * period, period, seed + (o * 101)) * amp;
            norm += amp;
            amp *= gain;
            period *= 2;
        }
        return sum / norm * 1.6f;
    }

    /// <summary>Fractal noise stretched along one axis: <paramref name="cellsX"/> by <paramref name="cellsY"/> cells over the tile.</summary>
    public static float Fbm(float u, float v, int cellsX, int cellsY, int octaves, int seed)
    {
        float sum = 0, amp = 1, norm = 0;
        int px = cellsX, py = cellsY;
        for (var o = 0; o < octaves; o++)
        {
            sum += Perlin(u * px, v * py, px, py, seed + (o * 101)) * amp;
            norm += amp;
            amp *= 0.5f;
            px *= 2;
            py *= 2;
        }
        return sum / norm * 1.6f;
    }

    /// <summary>
    /// Tiling cell noise over <paramref name="cells"/>² cells: distance to the nearest and second nearest
    /// feature point (in cell units) and the nearest cell's id.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Cellular(float u, float v, int cells, int seed, out float f1, out float f2, out uint id)
    {
        var x = u * cells;
        var y = v * cells;
        var cx = (int)MathF.Floor(x);
        var cy = (int)MathF.Floor(y);
        f1 = f2 = float.MaxValue;
        id = 0;
        for (var j = -1; j <= 1; j++)
        {
            for (var i = -1; i <= 1; i++)
            {
                var gx = cx + i;
                var gy = cy + j;
                var wx = Wrap(gx, cells);
                var wy = Wrap(gy, cells);
                var h = Hash(wx, wy, seed);
                var px = gx + ((h & 0xFFFF) / 65536f * 0.8f) + 0.1f;
                var py = gy + ((h >> 16) / 65536f * 0.8f) + 0.1f;
                var dx = px - x;
                var dy = py - y;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                if (d < f1)
                {
                    f2 = f1;
                    f1 = d;
                    id = h;
                }
                else if (d < f2)
                {
                    f2 = d;
                }
            }
        }
    }

    public static float Smoothstep(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - (2 * t));
    }

    public static Vector3 Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
}

/// <summary>A small seeded generator (SplitMix64) so each asset draws its own reproducible numbers.</summary>
internal struct ContentRandom(ulong seed)
{
    private ulong state = seed;

    public ulong NextULong()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 inclusive to 1 exclusive.</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / 16777216f);

    public float Range(float min, float max) => min + ((max - min) * NextFloat());

    /// <summary>0 inclusive to <paramref name="count"/> exclusive.</summary>
    public int Next(int count) => (int)((NextULong() >> 33) % (ulong)count);

    /// <summary>-1..1, roughly even.</summary>
    public float Signed() => (NextFloat() * 2) - 1;
}
