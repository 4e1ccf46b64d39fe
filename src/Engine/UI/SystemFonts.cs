using System.Diagnostics;
using Moto.Engine.Diagnostics;

namespace Moto.Engine.UI;

/// <summary>The TrueType files of the UI's typeface: its regular and its bold weight (either may be missing).</summary>
public sealed record FontFiles(string? Regular, string? Bold);

/// <summary>
/// Finds the system's sans-serif TrueType files: a path given by the host or MOTO_FONT, else fontconfig's
/// "sans", else the usual system folders. The UI's text and every word painted into a texture ask here,
/// so both come out in one typeface family.
/// </summary>
public static class SystemFonts
{
    private static readonly string[] KnownRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private static readonly object Gate = new();
    private static FontFiles? _system;

    /// <summary>The files for <paramref name="overridePath"/> (the regular weight), or the system's when it is null.</summary>
    public static FontFiles Locate(string? overridePath = null)
    {
        string? given = overridePath ?? Environment.GetEnvironmentVariable("MOTO_FONT");
        if (given != null && !File.Exists(given))
        {
            Log.Warning($"Font not found: {given}; looking for a system font");
            given = null;
        }
        if (given != null) return new FontFiles(given, BoldBeside(given));
        // fontconfig is asked once per process: the window and the painted textures both want it.
        lock (Gate) return _system ??= FindSystem();
    }

    private static FontFiles FindSystem()
    {
        string? regular = FontConfig("sans") ?? KnownRegular.FirstOrDefault(File.Exists);
        string? bold = FontConfig("sans:bold") ?? (regular != null ? BoldBeside(regular) : null);
        return new FontFiles(regular, bold);
    }

    // "Family.ttf" → "Family-Bold.ttf", or Windows' "arial.ttf" → "arialbd.ttf", when the file is there.
    private static string? BoldBeside(string regular)
    {
        string folder = Path.GetDirectoryName(regular) ?? "", name = Path.GetFileNameWithoutExtension(regular), ext = Path.GetExtension(regular);
        string stem = name.EndsWith("-Regular", StringComparison.Ordinal) ? name[..^"-Regular".Length] : name;
        foreach (var candidate in new[] { stem + "-Bold" + ext, name + "bd" + ext })
        {
            var path = Path.Combine(folder, candidate);
            if (File.Exists(path)) return path;
        }
        return null;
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
}
