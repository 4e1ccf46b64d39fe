using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using static Moto.Content.Kit.Pixels;

namespace Moto.Content.Bikes;

/// <summary>A helmet of the rider store: its card text, three properties (0 to 100), price and paint.</summary>
public sealed record RiderItem(string Name, string Blurb, float Protection, float Comfort, float Style, int Price, Func<Texture>? Paint);

/// <summary>
/// The helmets of the rider store. The first wears the chosen bike's colours; the others replace the
/// helmet whatever the bike. An index owned here is owned in the garage too, so each helmet costs what
/// the bike of the same index does.
/// </summary>
public static class RiderItems
{
    public static IReadOnlyList<RiderItem> All { get; } =
    [
        new("TEAM", "Painted in your bike's colours.", 50f, 55f, 40f, BikeCatalog.Bikes[0].Price, null),
        new("FLAME", "Black shell, hot flames off the visor.", 58f, 60f, 78f, BikeCatalog.Bikes[1].Price, () => Helmet("Flame", Flame)),
        new("CARBON", "Light carbon weave with a race stripe.", 80f, 72f, 66f, BikeCatalog.Bikes[2].Price, () => Helmet("Carbon", Carbon)),
        new("GOLD", "Polished gold for the podium.", 70f, 68f, 92f, BikeCatalog.Bikes[3].Price, () => Helmet("Gold", Gold)),
        new("STARS", "Star-spangled champion's lid.", 92f, 88f, 96f, BikeCatalog.Bikes[4].Price, () => Helmet("Stars", Stars)),
    ];

    private static readonly Dictionary<string, Lazy<Texture>> Painted = new();

    private static Texture Helmet(string name, Func<float, float, Color> shade)
    {
        lock (Painted)
        {
            if (!Painted.TryGetValue(name, out var t)) Painted[name] = t = new Lazy<Texture>(() => Fill("Helmet " + name, 128, 128, shade));
            return t.Value;
        }
    }

    // Sphere texture: u = 0.25 faces forward and 0.75 back; v runs from the crown (0) down.
    private static float FromFront(float u) => MathF.Min(MathF.Abs(u - 0.25f), 1f - MathF.Abs(u - 0.25f));

    private static Color Flame(float u, float v)
    {
        var c = Rgb(0x16181c);
        // Tongues licking back from the front round to the neck, so they show from the chase camera too.
        float back = FromFront(u);
        float tongue = 0.3f + 0.18f * (0.5f + 0.5f * MathF.Sin(v * 42f));
        if (v is > 0.2f and < 0.7f && back < tongue)
            c = Mix(Rgb(0xffd23a), Rgb(0xe8590c), Math.Clamp(back / tongue, 0f, 1f));
        return c;
    }

    private static Color Carbon(float u, float v)
    {
        int x = (int)(u * 48f), y = (int)(v * 24f);
        bool warp = ((x + y) / 2) % 2 == 0;
        float shade = warp ? 0.22f : 0.14f;
        var c = new Color(shade, shade, shade + 0.02f);
        float meridian = MathF.Min(MathF.Abs(u - 0.25f), MathF.Abs(u - 0.75f));
        if (meridian < 0.03f && v < 0.65f) c = Rgb(0xd62828);
        return c;
    }

    private static Color Gold(float u, float v)
    {
        float sheen = 0.8f + 0.35f * MathF.Pow(MathF.Max(0f, MathF.Cos((v - 0.3f) * 5f)), 4f);
        var c = Scale(Rgb(0xe0a100), sheen);
        if (v is > 0.6f and < 0.66f) c = Rgb(0x16181c);
        return c;
    }

    private static Color Stars(float u, float v)
    {
        var c = Rgb(0x14286b);
        if (v is > 0.58f and < 0.68f) return Rgb(0xd62828);
        var cell = new Vector2(u * 12f, v * 6f);
        var centre = new Vector2(MathF.Floor(cell.X) + 0.5f, MathF.Floor(cell.Y) + 0.5f);
        if (Sdf.Star(cell * 20f, centre * 20f, 7f, 0.45f) < 0f) c = Rgb(0xffffff);
        return c;
    }
}
