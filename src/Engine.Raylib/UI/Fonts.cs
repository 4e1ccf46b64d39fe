using System.Diagnostics;
using Moto.Engine.Diagnostics;
using Raylib_cs;

namespace Moto.Engine.Raylib.UI;

/// <summary>
/// The UI's TrueType fonts: a path given in the options or MOTO_FONT, else fontconfig's "sans",
/// else the usual system folders; raylib's own font when none loads. Never stops the game starting.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    private const int BaseSize = 64;
    private static readonly string[] KnownRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private bool _ownRegular, _ownBold;

    public Font Regular { get; private set; }
    public Font Bold { get; private set; }

    public void Load(string? overridePath)
    {
        string? regular = overridePath ?? Environment.GetEnvironmentVariable("MOTO_FONT");
        if (regular != null && !File.Exists(regular))
        {
            Log.Warning($"Font not found: {regular}; looking for a system font");
            regular = null;
        }
        regular ??= FontConfig("sans") ?? KnownRegular.FirstOrDefault(File.Exists);
        string? bold = FontConfig("sans:bold");
        if (bold == null && regular != null)
        {
            var guess = Path.Combine(Path.GetDirectoryName(regular) ?? "", Path.GetFileNameWithoutExtension(regular) + "-Bold" + Path.GetExtension(regular));
            bold = File.Exists(guess) ? guess : null;
        }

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
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        Font font;
        fixed (int* cp = codepoints)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) font = Raylib_cs.Raylib.LoadFontEx((sbyte*)p, BaseSize, cp, codepoints.Length);
        }
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning($"Font could not be loaded: {path}");
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        var tex = font.Texture;
        Raylib_cs.Raylib.GenTextureMipmaps(&tex);
        font.Texture = tex;
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    private static string? FontConfig(string pattern)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return file.Length > 0 && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_ownBold) Raylib_cs.Raylib.UnloadFont(Bold);
        if (_ownRegular) Raylib_cs.Raylib.UnloadFont(Regular);
    }
}
