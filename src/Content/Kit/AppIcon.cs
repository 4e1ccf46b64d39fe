using System.Numerics;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using static Moto.Content.Kit.Sdf;

namespace Moto.Content.Kit;

/// <summary>The game's own icon: a rider on a stunt bike against a sunset disc, in a rounded night-blue tile.
/// Drawn on a 256-unit grid at any size, so the window icon and the packaged files come from one drawing.</summary>
public static class AppIcon
{
    private const float Grid = 256f;
    private static readonly Color TileTop = Pixels.Rgb(0x23345a), TileBottom = Pixels.Rgb(0x0c1322);
    private static readonly Color SunTop = Pixels.Rgb(0xffc95a), SunBottom = Pixels.Rgb(0xff4f2e);
    private static readonly Color Ink = Pixels.Rgb(0xfdf6ea);

    public static Texture Make(int size)
    {
        float unitsPerPixel = Grid / size;
        var icon = Pixels.Fill("AppIcon", size, size, (u, v) => Shade(new Vector2(u * Grid, v * Grid), unitsPerPixel, v));
        icon.Repeat = false;
        return icon;
    }

    private static Color Shade(Vector2 p, float unitsPerPixel, float v)
    {
        float Cover(float d) => Coverage(d / unitsPerPixel);
        var colour = Color.Lerp(TileTop, TileBottom, v);
        float sun = Cover(Circle(p, new Vector2(128, 116), 80));
        colour = Color.Lerp(colour, Color.Lerp(SunTop, SunBottom, (p.Y - 36f) / 160f), sun);
        colour = Color.Lerp(colour, Ink, Cover(Bike(p)));
        return colour.WithAlpha(Cover(RoundBox(p, new Vector2(128, 128), new Vector2(120, 120), 46)));
    }

    // Fat tyres, an engine block under the tank, fork and bars, the rider crouched forward in his helmet:
    // it still reads at 16 pixels.
    private static float Bike(Vector2 p)
    {
        var back = new Vector2(74, 176);
        var front = new Vector2(186, 176);
        float wheels = Union(Ring(p, back, 28, 17), Ring(p, front, 28, 17));
        float hubs = Union(Circle(p, back, 7), Circle(p, front, 7));
        float body = Union(RoundBox(p, new Vector2(124, 158), new Vector2(24, 16), 7), Segment(p, back, new Vector2(112, 150), 12));
        body = Union(body, Segment(p, new Vector2(88, 132), new Vector2(160, 126), 20));
        body = Union(body, Segment(p, new Vector2(96, 170), new Vector2(56, 150), 8)); // exhaust
        float fork = Union(Segment(p, front, new Vector2(166, 116), 11), Segment(p, new Vector2(166, 116), new Vector2(180, 106), 9));
        float rider = Union(Circle(p, new Vector2(150, 80), 19), Segment(p, new Vector2(112, 118), new Vector2(138, 92), 20));
        rider = Union(rider, Segment(p, new Vector2(140, 98), new Vector2(170, 110), 10));
        rider = Union(rider, Union(Segment(p, new Vector2(112, 120), new Vector2(138, 136), 13), Segment(p, new Vector2(138, 136), new Vector2(128, 150), 11)));
        return Union(Union(wheels, hubs), Union(Union(body, fork), rider));
    }

    private static float Ring(Vector2 p, Vector2 centre, float radius, float thickness) =>
        MathF.Abs(Circle(p, centre, radius)) - thickness / 2f;
}
