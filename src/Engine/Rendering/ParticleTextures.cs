/*
 * Builds a white dot whose alpha alone varies, so particle colours tint it, and shares that one
 * texture between effects.
 */
namespace Moto.Engine.Rendering;

/// <summary>The default particle image: a soft round dot, made once.</summary>
public static class ParticleTextures
{
    private static Texture? _softDot;

    public static Texture SoftDot => _softDot ??= MakeSoftDot(32);

    private static Texture MakeSoftDot(int size)
    {
        var t = new Texture("particle-dot", size, size) { Repeat = false };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            // Corners lie beyond distance 1 and clamp to 0; smoothstep below turns 0.5 into alpha
            // 127.
            float a = Math.Clamp(1f - d, 0f, 1f);
            t.SetPixel(x, y, 255, 255, 255, (byte)(a * a * (3f - 2f * a) * 255f));
        }
        return t;
    }
}
