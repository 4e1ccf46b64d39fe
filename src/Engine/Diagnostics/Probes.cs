namespace Moto.Engine.Diagnostics;

/// <summary>Named values that components publish for the report and the debug overlay.</summary>
public static class Probes
{
    private static readonly Dictionary<string, double> Numbers = new();
    private static readonly Dictionary<string, string> Texts = new();

    public static void Set(string name, double value) => Numbers[name] = value;
    public static void Set(string name, bool value) => Numbers[name] = value ? 1 : 0;
    public static void Set(string name, string value) => Texts[name] = value;

    public static double? Number(string name) => Numbers.TryGetValue(name, out var v) ? v : null;
    public static string? Text(string name) => Texts.TryGetValue(name, out var v) ? v : null;

    public static IReadOnlyDictionary<string, double> AllNumbers => Numbers;
    public static IReadOnlyDictionary<string, string> AllTexts => Texts;

    public static void Clear()
    {
        Numbers.Clear();
        Texts.Clear();
    }
}
