using Moto.Content.Kit;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using static Moto.Content.Kit.Pixels;

namespace Moto.Content.Environments;

/// <summary>The textures only the snow and rain environments use, made on first use and kept.</summary>
public static class EnvironmentTextures
{
    private static readonly Lazy<Texture> SnowRoadLazy = new(() => Fill("SnowRoad", Textures.Size, Textures.Size, (u, v) =>
    {
        // Packed snow with two icy wheel ruts along the road and a few flecks of grit.
        float drift = Noise.Fbm(u, v, 4, 4, 121);
        var c = Mix(Rgb(0xaebccd), Rgb(0xe8eef5), 0.4f + 0.6f * drift);
        float rut = MathF.Min(MathF.Abs(u - 0.3f), MathF.Abs(u - 0.7f));
        float ice = 1f - SmoothStep(0.02f, 0.07f, rut + 0.02f * Noise.Value(u * 16, v * 32, 16, 32, 122));
        c = Mix(c, Rgb(0x8aa0ba), ice * 0.4f);
        if (Noise.Random((int)(u * Textures.Size), (int)(v * Textures.Size), 123) > 0.992f) c = Rgb(0x6d6a66);
        return c;
    }));

    private static readonly Lazy<Texture> SnowPlanksLazy = new(() => Fill("SnowPlanks", Textures.Size, Textures.Size, (u, v) =>
    {
        // The ramps' planks under a crust of snow that thins in patches.
        var planks = Textures.Wood;
        int i = ((int)(v * (planks.Height - 1)) * planks.Width + (int)(u * (planks.Width - 1))) * 4;
        var wood = new Color(planks.Pixels[i] / 255f, planks.Pixels[i + 1] / 255f, planks.Pixels[i + 2] / 255f);
        float cover = SmoothStep(0.35f, 0.6f, Noise.Fbm(u, v, 4, 3, 124));
        return Mix(wood, Rgb(0xeef3f9), cover);
    }));

    private static readonly Lazy<Texture> IcyWaterLazy = new(() => Fill("IcyWater", Textures.Size, Textures.Size, (u, v) =>
    {
        // Cold grey water under a white sky: dull ripples, and here and there slush frozen into thin cracked plates.
        float wu = u + 0.04f * (Noise.Fbm(u, v, 4, 2, 63) - 0.5f), wv = v + 0.04f * (Noise.Fbm(u, v, 4, 2, 64) - 0.5f);
        var (near, second) = Noise.Cells(wu, wv, 8, 61);
        float ripple = 1f - SmoothStep(0f, 0.1f, second - near);
        var c = Mix(Rgb(0x243643), Rgb(0x47606e), Noise.Fbm(u, v, 3, 4, 62));
        c = Mix(c, Rgb(0x8fa4b2), ripple * 0.14f);
        float slush = SmoothStep(0.66f, 0.71f, Noise.Fbm(u, v, 5, 3, 125));
        var (plate, edge) = Noise.Cells(u, v, 14, 126);
        float crack = 1f - SmoothStep(0.02f, 0.06f, edge - plate);
        var ice = Mix(Rgb(0xb9c9d4), Rgb(0xe2ebf1), Noise.Fbm(u, v, 16, 2, 127));
        return Mix(c, Scale(ice, 1f - 0.25f * crack), slush).WithAlpha(0.95f);
    }));

    private static readonly Lazy<Texture> StreakLazy = new(() =>
    {
        var t = Fill("RainStreak", 16, 64, (u, v) =>
        {
            float across = 1f - SmoothStep(0.02f, 0.1f, MathF.Abs(u - 0.5f));
            float along = SmoothStep(0f, 0.3f, v) * (1f - SmoothStep(0.7f, 1f, v));
            return Color.White.WithAlpha(across * along);
        });
        t.Repeat = false;
        return t;
    });

    public static Texture SnowRoad => SnowRoadLazy.Value;
    public static Texture SnowPlanks => SnowPlanksLazy.Value;
    public static Texture IcyWater => IcyWaterLazy.Value;
    /// <summary>A thin vertical streak for falling rain.</summary>
    public static Texture RainStreak => StreakLazy.Value;
}
