using Moto.Engine.Core;

namespace Moto.Engine.Diagnostics;

/// <summary>Named values that components publish for the report and the debug overlay. They belong to the
/// running world, and a scene load clears them: what the scene that is gone published no longer holds.</summary>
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
}

/// <summary>The probe values of one world.</summary>
internal sealed class ProbeValues
{
    public Dictionary<string, double> Numbers { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    public void Clear()
    {
        Numbers.Clear();
        Texts.Clear();
    }
}
