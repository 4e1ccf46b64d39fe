using System.Collections.Concurrent;
using System.Numerics;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Kit;

/// <summary>
/// Rounded panels and buttons with soft shading, light grey so an image colour tints them.
/// Every corner and shadow lies within <see cref="SliceBorder"/> pixels of the edge, so they
/// stretch cleanly as nine-slice sprites.
/// </summary>
public static class Panels
{
    public const int SliceBorder = 40;
    private const int Size = 128;
    private static readonly ConcurrentDictionary<string, Lazy<Texture>> Cache = new();

    private static Texture Get(string name, int width, int height, Func<Vector2, Color> shade) =>
        Cache.GetOrAdd(name, n => new Lazy<Texture>(() => Pixels.Fill(n, width, height, (u, v) => shade(new Vector2(u * width, v * height))))).Value;

    /// <summary>A dialog background: a soft shadow, a faint top light and a thin bright rim.</summary>
    public static Texture Panel => Get("Panel", Size, Size, p =>
    {
        var centre = new Vector2(Size / 2f, Size / 2f - 2f);
        var half = new Vector2(Size / 2f - 8f);
        float face = Sdf.RoundBox(p, centre, half, 28f);
        float shadow = Sdf.RoundBox(p, centre + new Vector2(0, 5), half, 28f);
        float shade = 1f - 0.12f * Math.Clamp((p.Y - 8f) / (Size - 16f), 0f, 1f);
        var c = new Color(shade, shade, shade);
        float rim = Sdf.Coverage(MathF.Abs(face + 2.5f) - 1.2f);
        c = Color.Lerp(c, Color.White, rim * 0.8f);
        return Over(c, Sdf.Coverage(face), new Color(0, 0, 0, 0.35f * Soft(shadow, 6f)));
    });

    /// <summary>The keyboard focus frame: a bright rounded outline with a soft glow outside it, hollow inside.</summary>
    public static Texture FocusRing => Get("FocusRing", Size, Size, p =>
    {
        float d = Sdf.RoundBox(p, new Vector2(Size / 2f), new Vector2(Size / 2f - 10f), 30f);
        float line = Sdf.Coverage(MathF.Abs(d) - 3f);
        float glow = d > 0f ? 0.45f * Soft(d - 3f, 7f) : 0f;
        return Color.White.WithAlpha(MathF.Max(line, glow));
    });

    /// <summary>A raised button: the face above a darker base, glossy on top.</summary>
    public static Texture Button => Get("Button", Size, Size, p => ButtonShade(p, pressed: false));

    /// <summary>The same button pushed down onto its base.</summary>
    public static Texture ButtonPressed => Get("ButtonPressed", Size, Size, p => ButtonShade(p, pressed: true));

    /// <summary>A round button for icons.</summary>
    public static Texture Round => Get("Round", Size, Size, p =>
    {
        var centre = new Vector2(64, 60);
        float face = Sdf.Circle(p, centre, 54f);
        float baseShape = Sdf.Circle(p, centre + new Vector2(0, 6), 54f);
        return Raised(p, face, baseShape, 10f, 114f);
    });

    /// <summary>A pill-shaped track for sliders and progress bars.</summary>
    public static Texture Bar => Get("Bar", 64, 32, p =>
    {
        float d = Sdf.RoundBox(p, new Vector2(32, 16), new Vector2(30, 14), 14f);
        float inner = 0.65f + 0.3f * Math.Clamp((p.Y - 2f) / 28f, 0f, 1f); // lit from below: a groove
        return new Color(inner, inner, inner, Sdf.Coverage(d));
    });

    /// <summary>A slider knob: a shaded ball.</summary>
    public static Texture Knob => Get("Knob", 64, 64, p =>
    {
        var centre = new Vector2(32, 31);
        float d = Sdf.Circle(p, centre, 27f);
        var n = (p - centre) / 27f;
        float light = Math.Clamp(0.85f - 0.25f * n.Y - 0.1f * n.X, 0.55f, 1f);
        float highlight = Sdf.Coverage(Sdf.Circle(p, centre + new Vector2(-8, -10), 7f) * 0.5f) * 0.4f;
        var c = new Color(light + highlight, light + highlight, light + highlight);
        float shadow = Sdf.Circle(p, centre + new Vector2(0, 3), 27f);
        return Over(c, Sdf.Coverage(d), new Color(0, 0, 0, 0.3f * Soft(shadow, 3f)));
    });

    private static Color ButtonShade(Vector2 p, bool pressed)
    {
        var half = new Vector2(Size / 2f - 6f, Size / 2f - 12f);
        var centre = new Vector2(Size / 2f, Size / 2f - 4f + (pressed ? 6f : 0f));
        float face = Sdf.RoundBox(p, centre, half, 26f);
        float baseShape = Sdf.RoundBox(p, new Vector2(Size / 2f, Size / 2f + 2f), half, 26f);
        return Raised(p, face, baseShape, centre.Y - half.Y, centre.Y + half.Y);
    }

    /// <summary>A lit face over a darker base of the same shape, with a gloss band on the upper half.</summary>
    private static Color Raised(Vector2 p, float face, float baseShape, float top, float bottom)
    {
        float t = Math.Clamp((p.Y - top) / (bottom - top), 0f, 1f);
        float light = 1f - 0.18f * t;
        if (t < 0.45f) light = MathF.Min(1f, light + 0.06f * (1f - t / 0.45f));
        var faceColour = new Color(light, light, light);
        float rim = Sdf.Coverage(MathF.Abs(face + 2f) - 1f) * (1f - t);
        faceColour = Color.Lerp(faceColour, Color.White, rim * 0.7f);
        var baseColour = new Color(0.55f, 0.55f, 0.55f);
        var under = Over(baseColour, Sdf.Coverage(baseShape), new Color(0, 0, 0, 0.25f * Soft(baseShape - 1f, 4f)));
        return Over(faceColour, Sdf.Coverage(face), under);
    }

    /// <summary>A soft falloff outside a shape: 1 inside, fading to 0 over <paramref name="width"/> pixels.</summary>
    private static float Soft(float distance, float width) => 1f - Pixels.SmoothStep(0f, width, distance);

    /// <summary><paramref name="top"/> with coverage <paramref name="alpha"/> composited over <paramref name="below"/>.</summary>
    private static Color Over(Color top, float alpha, Color below)
    {
        float a = alpha + below.A * (1f - alpha);
        if (a <= 0f) return Color.Clear;
        float k = below.A * (1f - alpha);
        return new Color((top.R * alpha + below.R * k) / a, (top.G * alpha + below.G * k) / a, (top.B * alpha + below.B * k) / a, a);
    }
}
