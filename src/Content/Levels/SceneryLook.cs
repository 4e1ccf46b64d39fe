/*
 * Builds one set of materials when the class is initialised and hands out the same instances from
 * then on. The static fields run in the order written, each through Paint, Textured, Glow or
 * Shine, and the signs and landing zone also draw their own textures there, texel by texel.
 * SceneryBatch groups props by material, so using these shared instances is what lets many props
 * merge into one mesh; it also names its objects and meshes after the material. A change made to a
 * material at run time shows on everything that uses it.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using static Moto.Content.Kit.Pixels;

namespace Moto.Content.Levels;

/// <summary>The materials of the levels' scenery, road furniture and landmarks, shared by every level.</summary>
internal static class SceneryLook
{
    private static Material Paint(string name, int rgb, float smoothness = 0.3f) => new(name) { Color = Rgb(rgb), Smoothness = smoothness };

    /// <summary>
    /// Several materials share one texture, so colour and smoothness alone tell them apart: Guard
    /// rail, Rock and Basalt all use Textures.Metal.
    /// </summary>
    private static Material Textured(string name, Texture texture, int rgb, float smoothness = 0.2f) =>
        new(name) { MainTexture = texture, Color = Rgb(rgb), Smoothness = smoothness };

    private static Material Glow(string name, int rgb, int emission) => Shine(new Material(name) { Color = Rgb(rgb), Smoothness = 0.5f }, emission);

    /// <summary>
    /// Changes the material it is given and returns that same one, so the call fits in a field
    /// initialiser. Pass it a newly made material: a shared one would start to glow wherever it is
    /// already used.
    /// </summary>
    private static Material Shine(Material m, int emission)
    {
        m.SetColor(Material.EmissionProperty, Rgb(emission));
        return m;
    }

    // Road furniture.
    public static readonly Material Marking = Glow("Edge line", 0xf2f2ea, 0x2a2a26);
    public static readonly Material KerbRed = Paint("Kerb red", 0xd0302a);
    public static readonly Material KerbWhite = Paint("Kerb white", 0xf0f0ec);
    public static readonly Material Rail = Textured("Guard rail", Textures.Metal, 0xc9ced6, 0.6f);
    public static readonly Material Post = Paint("Post", 0x50545c);
    public static readonly Material ChevronRight = new("Chevron right") { MainTexture = Chevron(right: true), Smoothness = 0.4f };
    public static readonly Material ChevronLeft = new("Chevron left") { MainTexture = Chevron(right: false), Smoothness = 0.4f };
    public static readonly Material JumpSign = new("Jump sign") { MainTexture = SignWord("JUMP"), Smoothness = 0.4f };
    /// <summary>
    /// The texture cuts v into four equal bands, (int)(v * 4) giving 0 to 3, with even ones yellow.
    /// The even count lets a repeat along v carry on the alternation.
    /// </summary>
    public static readonly Material Landing = new("Landing zone") { MainTexture = LandingStripes(), Smoothness = 0.3f };

    // Props along the road.
    public static readonly Material Fence = Textured("Fence", Textures.Wood, 0xe0ceb2);
    public static readonly Material BarrelRed = Textured("Barrel red", Textures.Metal, 0xc23b2a, 0.55f);
    public static readonly Material BarrelBlue = Textured("Barrel blue", Textures.Metal, 0x2f6cc4, 0.55f);
    public static readonly Material Tyre = Paint("Tyre", 0x1c1c1e, 0.15f);
    public static readonly Material FlagYellow = Paint("Flag yellow", 0xffc928);
    public static readonly Material FlagRed = Paint("Flag red", 0xe23b3b);
    public static readonly Material FlagBlue = Paint("Flag blue", 0x2f7de1);
    public static readonly Material Stand = Textured("Grandstand", Textures.Metal, 0x9aa0aa, 0.3f);
    public static readonly Material Skin = Paint("Skin", 0xe0b08a);
    /// <summary>
    /// Only the array reference is readonly; its elements can still be replaced, which would change
    /// them for every level.
    /// </summary>
    public static readonly Material[] Shirts =
    [
        Paint("Shirt red", 0xd94a3a), Paint("Shirt blue", 0x3a6fd9), Paint("Shirt yellow", 0xf0c531),
        Paint("Shirt green", 0x49a84f), Paint("Shirt white", 0xeeeeee), Paint("Shirt purple", 0x8a4fc4),
    ];

    // The coast.
    public static readonly Material Buoy = Paint("Buoy", 0xe8402a, 0.5f);
    public static readonly Material BuoyBand = Paint("Buoy band", 0xf4f4f0, 0.5f);
    public static readonly Material Hull = Paint("Hull", 0xf2f4f6, 0.6f);
    public static readonly Material HullBlue = Paint("Hull blue", 0x1f4f8f, 0.6f);
    public static readonly Material Deck = Textured("Deck", Textures.Wood, 0xcaa27a);
    public static readonly Material Sail = new("Sail") { Color = Rgb(0xfafaf2), DoubleSided = true, Smoothness = 0.1f };
    public static readonly Material Pier = Textured("Pier", Textures.Wood, 0x9a7a58);
    /// <summary>
    /// The metal texture again, but at smoothness 0.1 against the guard rail's 0.6, which keeps the
    /// shine low.
    /// </summary>
    public static readonly Material Rock = Textured("Rock", Textures.Metal, 0x8a857c, 0.1f);
    public static readonly Material LighthouseRed = Paint("Lighthouse red", 0xc8302c, 0.4f);
    public static readonly Material LighthouseWhite = Paint("Lighthouse white", 0xf4f2ec, 0.4f);
    public static readonly Material Lamp = Glow("Lamp", 0xfff2b0, 0xffe27a);
    public static readonly Material Roof = Paint("Roof", 0x8f3b2c);
    public static readonly Material Wall = Paint("Wall", 0xf0e6d2);
    public static readonly Material Bark = Textured("Bark", Textures.Wood, 0x8a6a4a);
    public static readonly Material Leaves = Textured("Leaves", Textures.Grass, 0x5f9a4a, 0.05f);
    public static readonly Material LeavesDark = Textured("Leaves dark", Textures.Grass, 0x3f6e38, 0.05f);
    public static readonly Material Ice = Textured("Ice", Textures.Snow, 0xdce8f0, 0.6f);

    // The canyon.
    public static readonly Material Basalt = Textured("Basalt", Textures.Metal, 0x3a3230, 0.15f);
    public static readonly Material BasaltLight = Textured("Basalt light", Textures.Metal, 0x6a5a50, 0.1f);
    public static readonly Material Crack = Glow("Glowing crack", 0xff6a10, 0xff5a08);
    public static readonly Material Ember = Glow("Ember", 0xffb030, 0xff9a20);
    public static readonly Material Obsidian = Paint("Obsidian", 0x16121c, 0.85f);
    public static readonly Material Bone = Paint("Bone", 0xd8ccb0, 0.2f);
    public static readonly Material Iron = Textured("Iron", Textures.Metal, 0x5a4a44, 0.5f);
    // A little light of its own, so the steel still reads through the canyon's haze.
    public static readonly Material Blade = Shine(Textured("Blade", Textures.Metal, 0xb4b8c0, 0.75f), 0x2a2622);

    /// <summary>Black chevrons on yellow, pointing the way a turn goes.</summary>
    private static Texture Chevron(bool right) => Fill(right ? "Chevron right" : "Chevron left", 128, 64, (u, v) =>
    {
        // Mirrors the drawing for the left-hand sign: u = 0.25 is then drawn as 0.75.
        float x = right ? u : 1f - u;
        // Three bands across the width, bent at mid-height: at the top and bottom edges 0.6 is
        // taken off, which moves a band by 0.2 of the width.
        float phase = (x * 3f - MathF.Abs(v - 0.5f) * 1.2f) % 1f;
        // In C# the remainder keeps the sign of the dividend. At x = 0.1, v = 0 the phase is 0.3 -
        // 0.6 = -0.3, wrapped here to 0.7; left negative, it would get no ink and break the band.
        if (phase < 0f) phase += 1f;
        // Black from about 0.44 to 0.88 of each cycle, with short ramps at both ends to soften the
        // edges.
        float ink = SmoothStep(0.42f, 0.46f, phase) * (1f - SmoothStep(0.86f, 0.9f, phase));
        // The board is twice as wide as high, so the distance in u is doubled to give an even
        // frame: 3.2 texels on all sides.
        float frame = MathF.Min(MathF.Min(u, 1f - u) * 2f, MathF.Min(v, 1f - v)) < 0.05f ? 1f : 0f;
        return Mix(Rgb(0xffc21a), Rgb(0x141414), MathF.Max(ink, frame));
    });

    /// <summary>A word in black on an orange board with a black frame.</summary>
    private static Texture SignWord(string word)
    {
        // Laid out once, outside the per-texel function. The size must match the Fill call below,
        // and (128, 48) is its middle.
        var letters = TextField.Word(word, 256, 96, new Vector2(128f, 48f), 52f, 220f);
        return Fill("Sign " + word, 256, 96, (u, v) =>
        {
            // Scales u to units of the board's height, so the 0.07 frame is about 6.7 texels wide
            // on all sides. It has to follow the texture's size.
            const float aspect = 256f / 96f;
            float ink = letters.Ink(u, v);
            float frame = MathF.Min(MathF.Min(u, 1f - u) * aspect, MathF.Min(v, 1f - v)) < 0.07f ? 1f : 0f;
            return Mix(Rgb(0xff8a1a), Rgb(0x141414), MathF.Max(ink, frame));
        });
    }

    /// <summary>Yellow and black bands across the road where a jump comes down.</summary>
    private static Texture LandingStripes() => Fill("Landing stripes", 64, 64, (u, v) =>
        ((int)(v * 4f) % 2 == 0) ? Rgb(0xffd21a) : Rgb(0x1a1a1a));

    /// <summary>
    /// Scales the colour and leaves alpha alone; nothing here clamps the result when k is above 1.
    /// </summary>
    public static Color Tint(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    /// <summary>
    /// Drops the height without normalising, so the length left is the distance over the ground,
    /// which SetPieces measures its views by.
    /// </summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
