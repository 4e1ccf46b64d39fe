/*
 * Turns a colour function into a texture, packing each result through ToByte, beside small helpers
 * that build and blend colours.
 */
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Kit;

/// <summary>Fills textures from a per-pixel colour function, rows in parallel.</summary>
internal static class Pixels
{
    /// <summary><paramref name="shade"/> gets u, v in 0..1 at pixel centres and returns a colour (0..1 components).</summary>
    public static Texture Fill(string name, int width, int height, Func<float, float, Color> shade)
    {
        var texture = new Texture(name, width, height);
        var px = texture.Pixels;
        // Rows run concurrently, so shade must not change shared state; each row writes only its
        // own bytes, which needs no lock.
        Parallel.For(0, height, y =>
        {
            float v = (y + 0.5f) / height;
            for (int x = 0; x < width; x++)
            {
                var c = shade((x + 0.5f) / width, v);
                // Four bytes per pixel, row after row: at width 128, pixel (2, 1) starts at byte
                // 520.
                int i = (y * width + x) * 4;
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = ToByte(c.A);
            }
        });
        return texture;
    }

    /// <summary>
    /// Out-of-range components saturate: 1.2 scales to 306 and is stored as 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Color Rgb(int hex, float a = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, a);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        // The edges must differ, as their gap is the divisor; 1.5 between 0 and 6 gives t = 0.25,
        // returning 0.15625.
        float t = Mathx.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }
}
