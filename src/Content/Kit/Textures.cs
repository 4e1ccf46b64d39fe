/*
 * Builds each surface texture the first time it is asked for. A property passes Get a key and a
 * factory; the factory has Fill turn a function of (u, v) into pixels, and Get keeps the result in
 * Cache for later readers. Within those functions the noise frequencies are whole numbers across
 * the tile, and calls to Noise.Value take periods equal to the coordinate multipliers, so opposite
 * edges meet. The last number in a noise call differs from layer to layer, which keeps the layers
 * from repeating one pattern.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using static Moto.Content.Kit.Pixels;

namespace Moto.Content.Kit;

/// <summary>Seamlessly tiling surface textures, generated on first use and kept.</summary>
public static class Textures
{
    public const int Size = 256;

    private static readonly ConcurrentDictionary<string, Lazy<Texture>> Cache = new();

    /// <summary>
    /// GetOrAdd may build a spare Lazy when two threads race, but one is stored, and its Lazy runs
    /// make once, so both threads get the same texture. An exception from make is kept too and
    /// thrown again on later reads. Names must be unique, or the second property would receive the
    /// first one's texture.
    /// </summary>
    private static Texture Get(string name, Func<Texture> make) =>
        Cache.GetOrAdd(name, _ => new Lazy<Texture>(make)).Value;

    public static Texture Dirt => Get("Dirt", () => Fill("Dirt", Size, Size, (u, v) =>
    {
        float large = Noise.Fbm(u, v, 4, 4, 11);
        float fine = Noise.Fbm(u, v, 32, 2, 12);
        var c = Mix(Rgb(0x5a3f27), Rgb(0x8a6842), large);
        c = Scale(c, 0.85f + 0.3f * fine);
        var (near, _) = Noise.Cells(u, v, 24, 13);
        // Full pebble within 0.12 of a cell's point, none beyond 0.22, with a soft rim between.
        float pebble = 1f - SmoothStep(0.12f, 0.22f, near);
        // Truncating u * 24 and v * 24 gives one random number per grid square, on the same
        // 24-cell grid as the pebbles, so the threshold below drops whole squares rather than
        // speckling single pixels.
        float pebbleShade = Noise.Random((int)(u * 24), (int)(v * 24), 14);
        if (pebbleShade > 0.55f) c = Mix(c, Scale(Rgb(0x9c8b76), 0.8f + 0.4f * fine), pebble * 0.8f);
        return c;
    }));

    public static Texture Snow => Get("Snow", () => Fill("Snow", Size, Size, (u, v) =>
    {
        float drift = Noise.Fbm(u, v, 3, 4, 21);
        float grain = Noise.Fbm(u, v, 64, 1, 22);
        var c = Mix(Rgb(0xc9d6ea), Rgb(0xf7faff), 0.35f + 0.65f * drift);
        c = Scale(c, 0.96f + 0.06f * grain);
        // Multiplying by Size makes each pixel its own random cell, so a sparkle is one pixel
        // wide.
        if (Noise.Random((int)(u * Size), (int)(v * Size), 23) > 0.994f) c = Rgb(0xffffff);
        return c;
    }));

    public static Texture WetAsphalt => Get("WetAsphalt", () => Fill("WetAsphalt", Size, Size, (u, v) =>
    {
        float grain = Noise.Value(u * 128, v * 128, 128, 31);
        float patches = Noise.Fbm(u, v, 4, 3, 32);
        var c = Scale(Rgb(0x34363b), 0.75f + 0.5f * grain);
        if (Noise.Random((int)(u * Size), (int)(v * Size), 33) > 0.97f) c = Scale(c, 1.5f);
        // The narrow step from 0.5 to 0.58 gives puddles a definite shoreline; below 0.5 the
        // asphalt stays dry.
        float puddle = SmoothStep(0.5f, 0.58f, Noise.Fbm(u, v, 3, 4, 34));
        var sheen = Mix(Rgb(0x1c2330), Rgb(0x4a5970), Noise.Fbm(u, v, 2, 2, 35));
        c = Mix(Scale(c, 0.8f + 0.3f * patches), sheen, puddle * 0.85f);
        return c;
    }));

    public static Texture Grass => Get("Grass", () => Fill("Grass", Size, Size, (u, v) =>
    {
        float tone = Noise.Fbm(u, v, 4, 4, 41);
        // Four times as many cells across as down stretches the noise into upright streaks, and
        // the second layer doubles both counts for finer blades.
        float blades = Noise.Value(u * 96, v * 24, 96, 24, 42) * 0.5f + Noise.Value(u * 192, v * 48, 192, 48, 43) * 0.5f;
        var c = Mix(Rgb(0x3f6b24), Rgb(0x79a83a), tone);
        c = Scale(c, 0.7f + 0.5f * blades);
        float dry = SmoothStep(0.62f, 0.75f, Noise.Fbm(u, v, 5, 3, 44));
        return Mix(c, Scale(Rgb(0xa89a52), 0.8f + 0.3f * blades), dry * 0.6f);
    }));

    public static Texture Sand => Get("Sand", () => Fill("Sand", Size, Size, (u, v) =>
    {
        float warp = Noise.Fbm(u, v, 3, 3, 51);
        // Twelve whole waves fit in v, so the phase matches at top and bottom; warp bends the
        // ripples by shifting that phase.
        float ripple = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * (v * 12f + warp * 3f));
        float grain = Noise.Value(u * 128, v * 128, 128, 52);
        var c = Mix(Rgb(0xc9a86a), Rgb(0xe8d29c), 0.4f * ripple + 0.6f * Noise.Fbm(u, v, 4, 3, 53));
        return Scale(c, 0.9f + 0.18f * grain);
    }));

    public static Texture Water => Get("Water", () => Fill("Water", Size, Size, (u, v) =>
    {
        // The offsets come from noise that itself tiles, so the bent cell borders still meet at
        // the edges.
        float wu = u + 0.04f * (Noise.Fbm(u, v, 4, 2, 63) - 0.5f), wv = v + 0.04f * (Noise.Fbm(u, v, 4, 2, 64) - 0.5f);
        var (near, second) = Noise.Cells(wu, wv, 8, 61);
        // The nearest two cell points are equally far on a border, so second - near is 0 there and
        // the light is strongest; it is gone at a difference of 0.12.
        float caustic = 1f - SmoothStep(0f, 0.12f, second - near);
        float depth = Noise.Fbm(u, v, 3, 4, 62);
        var c = Mix(Rgb(0x0d4a6b), Rgb(0x1f7f9a), depth);
        return Mix(c, Rgb(0x9fe3f0), caustic * 0.4f).WithAlpha(0.85f);
    }));

    public static Texture Lava => Get("Lava", () => Fill("Lava", Size, Size, (u, v) =>
    {
        var (near, second) = Noise.Cells(u, v, 6, 71);
        float crack = 1f - SmoothStep(0f, 0.16f + 0.1f * Noise.Fbm(u, v, 8, 2, 72), second - near);
        float crust = Noise.Fbm(u, v, 8, 3, 73);
        var c = Mix(Rgb(0x1e0f0a), Rgb(0x4a2115), crust);
        // Squaring keeps the yellow to the middle of a crack: at crack 0.5 the glow is a quarter
        // of the way from orange.
        var glow = Mix(Rgb(0xff4a00), Rgb(0xffd23a), crack * crack);
        return Mix(c, glow, crack);
    }));

    public static Texture Wood => Get("Wood", () => Fill("Wood", Size, Size, (u, v) =>
    {
        const int planks = 4;
        // For v = 0.6, pv is 2.4: plank 2, at 0.4 of its width.
        float pv = v * planks;
        int plank = (int)pv;
        float across = pv - plank;
        float offset = Noise.Random(plank, 0, 81);
        // The random offset slides each plank's grain along u so neighbours differ. The second
        // coordinate equals pv * 2 and runs from 0 to 8, matching its period of 2 * planks.
        float grain = Noise.Value((u + offset) * 4, across * 2 + plank * 2, 4, 2 * planks, 82);
        float rings = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * (across * 3f + grain * 4f));
        float streak = Noise.Value((u + offset) * 64, across * 4 + plank * 4, 64, 4 * planks, 83);
        var c = Mix(Rgb(0x7a4b26), Rgb(0xb07a45), 0.6f * rings + 0.4f * streak);
        c = Scale(c, 0.85f + 0.3f * offset);
        float seam = SmoothStep(0f, 0.04f, MathF.Min(across, 1f - across));
        return Scale(c, 0.45f + 0.55f * seam);
    }));

    /// <summary>Diamond tread plate.</summary>
    public static Texture Metal => Get("Metal", () => Fill("Metal", Size, Size, (u, v) =>
    {
        const int cells = 8;
        float brushed = Noise.Value(u * 4, v * 128, 4, 128, 91) * 0.6f + Noise.Value(u * 8, v * 256, 8, 256, 92) * 0.4f;
        var c = Scale(Rgb(0x8d939b), 0.85f + 0.2f * brushed);
        float cu = u * cells, cv = v * cells;
        int row = (int)MathF.Floor(cv);
        float x = cu - MathF.Floor(cu) - 0.5f, y = cv - row - 0.5f;
        // Odd rows move half a cell sideways, wrapped to stay within -0.5 to 0.5: x = 0.2 becomes
        // -0.3.
        if (row % 2 == 1) x = x < 0 ? x + 0.5f : x - 0.5f;
        // A diamond-plate bump: an ellipse turned by 45° alternately per row.
        float s = row % 2 == 0 ? 1f : -1f;
        float a = (x + s * y) * 0.7071f, b = (x - s * y) * 0.7071f;
        // The half-axes are 0.3 and about 0.11 of a cell, and d is 1 on the rim, where the bump
        // has faded to nothing.
        float d = MathF.Sqrt(a * a / 0.09f + b * b / 0.012f);
        float bump = 1f - SmoothStep(0.8f, 1f, d);
        // a + b comes to about 1.41x whichever way the ellipse turns, so bumps in both kinds of
        // row are lit from the same side, low u.
        float light = 1f + 0.35f * (-a - b) * 2f;
        return Mix(c, Scale(Rgb(0xb9bec5), light), bump);
    }));

    /// <summary>An 8 × 8 chequer.</summary>
    public static Texture Checker => Get("Checker", () =>
    {
        var t = Fill("Checker", 64, 64, (u, v) => ((int)(u * 8) + (int)(v * 8)) % 2 == 0 ? Rgb(0xf2f2f2) : Rgb(0x161616));
        t.Filter = false;
        return t;
    });

    /// <summary>A start or finish banner: chequered edges around a red band with the word in white.</summary>
    public static Texture Banner => BannerWith("FINISH");

    /// <summary>
    /// The word is part of the key, so each different text adds a texture that stays in Cache.
    /// </summary>
    public static Texture BannerWith(string text) => Get("Banner:" + text, () =>
    {
        const float edge = 0.2f;
        // Made once, outside the pixel function, because the word is the same for all pixels.
        var letters = TextField.Word(text, 512, 128, new Vector2(256f, 64f), 44f, 470f);
        return Fill("Banner " + text, 512, 128, (u, v) =>
        {
            if (v < edge || v > 1f - edge)
            {
                // cv runs from 0 to 1 inside either strip, giving each two rows of squares: v =
                // 0.05 gives 0.25, row 0, and v = 0.15 gives 0.75, row 1.
                float cv = v < edge ? v / edge : (v - (1f - edge)) / edge;
                return ((int)(u * 32) + (int)(cv * 2)) % 2 == 0 ? Rgb(0xf4f4f4) : Rgb(0x141414);
            }
            float band = (v - edge) / (1f - 2f * edge);
            var red = Mix(Rgb(0xd62828), Rgb(0xa31515), band);
            return Mix(red, Rgb(0xffffff), letters.Ink(u, v));
        });
    });
}
