/*
 * Paints the title words of the dialogs and screens in code and hands them out as sprites. Each
 * named property passes its word and band colour to Ribbon, which looks the word up in a shared
 * cache and has Paint run when it is new. Paint works out each pixel from signed distances,
 * negative inside a shape, and Over stacks the band on its lip and shadow.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>Painted title ribbons for the dialogs and the loading screen: a bold word on a coloured band.</summary>
internal static class Titles
{
    /// <summary>
    /// Four to one, the shape Widgets.Ribbon gives its node, so the band fills it undistorted.
    /// </summary>
    private const int Width = 512, Height = 128;
    // Shape sizes in pixels at this resolution.
    private const float K = Width / 768f;
    /// <summary>
    /// Keyed by the word alone, so a word must keep to one colour: a later call with another colour
    /// gets the first sprite back.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Cache = new();

    public static Sprite Paused => Ribbon("PAUSED", 0x3a86ff);
    public static Sprite Complete => Ribbon("COMPLETE!", 0x2fa84f);
    public static Sprite AllClear => Ribbon("ALL CLEAR!", 0xe0a100);
    public static Sprite Failed => Ribbon("FAILED!", 0xd62828);
    public static Sprite TimeOver => Ribbon("TIME OVER", 0xe8590c);
    public static Sprite Crashed => Ribbon("WIPE OUT!", 0xd62828);
    public static Sprite TimeUp => Ribbon("TIME UP!", 0xe8590c);
    public static Sprite Loading => Ribbon("LOADING", 0x3a86ff);
    public static Sprite GetReady => Ribbon("GET READY", 0x7b2cbf);
    public static Sprite WellDone => Ribbon("WELL DONE!", 0x2fa84f);
    public static Sprite FirstRide => Ribbon("FIRST RIDE", 0x7b2cbf);
    // The front-end screens' ribbons.
    public static Sprite Settings => Ribbon("SETTINGS", 0x3a86ff);
    public static Sprite Privacy => Ribbon("PRIVACY", 0x2fa84f);
    public static Sprite Leaving => Ribbon("LEAVING", 0xd62828);
    public static Sprite RateUs => Ribbon("RATE US", 0xe0a100);
    public static Sprite YourData => Ribbon("YOUR DATA", 0x7b2cbf);
    public static Sprite GameMode => Ribbon("GAME MODE", 0xe8590c);
    public static Sprite Levels => Ribbon("LEVELS", 0x2fa84f);

    /// <summary>
    /// Racing callers may each make a Lazy, but one is stored and its Value paints once.
    /// </summary>
    public static Sprite Ribbon(string text, int rgb) => Cache.GetOrAdd(text, t => new Lazy<Sprite>(() => new Sprite(Paint(t, Pixels.Rgb(rgb))))).Value;

    private static Engine.Rendering.Texture Paint(string text, Color band)
    {
        // Raised 4 pixels to leave room below: the band spans about 13 to 107, and its shadow, 16
        // * K lower, ends near 117 of 128.
        var centre = new Vector2(Width / 2f, Height / 2f - 6f * K);
        var half = new Vector2(Width / 2f - 14f * K, Height / 2f - 26f * K);
        // The word in the UI's bold, white with a dark rim and a drop below it.
        var word = TextField.Word(text, Width, Height, centre, 50f, 2f * half.X - 56f * K, 10f);
        var rim = Pixels.Scale(band, 0.35f);
        return Pixels.Fill("Title " + text, Width, Height, (u, v) =>
        {
            var p = new Vector2(u * Width, v * Height);
            float face = Sdf.RoundBox(p, centre, half, 34f * K);
            float under = Sdf.RoundBox(p, centre + new Vector2(0f, 10f * K), half, 34f * K);
            float shadow = Sdf.RoundBox(p, centre + new Vector2(0f, 16f * K), half, 34f * K);

            float t = Math.Clamp((p.Y - (centre.Y - half.Y)) / (2f * half.Y), 0f, 1f);
            var face0 = Color.Lerp(Pixels.Scale(band, 1.15f), Pixels.Scale(band, 0.85f), t);
            float gloss = Sdf.Coverage(MathF.Abs(face + 3f * K) - 1.5f * K) * (1f - t);
            face0 = Color.Lerp(face0, Color.White, gloss * 0.5f);

            float d = word.Distance(p.X, p.Y);
            // Sampling 5 * K higher moves the word's shadow down by that much; the face's coverage
            // below keeps it on the band.
            float drop = Pixels.SmoothStep(3f, -1f, word.Distance(p.X, p.Y - 5f * K) - 2.5f);
            var c = Color.Lerp(face0, Pixels.Scale(band, 0.3f), 0.7f * drop * Sdf.Coverage(face));
            // The rim is the word grown by 3 pixels and must come before the white, which covers
            // all but that margin.
            c = Color.Lerp(c, rim, Sdf.Coverage(d - 3f));
            c = Color.Lerp(c, Color.Lerp(Color.White, new Color(1f, 0.95f, 0.85f, 1f), t), Sdf.Coverage(d));

            var below = Over(Pixels.Scale(band, 0.6f), Sdf.Coverage(under), new Color(0, 0, 0, 0.3f * (1f - Pixels.SmoothStep(0f, 10f * K, shadow))));
            return Over(c, Sdf.Coverage(face), below);
        });
    }

    private static Color Over(Color top, float alpha, Color below)
    {
        // Colours are not premultiplied, hence the division by a; alpha 0.5 over a below.A of 0.3
        // gives a = 0.65 and k = 0.15. The top's own A is ignored.
        float a = alpha + below.A * (1f - alpha);
        if (a <= 0f) return Color.Clear;
        float k = below.A * (1f - alpha);
        return new Color((top.R * alpha + below.R * k) / a, (top.G * alpha + below.G * k) / a, (top.B * alpha + below.B * k) / a, a);
    }
}
