using System.Globalization;

namespace Moto.Engine.Ads;

/// <summary>
/// How the simulated ads network behaves: written on the command line as comma-separated
/// <c>name=value</c> pairs, for example <c>latency=1.5,fill=1,fail-show=0</c>. Anything not named keeps its default.
/// </summary>
public sealed record AdsSettings
{
    /// <summary>Real seconds the network takes to initialise and to answer each load.</summary>
    public float Latency { get; init; } = 0.5f;
    /// <summary>Chance (0..1) that a load which reached the network gets an ad; otherwise it fails with "No fill".</summary>
    public float Fill { get; init; } = 1f;
    /// <summary>Chance (0..1) that a load fails with a network error before any fill is tried.</summary>
    public float FailLoad { get; init; }
    /// <summary>Chance (0..1) that showing a loaded ad fails.</summary>
    public float FailShow { get; init; }
    /// <summary>Real seconds a rewarded video runs before the reward is earned.</summary>
    public float Video { get; init; } = 5f;
    /// <summary>Real seconds before an interstitial shows its close button.</summary>
    public float CloseAfter { get; init; } = 3f;
    /// <summary>Seed of the network's dice, so the same settings give the same run.</summary>
    public int Seed { get; init; } = 1;

    public static AdsSettings Default { get; } = new();

    public const string Form = "latency=S,fill=P,fail-load=P,fail-show=P,video=S,close-after=S,seed=N";

    /// <summary>Reads the command-line form; a bad pair throws <see cref="FormatException"/> naming it.</summary>
    public static AdsSettings Parse(string text)
    {
        var s = Default;
        foreach (string raw in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = raw.IndexOf('=');
            if (eq <= 0 || eq == raw.Length - 1) throw new FormatException($"'{raw}' is not name=value ({Form})");
            string name = raw[..eq].Trim(), value = raw[(eq + 1)..].Trim();
            s = name switch
            {
                "latency" => s with { Latency = Seconds(name, value, allowZero: true) },
                "fill" => s with { Fill = Chance(name, value) },
                "fail-load" => s with { FailLoad = Chance(name, value) },
                "fail-show" => s with { FailShow = Chance(name, value) },
                "video" => s with { Video = Seconds(name, value, allowZero: false) },
                "close-after" => s with { CloseAfter = Seconds(name, value, allowZero: true) },
                "seed" => s with { Seed = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) ? seed : throw Bad(name, value, "a whole number") },
                _ => throw new FormatException($"unknown setting '{name}' ({Form})"),
            };
        }
        return s;
    }

    private static float Number(string name, string value, string what)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) throw Bad(name, value, what);
        return v;
    }

    private static float Chance(string name, string value)
    {
        float v = Number(name, value, "a chance from 0 to 1");
        return v is >= 0f and <= 1f ? v : throw Bad(name, value, "a chance from 0 to 1");
    }

    private static float Seconds(string name, string value, bool allowZero)
    {
        string what = allowZero ? "seconds, 0 or more" : "seconds above 0";
        float v = Number(name, value, what);
        return v > 0f || (allowZero && v == 0f) ? v : throw Bad(name, value, what);
    }

    private static FormatException Bad(string name, string value, string what) => new($"{name} needs {what}, not '{value}'");
}
