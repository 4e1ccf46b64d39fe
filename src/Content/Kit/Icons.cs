/*
 * Draws the interface icons on a 128-unit grid the first time each is asked for, then serves them
 * from a shared cache. An icon property hands its name and a distance function, negative inside
 * the shape, to White, which paints white pixels with the shape in the alpha. Coin paints its own
 * colours but uses the same cache. The private shape methods are shared by icons that come in
 * pairs or in several directions.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using static Moto.Content.Kit.Sdf;

namespace Moto.Content.Kit;

/// <summary>
/// 128 × 128 anti-aliased interface icons drawn from distance shapes. Most are white so an image
/// colour can tint them; the coin is gold.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Shape coordinates below are written for 128 units, so they have to be changed along with
    /// this.
    /// </summary>
    public const int Size = 128;
    private static readonly Vector2 C = new(64, 64);
    /// <summary>
    /// Keyed by name alone, so two icons must not share one: the second would get the first's
    /// picture. The Lazy matters when threads race, as GetOrAdd may make a spare Lazy but only the
    /// stored one is asked to paint.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Texture>> Cache = new();

    /// <summary>
    /// The distance function is used only when the name is first painted; later calls return the
    /// kept texture.
    /// </summary>
    private static Texture White(string name, Func<Vector2, float> distance) =>
        Cache.GetOrAdd(name, n => new Lazy<Texture>(() => Pixels.Fill(n, Size, Size, (u, v) =>
            Color.White.WithAlpha(Supersampled(new Vector2(u * Size, v * Size), distance))))).Value;

    /// <summary>Coverage from four samples: distance shapes with sharp inner corners stay clean. Pixels well
    /// inside or outside the shape (most of them) are settled by the one sample at their centre.</summary>
    private static float Supersampled(Vector2 p, Func<Vector2, float> distance)
    {
        float centre = distance(p);
        // The samples below lie about 0.35 from the centre, so a pixel over 1.5 units from the
        // edge comes out the same without them.
        if (centre > 1.5f) return 0f;
        if (centre < -1.5f) return 1f;
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            // Steps through the four quarter points: top left, top right, bottom left, bottom
            // right.
            var o = new Vector2(i % 2 == 0 ? -0.25f : 0.25f, i < 2 ? -0.25f : 0.25f);
            // Doubling the distance narrows the soft edge to half, to suit samples half a pixel
            // apart; the average then smooths across the whole pixel.
            sum += Coverage(distance(p + o) * 2f);
        }
        return sum / 4f;
    }

    public static Texture Heart => White("Heart", p => Sdf.Heart(p, C + new Vector2(0, 6), 84f));

    /// <summary>
    /// Taking 3 off the distance moves the outline out by about that much and rounds the points.
    /// Play, Arrow and Speaker do the same with their triangles.
    /// </summary>
    public static Texture Star => White("Star", p => Sdf.Star(p, C + new Vector2(0, 4), 58f, 0.48f) - 3f);

    public static Texture Pause => White("Pause", p => Union(RoundBox(p, new(44, 64), new(12, 40), 6), RoundBox(p, new(84, 64), new(12, 40), 6)));

    public static Texture Play => White("Play", p => Triangle(p, new(40, 24), new(104, 64), new(40, 104)) - 6f);

    public static Texture Close => White("Close", p => Union(Segment(p, new(32, 32), new(96, 96), 20), Segment(p, new(96, 32), new(32, 96), 20)));

    /// <summary>
    /// The four arrows share one shape that points right; turning the sample point about the centre
    /// turns the picture.
    /// </summary>
    public static Texture ArrowLeft => White("ArrowLeft", p => Arrow(Rotate(p, C, MathF.PI)));
    public static Texture ArrowRight => White("ArrowRight", Arrow);
    public static Texture ArrowUp => White("ArrowUp", p => Arrow(Rotate(p, C, MathF.PI / 2f)));
    public static Texture ArrowDown => White("ArrowDown", p => Arrow(Rotate(p, C, -MathF.PI / 2f)));

    /// <summary>
    /// The shaft reaches from x = 22 to 78 and the head begins near 66, so they overlap and leave
    /// no seam.
    /// </summary>
    private static float Arrow(Vector2 p) =>
        Union(Triangle(p, new(66, 26), new(106, 64), new(66, 102)) - 4f, RoundBox(p, new(50, 64), new(28, 12), 5));

    public static Texture Lock => White("Lock", p =>
    {
        float body = RoundBox(p, new(64, 80), new(36, 30), 9);
        // A ring of radius 22 about (64, 50), cut off below y = 60. The body's top is at y = 50,
        // so the ends are buried in it.
        float shackle = Intersect(MathF.Abs(Vector2.Distance(p, new(64, 50)) - 22f) - 6f, p.Y - 60f);
        shackle = Union(shackle, Union(Segment(p, new(42, 50), new(42, 60), 12), Segment(p, new(86, 50), new(86, 60), 12)));
        float keyhole = Union(Circle(p, new(64, 76), 8), Segment(p, new(64, 78), new(64, 94), 7));
        // The keyhole is cut from the body before the shackle is joined on, so it can't bite into
        // the shackle.
        return Union(Subtract(body, keyhole), shackle);
    });

    public static Texture Gear => White("Gear", p => GearShape(p, C, 52f, 40f, 8, 14f));

    private static float GearShape(Vector2 p, Vector2 centre, float outer, float inner, int teeth, float hole)
    {
        var d = p - centre;
        float r = d.Length();
        float angle = MathF.Atan2(d.Y, d.X);
        // A rounded square wave around the rim gives the teeth.
        float wave = Math.Clamp(MathF.Cos(angle * teeth) * 2.2f, -1f, 1f) * 0.5f + 0.5f;
        // The rim's radius swings between inner and outer, here 40 and 52, once per tooth. The
        // clamp on the wave flattens tops and valleys, leaving short slopes between them.
        float rim = r - (inner + (outer - inner) * wave);
        return Subtract(rim * 0.8f, Circle(p, centre, hole));
    }

    /// <summary>Settings: three sliders with their knobs.</summary>
    public static Texture Settings => White("Settings", p =>
    {
        // Starts farther away than any shape, so the first Union simply takes the first slider.
        float d = float.MaxValue;
        float[] knobs = [80f, 46f, 70f];
        for (int i = 0; i < 3; i++)
        {
            // The tracks lie at y = 36, 64 and 92, evenly about the centre.
            float y = 36 + i * 28;
            d = Union(d, Segment(p, new(24, y), new(104, y), 8));
            d = Union(d, Circle(p, new(knobs[i], y), 12));
        }
        return d;
    });

    public static Texture Sound => White("Sound", p => Union(Speaker(p), Waves(p)));
    public static Texture SoundOff => White("SoundOff", p => Slashed(p, Union(Speaker(p), Waves(p))));

    private static float Speaker(Vector2 p) =>
        Union(RoundBox(p, new(30, 64), new(12, 16), 3), Triangle(p, new(30, 48), new(64, 24), new(64, 104)) - 2f);

    private static float Waves(Vector2 p) =>
        Union(Arc(p, new(62, 64), 22, 8, Vector2.UnitX, 0.8f), Arc(p, new(62, 64), 40, 8, Vector2.UnitX, 0.8f));

    public static Texture Music => White("Music", MusicNote);
    public static Texture MusicOff => White("MusicOff", p => Slashed(p, MusicNote(p)));

    private static float MusicNote(Vector2 p)
    {
        float heads = Union(Ellipse(p, new(40, 92), 16, 12), Ellipse(p, new(90, 82), 16, 12));
        float stems = Union(Segment(p, new(54, 90), new(54, 28), 7), Segment(p, new(104, 80), new(104, 18), 7));
        float beam = Segment(p, new(54, 30), new(104, 20), 16);
        return Union(heads, Union(stems, beam));
    }

    private static float Ellipse(Vector2 p, Vector2 centre, float rx, float ry)
    {
        var q = Rotate(p, centre, 0.35f) - centre;
        // k is 1 on the outline, below 1 inside and above it outside; rx and ry must not be zero.
        float k = new Vector2(q.X / rx, q.Y / ry).Length();
        // An approximate distance, exact along the short axis and too small along the long one:
        // with radii 16 and 12, a point 4 beyond the long end has k = 1.25 and gets 3.
        return (k - 1f) * MathF.Min(rx, ry);
    }

    public static Texture Vibration => White("Vibration", VibrationShape);
    public static Texture VibrationOff => White("VibrationOff", p => Slashed(p, VibrationShape(p)));

    private static float VibrationShape(Vector2 p)
    {
        // Cutting the smaller screen out of the case leaves the phone as a frame.
        float phone = Subtract(RoundBox(p, C, new(22, 38), 8), RoundBox(p, C + new Vector2(0, -2), new(15, 28), 3));
        float buzz = float.MaxValue;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // side mirrors the zigzag: it runs between x = 30 and 22 on the left, 98 and 106 on
            // the right.
            float x = 64 + side * 34;
            buzz = Union(buzz, Segment(p, new(x, 44), new(x + side * 8, 54), 6));
            buzz = Union(buzz, Segment(p, new(x + side * 8, 54), new(x, 64), 6));
            buzz = Union(buzz, Segment(p, new(x, 64), new(x + side * 8, 74), 6));
            buzz = Union(buzz, Segment(p, new(x + side * 8, 74), new(x, 84), 6));
        }
        return Union(phone, buzz);
    }

    /// <summary>A video camera: watch a video for a reward.</summary>
    public static Texture Video => White("Video", p =>
        Union(RoundBox(p, new(52, 64), new(34, 26), 10), Triangle(p, new(84, 64), new(112, 42), new(112, 86)) - 3f));

    /// <summary>A monitor on its stand: the display settings.</summary>
    public static Texture Screen => White("Screen", p =>
        Union(Subtract(RoundBox(p, new(64, 54), new(46, 32), 8), RoundBox(p, new(64, 54), new(36, 22), 3)),
            Union(Segment(p, new(64, 86), new(64, 100), 10), RoundBox(p, new(64, 104), new(26, 5), 4))));

    /// <summary>A little ghost: the best run riding along.</summary>
    public static Texture Ghost => White("Ghost", p =>
    {
        float body = Union(Circle(p, new(64, 54), 34), RoundBox(p, new(64, 78), new(34, 26), 2));
        // Bites at x = 41, 64 and 87 make the wavy hem. The body ends at y = 104 and the circles
        // reach up to 99, so each cuts 5 units deep.
        for (int i = 0; i < 3; i++) body = Subtract(body, Circle(p, new(41 + i * 23, 110), 11));
        return Subtract(body, Union(Circle(p, new(52, 54), 7), Circle(p, new(76, 54), 7)));
    });

    /// <summary>A struck-through version of a shape: a gap around the slash, then the slash.</summary>
    private static float Slashed(Vector2 p, float shape)
    {
        var a = new Vector2(20, 20);
        var b = new Vector2(108, 108);
        // The wide cut has to come before the thin slash is added, or it would remove the slash as
        // well.
        return Union(Subtract(shape, Segment(p, a, b, 22)), Segment(p, a, b, 9));
    }

    /// <summary>A gold coin with a raised rim and a star stamped in the middle.</summary>
    public static Texture Coin => Cache.GetOrAdd("Coin", n => new Lazy<Texture>(() => Pixels.Fill(n, Size, Size, (u, v) =>
    {
        var p = new Vector2(u * Size, v * Size);
        float disc = Circle(p, C, 58);
        float alpha = Coverage(disc);
        // Nothing to shade outside the disc, so the corners skip the rest.
        if (alpha <= 0f) return Color.Clear;
        var gold = Pixels.Rgb(0xf6c431);
        var dark = Pixels.Rgb(0xc98a12);
        var light = Pixels.Rgb(0xffe98a);
        // Light from the top left across the face; a darker rim and a stamped star.
        float shade = Math.Clamp(0.5f + (C.X - p.X + C.Y - p.Y) / 160f, 0f, 1f);
        // Keeps the blend between 0.1 and 0.9, so the face never reaches pure dark or pure light.
        var c = Color.Lerp(dark, light, shade * 0.8f + 0.1f);
        // The negated circle covers what lies outside radius 47, which within the disc of 58 is a
        // rim 11 wide.
        float rim = Coverage(-Circle(p, C, 47));
        c = Color.Lerp(c, Color.Lerp(gold, dark, 0.5f), rim * 0.6f);
        float groove = Coverage(MathF.Abs(Circle(p, C, 47)) - 1.5f);
        c = Color.Lerp(c, dark, groove * 0.7f);
        float star = Coverage(Sdf.Star(p, C + new Vector2(0, 2), 30f, 0.5f) - 1f);
        c = Color.Lerp(c, Color.Lerp(gold, light, 0.6f), star);
        // Moving the sample by (2, 2) shifts this second star down and right, away from the light.
        float starShadow = Coverage(Sdf.Star(p - new Vector2(2, 2), C + new Vector2(0, 2), 30f, 0.5f) - 1f);
        // Subtracting the star leaves only the sliver of shadow that shows beside it, so its face
        // isn't darkened.
        c = Color.Lerp(c, dark, Math.Max(0f, starShadow - star) * 0.8f);
        return c.WithAlpha(alpha);
    }))).Value;
}
