using System.Text.Json;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Engine.UserInput;

namespace Moto.Game.Settings;

/// <summary>How much the renderer draws: the share of the window the fogged camera renders at and the shadow map's size.</summary>
public enum RenderQuality { Low, Medium, High }

/// <summary>
/// The desktop's own settings, kept in "settings.json" beside the preferences: the display (full screen,
/// window size, render quality, vsync) and whether the best run rides along as a ghost. Values that are
/// missing or out of range read as the defaults, each with a warning. Once read in a world, F11 flips the
/// full-screen setting there.
/// </summary>
public sealed record DesktopSettings(bool Fullscreen = false, int Width = 1280, int Height = 720,
    RenderQuality Quality = RenderQuality.High, bool VSync = true, bool Ghost = true)
{
    public const string FileName = "settings.json";
    public const int MinWidth = 640, MinHeight = 360, MaxSize = 16384;

    // Held by the running world like the rest of the run's state, read once per preferences store.
    private sealed class Kept : WorldModule
    {
        public SideFiles? LoadedFrom;
        public DesktopSettings Settings = new();

        // F11 flips the kept full-screen setting, the one the settings switch shows, and saves it as the
        // switch does; read through the engine's input, so a script can press it too.
        public override void AfterUpdate(float deltaTime)
        {
            if (!Input.GetKeyDown(Key.F11)) return;
            var now = Current;
            Change(now with { Fullscreen = !now.Fullscreen });
        }
    }

    /// <summary>The settings of the running store's files, read once per store.</summary>
    public static DesktopSettings Current
    {
        get
        {
            var kept = Runtime.World.Module<Kept>();
            var files = Prefs.Store.Files;
            if (!ReferenceEquals(files, kept.LoadedFrom))
            {
                kept.LoadedFrom = files;
                kept.Settings = Load(files);
            }
            return kept.Settings;
        }
    }

    /// <summary>Keeps the new settings and puts the window in their display mode at once.</summary>
    public static void Change(DesktopSettings settings)
    {
        var kept = Runtime.World.Module<Kept>();
        var files = Prefs.Store.Files;
        kept.LoadedFrom = files;
        kept.Settings = settings;
        files.Write(FileName, settings.Serialize());
        Device.ApplyDisplay?.Invoke(settings.Display);
    }

    /// <summary>The display part: the quality picks the cameras' render scale and the shadow map's size. The
    /// highest renders at the window's size: on a software renderer the sharpened upscale of a 0.8 picture
    /// costs as much as the pixels it saves, and one more hand-over between render targets.</summary>
    public DisplayMode Display => Quality switch
    {
        RenderQuality.Low => new DisplayMode(Fullscreen, Width, Height, VSync, 0.5f, 1024),
        RenderQuality.Medium => new DisplayMode(Fullscreen, Width, Height, VSync, 0.7f, 1024),
        _ => new DisplayMode(Fullscreen, Width, Height, VSync, 1f, 2048),
    };

    public static DesktopSettings Load(SideFiles files)
    {
        var content = files.Read(FileName);
        if (content == null) return new DesktopSettings();
        try
        {
            using var doc = JsonDocument.Parse(content);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            return Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            files.SetAside(FileName, e.Message);
            return new DesktopSettings();
        }
    }

    private static DesktopSettings Read(JsonElement root)
    {
        var d = new DesktopSettings();
        bool Flag(string key, bool fallback)
        {
            if (!root.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Log.Warning($"Settings: \"{key}\" is not true or false; using {fallback.ToString().ToLowerInvariant()}");
            return fallback;
        }
        int Size(string key, int fallback, int min)
        {
            if (!root.TryGetProperty(key, out var v)) return fallback;
            if (v.TryGetInt32(out int n) && n >= min && n <= MaxSize) return n;
            Log.Warning($"Settings: \"{key}\" must be a whole number from {min} to {MaxSize}; using {fallback}");
            return fallback;
        }
        var quality = d.Quality;
        if (root.TryGetProperty("quality", out var q))
        {
            if (q.ValueKind == JsonValueKind.String && Enum.TryParse<RenderQuality>(q.GetString(), ignoreCase: true, out var parsed) && Enum.IsDefined(parsed)) quality = parsed;
            else Log.Warning($"Settings: \"quality\" must be \"low\", \"medium\" or \"high\"; using \"{d.Quality.ToString().ToLowerInvariant()}\"");
        }
        return new DesktopSettings(Flag("fullscreen", d.Fullscreen), Size("width", d.Width, MinWidth), Size("height", d.Height, MinHeight),
            quality, Flag("vsync", d.VSync), Flag("ghost", d.Ghost));
    }

    public byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteBoolean("fullscreen", Fullscreen);
            json.WriteNumber("width", Width);
            json.WriteNumber("height", Height);
            json.WriteString("quality", Quality.ToString().ToLowerInvariant());
            json.WriteBoolean("vsync", VSync);
            json.WriteBoolean("ghost", Ghost);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
