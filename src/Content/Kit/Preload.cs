using System.Diagnostics;
using System.Reflection;
using Moto.Engine.Audio;
using Moto.Engine.Diagnostics;
using Moto.Engine.Rendering;

namespace Moto.Content.Kit;

/// <summary>
/// Makes every texture, sprite and sound of the kit, and the ad cards, on all cores, in the background, so the screens after
/// the splash need not wait for them. The splash starts it once its first picture is up: until then the
/// cores are the first picture's. A scene that asks for an item before it is ready waits for that one
/// only (the kit's caches are made once, whoever asks first).
/// </summary>
public static class Preload
{
    private static readonly Type[] Kits = [typeof(Textures), typeof(Icons), typeof(Panels), typeof(Sounds)];

    private static readonly Lazy<Task> Run = new(() => Task.Run(() =>
    {
        var clock = Stopwatch.StartNew();
        var items = Kits.SelectMany(k => k.GetProperties(BindingFlags.Public | BindingFlags.Static))
            .Where(p => p.PropertyType == typeof(Texture) || p.PropertyType == typeof(AudioClip))
            .ToArray();
        Parallel.ForEach(items, p => p.GetValue(null));
        // The ads network's cards too: painted on the frame loop while the splash makes the ads objects, they
        // stalled it for up to a second, waiting on a thread pool busy with everything else.
        int cards = AdCards.All.Count;
        Log.Info($"Kit: {items.Length} textures, sprites and sounds and {cards} ad cards made in {clock.Elapsed.TotalMilliseconds:F0} ms");
    }));

    /// <summary>Starts it in the background, once per process; the task ends when everything is made.</summary>
    public static Task Start() => Run.Value;
}
