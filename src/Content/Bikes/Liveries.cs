using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using static Moto.Content.Kit.Pixels;

namespace Moto.Content.Bikes;

/// <summary>
/// The textures of a livery, made on first use and kept. The bodywork texture is an atlas: its left
/// half is the paint with its stripe band (tank, tail, rear mudguard), its right half the number
/// plate (front plate and side panels); <see cref="PaintArea"/> and <see cref="PlateArea"/> say where.
/// </summary>
public static class Liveries
{
    /// <summary>Atlas areas as (u, v, width, height).</summary>
    public static readonly (float U, float V, float W, float H) PaintArea = (0f, 0f, 0.5f, 1f), PlateArea = (0.5f, 0f, 0.5f, 1f);

    private static readonly ConcurrentDictionary<(string, Livery), Lazy<Texture>> Cache = new();
    // The race numbers, laid out once per number on a plate 1.4 times wider than the atlas square:
    // the plates are wider than tall on the bike, so the digits come out upright.
    private const float PlateStretch = 1.4f;
    private static readonly ConcurrentDictionary<int, Lazy<TextField>> Numbers = new();

    private static TextField Number(int n) => Numbers.GetOrAdd(n, k => new Lazy<TextField>(() =>
        TextField.Word(k.ToString(CultureInfo.InvariantCulture), (int)(256 * PlateStretch), 256, new Vector2(128f * PlateStretch, 128f), 150f, 300f))).Value;

    private static Texture Get(string kind, Livery l, int width, int height, Func<float, float, Color> shade) =>
        Cache.GetOrAdd((kind, l), _ => new Lazy<Texture>(() => Fill($"{kind} {l.Number}", width, height, shade))).Value;

    public static Texture Body(Livery l)
    {
        // Laid out before the rows are shaded in parallel: made inside them, every other row would wait on
        // it with the pool's threads held, and the start-up with them.
        var digits = Number(l.Number);
        return Get("Bodywork", l, 512, 256, (u, v) => u < 0.5f ? PaintShade(l, u * 2f, v) : PlateShade(l, digits, u * 2f - 1f, v));
    }

    /// <summary>The front mudguard: paint with the stripe running its length.</summary>
    public static Texture Mudguard(Livery l) => Get("Mudguard", l, 64, 128, (u, v) =>
    {
        float across = MathF.Abs(u - 0.5f);
        var c = across < 0.1f ? l.Stripe : across < 0.14f ? Scale(l.Paint, 0.6f) : l.Paint;
        return Scale(c, 0.94f + 0.08f * (1f - v));
    });

    /// <summary>Anodised rims: the rim colour with a fine brushed grain.</summary>
    public static Texture Wheel(Livery l) => Get("Rim", l, 64, 64, (u, v) =>
        Scale(l.Rim, 0.88f + 0.18f * Noise.Value(u * 64, v * 4, 64, 4, 5)));

    /// <summary>Fork lowers and headlight shell.</summary>
    public static Texture Trim(Livery l) => Get("Trim", l, 32, 32, (u, v) => Scale(l.Trim, 0.9f + 0.1f * v));

    /// <summary>The rider's suit: a broad stripe down the front and back, dark edges beside it.</summary>
    public static Texture Suit(Livery l) => Get("Suit", l, 128, 128, (u, v) =>
    {
        float band = MathF.Min(MathF.Abs(u - 0.25f), MathF.Abs(u - 0.75f));
        var c = band < 0.05f ? l.SuitStripe : band < 0.08f ? Scale(l.Suit, 0.35f) : l.Suit;
        float weave = Noise.Value(u * 64, v * 64, 64, 7) * 0.08f;
        return Scale(c, 0.92f + weave);
    });

    /// <summary>The helmet: a stripe over the crown from the visor to the neck and a band above the rim.</summary>
    public static Texture Helmet(Livery l) => Get("Helmet", l, 128, 128, (u, v) =>
    {
        // u = 0.25 faces forward, 0.75 back; v runs from the crown (0) down.
        float meridian = MathF.Min(MathF.Abs(u - 0.25f), MathF.Abs(u - 0.75f));
        bool crown = meridian < 0.035f && v < 0.62f;
        bool band = v is > 0.62f and < 0.68f;
        var c = crown || band ? l.HelmetStripe : l.Helmet;
        return Scale(c, 1.02f - 0.1f * v);
    });

    private static Color PaintShade(Livery l, float u, float v)
    {
        // A stripe band just above the middle, edged with fine pinstripes in the plate colour.
        var c = l.Paint;
        if (v is > 0.36f and < 0.5f) c = l.Stripe;
        else if (v is > 0.33f and < 0.36f or > 0.5f and < 0.53f) c = Mix(l.Plate, l.Digits, 0.15f);
        float fleck = Noise.Value(u * 96, v * 48, 96, 48, 9);
        return Scale(c, 0.95f + 0.07f * fleck);
    }

    private static Color PlateShade(Livery l, TextField digits, float u, float v)
    {
        // A rounded plate with a thin dark rim and the race number.
        float dx = MathF.Max(MathF.Abs(u - 0.5f) - 0.38f, 0f), dy = MathF.Max(MathF.Abs(v - 0.5f) - 0.38f, 0f);
        float outside = MathF.Sqrt(dx * dx + dy * dy);
        if (outside > 0.1f) return l.Paint;
        if (outside > 0.07f) return Scale(l.Paint, 0.45f);
        // A texture pixel spans the stretch of the layout across: the edge is softened to match.
        float ink = Sdf.Coverage(digits.Distance(u * digits.Width, v * digits.Height) / PlateStretch);
        return Mix(l.Plate, l.Digits, ink);
    }
}
