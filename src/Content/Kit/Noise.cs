namespace Moto.Content.Kit;

/// <summary>
/// Periodic value noise, fractal sums of it and cell noise: every function here repeats with the
/// given period, which is what makes the generated textures tile without seams.
/// </summary>
internal static class Noise
{
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    /// <summary>Uniform in 0..1 for a lattice point.</summary>
    public static float Random(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / (float)0xFFFFFF;

    private static int Wrap(int v, int period) => ((v % period) + period) % period;

    private static float Smooth(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>Value noise in 0..1 on a lattice of <paramref name="period"/> cells per repeat.</summary>
    public static float Value(float x, float y, int period, int seed) => Value(x, y, period, period, seed);

    /// <summary>Value noise with its own period along each axis (streaky grain).</summary>
    public static float Value(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        int ax = Wrap(x0, periodX), bx = Wrap(x0 + 1, periodX);
        int ay = Wrap(y0, periodY), by = Wrap(y0 + 1, periodY);
        float a = Random(ax, ay, seed), b = Random(bx, ay, seed);
        float c = Random(ax, by, seed), d = Random(bx, by, seed);
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>
    /// Fractal sum of <paramref name="octaves"/> noise layers, each twice as fine, in 0..1.
    /// <paramref name="u"/>, <paramref name="v"/> run 0..1 over one tile.
    /// </summary>
    public static float Fbm(float u, float v, int basePeriod, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0f, amplitude = 1f, total = 0f;
        int period = basePeriod;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u * period, v * period, period, seed + o * 101) * amplitude;
            total += amplitude;
            amplitude *= gain;
            period *= 2;
        }
        return sum / total;
    }

    /// <summary>Distance to the nearest and second-nearest of one random point per cell (in cell units).</summary>
    public static (float Nearest, float Second) Cells(float u, float v, int period, int seed)
    {
        float x = u * period, y = v * period;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = float.MaxValue, second = float.MaxValue;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int gx = cx + dx, gy = cy + dy;
                int wx = Wrap(gx, period), wy = Wrap(gy, period);
                // Points keep off the cell edges, so no two nearly coincide.
                float px = gx + 0.15f + 0.7f * Random(wx, wy, seed), py = gy + 0.15f + 0.7f * Random(wx, wy, seed + 7);
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < best)
                {
                    second = best;
                    best = d;
                }
                else if (d < second) second = d;
            }
        return (best, second);
    }
}
