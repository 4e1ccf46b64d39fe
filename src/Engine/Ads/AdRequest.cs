namespace Moto.Engine.Ads;

/// <summary>What an ad load asks for: targeting keywords and named extras (such as "npa").</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> keywords, IReadOnlyDictionary<string, string> extras)
    {
        Keywords = keywords;
        Extras = extras;
    }

    public IReadOnlyList<string> Keywords { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }

    public sealed class Builder
    {
        private readonly List<string> _keywords = new();
        private readonly Dictionary<string, string> _extras = new();

        public Builder AddKeyword(string keyword)
        {
            _keywords.Add(keyword);
            return this;
        }

        public Builder AddExtra(string name, string value)
        {
            _extras[name] = value;
            return this;
        }

        public AdRequest Build() => new(_keywords.ToArray(), new Dictionary<string, string>(_extras));
    }
}

/// <summary>The kinds of ad the network serves.</summary>
public enum AdKind { Banner, Interstitial, Rewarded }

/// <summary>One load the network was asked for, kept so tests can read what was asked.</summary>
public readonly record struct AdLoad(AdKind Kind, string UnitId, AdRequest Request, float RealTime);

/// <summary>One initialisation the network was asked for, with the mediation consent set at that moment (null: none).</summary>
public readonly record struct AdsInitialization(bool? MediationConsent, float RealTime);
