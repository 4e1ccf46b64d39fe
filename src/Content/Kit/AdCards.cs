/*
 * Paints the advertising cards from distance shapes and pairs each picture with its words and a
 * colour. The first read of All runs Make, which calls Art once per card, and the finished list is
 * kept for later reads. Art works out each pixel on its own, from the sky forward to the rider, so
 * a later layer covers an earlier one.
 */
using System.Numerics;
using Moto.Engine.Ads;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Kit;

/// <summary>The in-house cards the ads network shows: the game's own bikes, modes and places, each with a painted scene.</summary>
public static class AdCards
{
    /// <summary>
    /// This is both the texture's edge in pixels and the span of the drawing's coordinates. The
    /// shapes below sit at fixed places on a 256 grid, so a Size of 512 would leave the bike in the
    /// top left quarter instead of enlarging it.
    /// </summary>
    private const int Size = 256;
    private static readonly Lazy<IReadOnlyList<AdCard>> Cards = new(Make);

    public static IReadOnlyList<AdCard> All => Cards.Value;

    /// <summary>
    /// Every card is painted here in one go, so the first read of All pays for all five textures.
    /// </summary>
    private static IReadOnlyList<AdCard> Make() =>
    [
        new("Fly over the lava", "Twenty runs of fire and fury. Can you keep all three hearts?",
            Art("Lava", 0x2b1a3a, 0xd8643a, 0x7a2410, 0xff8a1e, 0xffd23f), Pixels.Rgb(0xb2361b)),
        new("Snow season is here", "Powder, ice and big air: ride the white trails.",
            Art("Snow", 0x5aa0e6, 0xe8f1fa, 0xdfe9f2, 0x3a86ff, 0xfdf8ee), Pixels.Rgb(0x2f6fd0)),
        new("Rain or shine", "Wet asphalt, spray and slides. Brake early, land clean.",
            Art("Rain", 0x3c4a5c, 0x8fa3b8, 0x2a2f36, 0x3fbf5f, 0xcfe3f2), Pixels.Rgb(0x3a4a5f)),
        new("New bikes in the garage", "Faster engines, tougher frames. Collect coins and ride one home.",
            Art("Garage", 0x2f6fd0, 0xcfe3f2, 0x8a6a44, 0xff6a13, 0xffb627), Pixels.Rgb(0xe8590c)),
        new("Beat the clock", "Every second counts on the timed trails. How fast are you?",
            Art("Clock", 0x7b2cbf, 0xe0b8ff, 0x6a4a2a, 0xffb627, 0xfdf8ee), Pixels.Rgb(0x6a1fb0)),
    ];

    // A rider on a bike over a hill, in the card's colours: sky top and horizon, ground, bike, sun.
    private static Sprite Art(string name, int skyTop, int horizon, int ground, int bike, int sun)
    {
        // Converted once, outside the lambda, because the lambda runs for each pixel.
        Color top = Pixels.Rgb(skyTop), low = Pixels.Rgb(horizon), earth = Pixels.Rgb(ground), body = Pixels.Rgb(bike), glow = Pixels.Rgb(sun);
        var dark = new Color(0.08f, 0.09f, 0.12f);
        var texture = Pixels.Fill("Ad card " + name, Size, Size, (u, v) =>
        {
            var p = new Vector2(u * Size, v * Size);
            // The horizon colour is reached at v = 1 / 1.3, about 0.77 or y = 197, close to the
            // lowest the hill line can go.
            var c = Pixels.Mix(top, low, Math.Clamp(v * 1.3f, 0f, 1f));
            c = Pixels.Mix(c, glow, Sdf.Coverage(Sdf.Circle(p, new Vector2(206f, 116f), 24f)));
            // Two sines of different pace keep the crest uneven; it stays between y = 156 and 200
            // (178 ± 22).
            float hill = 178f + 14f * MathF.Sin(u * 5.1f) + 8f * MathF.Sin(u * 13f + 1f);
            // y grows downward, so hill - p.Y is negative, that is inside, below the crest. The
            // earth darkens with depth: full colour at the crest, 0.75 of it from 70 units down.
            c = Pixels.Mix(c, Pixels.Scale(earth, 1f - 0.25f * Math.Clamp((p.Y - hill) / 70f, 0f, 1f)), Sdf.Coverage(hill - p.Y));
            // The bike, leaning back off the crest, and its rider standing on the pegs.
            var q = Sdf.Rotate(p, new Vector2(118f, 150f), -0.28f);
            // The bike and rider are measured from the turned point q, so they tilt as one while
            // sun and hill, measured from p, stay put. MathF.Abs(d) - 6 makes a disc of radius 20
            // into a tyre from 14 to 26.
            float wheels = Sdf.Union(MathF.Abs(Sdf.Circle(q, new Vector2(80f, 160f), 20f)) - 6f, MathF.Abs(Sdf.Circle(q, new Vector2(156f, 160f), 20f)) - 6f);
            float hubs = Sdf.Union(Sdf.Circle(q, new Vector2(80f, 160f), 5f), Sdf.Circle(q, new Vector2(156f, 160f), 5f));
            float frame = Sdf.Union(Sdf.Segment(q, new Vector2(80f, 160f), new Vector2(110f, 136f), 7f), Sdf.Segment(q, new Vector2(136f, 116f), new Vector2(156f, 160f), 6f));
            float tank = Sdf.Union(Sdf.RoundBox(q, new Vector2(118f, 130f), new Vector2(28f, 10f), 9f), Sdf.RoundBox(q, new Vector2(92f, 126f), new Vector2(16f, 5f), 4f));
            float legs = Sdf.Union(Sdf.Segment(q, new Vector2(108f, 104f), new Vector2(120f, 124f), 8f), Sdf.Segment(q, new Vector2(120f, 124f), new Vector2(112f, 146f), 7f));
            float torso = Sdf.Segment(q, new Vector2(108f, 104f), new Vector2(122f, 74f), 11f);
            float arm = Sdf.Union(Sdf.Segment(q, new Vector2(120f, 80f), new Vector2(136f, 96f), 5f), Sdf.Segment(q, new Vector2(136f, 96f), new Vector2(140f, 112f), 5f));
            float helmet = Sdf.Circle(q, new Vector2(128f, 58f), 14f);
            float visor = Sdf.RoundBox(q, new Vector2(137f, 58f), new Vector2(6f, 4f), 2f);
            // Order matters from here: the body colour goes over the dark legs and arm, and the
            // visor must follow the helmet or it would be painted over.
            c = Pixels.Mix(c, dark, Sdf.Coverage(Sdf.Union(wheels, Sdf.Union(legs, arm))));
            c = Pixels.Mix(c, Pixels.Scale(glow, 0.9f), Sdf.Coverage(hubs));
            c = Pixels.Mix(c, body, Sdf.Coverage(Sdf.Union(frame, Sdf.Union(tank, torso))));
            c = Pixels.Mix(c, new Color(0.96f, 0.96f, 0.98f), Sdf.Coverage(helmet));
            c = Pixels.Mix(c, dark, Sdf.Coverage(visor));
            return c;
        });
        return new Sprite(texture);
    }
}
