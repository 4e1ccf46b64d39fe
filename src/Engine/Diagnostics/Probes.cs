using Moto.Engine.Core;

namespace Moto.Engine.Diagnostics;

/// <summary>Named values that components publish for the report and the debug overlay. They belong to the
/// running world, and a scene load clears them: what the scene that is gone published no longer holds.
/// A level's values can be kept past the load (<see cref="KeepLevel"/>) for the report's list of levels.</summary>
public static class Probes
{
    private static ProbeValues V => Runtime.World.Probes;

    public static void Set(string name, double value) => V.Numbers[name] = value;
    public static void Set(string name, bool value) => V.Numbers[name] = value ? 1 : 0;
    public static void Set(string name, string value) => V.Texts[name] = value;

    public static double? Number(string name) => V.Numbers.TryGetValue(name, out var v) ? v : null;
    public static string? Text(string name) => V.Texts.TryGetValue(name, out var v) ? v : null;

    public static IReadOnlyDictionary<string, double> AllNumbers => V.Numbers;
    public static IReadOnlyDictionary<string, string> AllTexts => V.Texts;

    public static void Clear() => V.Clear();

    /// <summary>Keeps a copy of the values as they stand, past scene loads, as the result of the level just played.</summary>
    public static void KeepLevel() => V.Levels.Add(new ProbeSet(
        V.Numbers.OrderBy(k => k.Key, StringComparer.Ordinal).ToArray(),
        V.Texts.OrderBy(k => k.Key, StringComparer.Ordinal).ToArray()));

    /// <summary>The levels' kept values, in the order they were played.</summary>
    public static IReadOnlyList<ProbeSet> Levels => V.Levels;
}

/// <summary>Probe values as they stood at one moment, each kind ordered by name.</summary>
public sealed record ProbeSet(IReadOnlyList<KeyValuePair<string, double>> Numbers, IReadOnlyList<KeyValuePair<string, string>> Texts);

/// <summary>The probe values of one world.</summary>
internal sealed class ProbeValues
{
    public Dictionary<string, double> Numbers { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);
    // Kept for the whole run: a scene load does not clear them.
    public List<ProbeSet> Levels { get; } = new();

    public void Clear()
    {
        Numbers.Clear();
        Texts.Clear();
    }
}
