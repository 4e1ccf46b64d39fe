using System.Diagnostics;
using System.Reflection;
using Moto.Engine.Audio;
using Moto.Engine.Diagnostics;
using Moto.Engine.Rendering;

namespace Moto.Content.Kit;

/// <summary>
/// Makes every texture, sprite and sound of the kit at start-up, on all cores, and composes the music
/// behind them, so no scene waits for them later. Scenes that ask for one before it is ready simply
/// wait for that one (the kit's caches are made once, whoever asks first).
/// </summary>
public static class Preload
{
    private static readonly Type[] Kits = [typeof(Textures), typeof(Icons), typeof(Panels), typeof(Sounds)];

    /// <summary>Starts it in the background; the task ends when the music is ready too.</summary>
    public static Task Start() => Task.Run(() =>
    {
        var (items, elapsed) = MakeAll();
        Log.Info($"Kit: {items} textures, sprites and sounds made in {elapsed.TotalMilliseconds:F0} ms");
        var clock = Stopwatch.StartNew();
        _ = Music.Menu;
        _ = Music.Gameplay;
        Log.Info($"Kit: music ready {clock.Elapsed.TotalMilliseconds:F0} ms later");
    });

    /// <summary>Makes everything but the music, then starts the music; says how many items and how long.</summary>
    public static (int Items, TimeSpan Elapsed) MakeAll()
    {
        var clock = Stopwatch.StartNew();
        var items = Kits.SelectMany(k => k.GetProperties(BindingFlags.Public | BindingFlags.Static))
            .Where(p => p.PropertyType == typeof(Texture) || p.PropertyType == typeof(AudioClip))
            .ToArray();
        Parallel.ForEach(items, p => p.GetValue(null));
        var elapsed = clock.Elapsed;
        // Only now: the music's notes would otherwise take the cores from what the first scene needs.
        Music.Prepare();
        return (items.Length, elapsed);
    }
}
