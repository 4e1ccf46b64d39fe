/*
 * Loads a regular and a bold font into raylib glyph atlases for the text drawing, with raylib's
 * default font standing in for a regular one that fails. Load makes GPU textures, so it needs an
 * open raylib window, and Dispose has to run before that window closes.
 */
using Moto.Engine.Diagnostics;
using Moto.Engine.UI;
using Raylib_cs;

namespace Moto.Engine.Raylib.UI;

/// <summary>
/// The UI's TrueType fonts, as <see cref="SystemFonts"/> finds them; raylib's own font when none loads.
/// Never stops the game starting.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    private const int BaseSize = 64;

    /// <summary>
    /// True only for a font loaded here. A bold that shares the regular font, or raylib's default,
    /// stays false, so Dispose frees nothing twice.
    /// </summary>
    private bool _ownRegular, _ownBold;

    public Font Regular { get; private set; }
    public Font Bold { get; private set; }

    public void Load(string? overridePath)
    {
        var (regular, bold) = SystemFonts.Locate(overridePath);
        (Regular, _ownRegular) = TryLoad(regular);
        (Bold, _ownBold) = bold != null && bold != regular ? TryLoad(bold) : (Regular, false);
        if (!_ownRegular) Log.Info("No TrueType font found; using raylib's built-in font");
        else Log.Info($"UI font: {regular}");
    }

    private static (Font Font, bool Owned) TryLoad(string? path)
    {
        if (path == null) return (Raylib_cs.Raylib.GetFontDefault(), false);
        // Latin-1 covers the game's texts (coin "$", accents); more glyphs would only grow the atlas.
        var codepoints = new int[224];
        // Covers the code points 32 to 255.
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        Font font;
        fixed (int* cp = codepoints)
        {
            // raylib reads the path as a C string, hence the NUL at its end.
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) font = Raylib_cs.Raylib.LoadFontEx((sbyte*)p, BaseSize, cp, codepoints.Length);
        }
        // raylib can answer a failed load with its default font, so the texture ids are compared
        // too; otherwise that font would count as owned and be unloaded.
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning($"Font could not be loaded: {path}");
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        // The mipmap count is written through the pointer, so a local copy is passed and stored
        // back. Trilinear filtering needs those mipmaps for text drawn below the base size.
        var tex = font.Texture;
        Raylib_cs.Raylib.GenTextureMipmaps(&tex);
        font.Texture = tex;
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    public void Dispose()
    {
        if (_ownBold) Raylib_cs.Raylib.UnloadFont(Bold);
        if (_ownRegular) Raylib_cs.Raylib.UnloadFont(Regular);
    }
}
