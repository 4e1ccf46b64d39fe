using System.Collections.Concurrent;
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.Diagnostics;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Ads;

/// <summary>An in-house card the network shows as its ad: one of the game's own bikes, modes or places.</summary>
public sealed record AdCard(string Title, string Line, UI.Sprite? Art, Color Tint);

/// <summary>
/// The simulated ads network: initialisation with a mediation consent flag, and the banner,
/// interstitial and rewarded ad objects. Nothing leaves the machine; its ads are the game's own
/// cards (<see cref="Cards"/>) drawn as overlays above every canvas. Its answers come after
/// <see cref="AdsSettings.Latency"/> real seconds, decided by seeded dice, and every event is queued
/// and raised once a frame on the frame loop's thread.
/// </summary>
public static class AdsNetwork
{
    internal static AdsNetworkState State => Runtime.World.Module<AdsNetworkState>();

    /// <summary>How this world's network behaves (the --ads option); set before the first ad is made.</summary>
    public static AdsSettings Settings
    {
        get => State.Settings;
        set => State.Configure(value);
    }

    /// <summary>The cards the overlays show, in turn. Set by the game's content.</summary>
    public static IReadOnlyList<AdCard> Cards
    {
        get => State.Cards;
        set => State.Cards = value;
    }

    /// <summary>The consent flag passed to the mediated network; null until set.</summary>
    public static bool? MediationConsent => State.Consent;

    public static void SetMediationConsent(bool consent) => State.Consent = consent;

    /// <summary>Asks the app to pause while an ad has the screen (a phone option; kept, has no effect here:
    /// the game always pauses behind a full-screen ad, see <see cref="World.Covered"/>).</summary>
    public static bool PauseAppOnBackground
    {
        get => State.PauseAppOnBackground;
        set => State.PauseAppOnBackground = value;
    }

    /// <summary>Initialises the network; <paramref name="completed"/> runs on the frame loop after the latency.</summary>
    public static void Initialize(Action completed) => State.Initialize(completed);

    /// <summary>Every initialisation asked for, in order.</summary>
    public static IReadOnlyList<AdsInitialization> Initializations => State.Initializations;

    /// <summary>Every load asked for, in order, with its request.</summary>
    public static IReadOnlyList<AdLoad> Loads => State.Loads;

    /// <summary>A full-screen ad (interstitial or rewarded) has the screen.</summary>
    public static bool FullScreenAdShowing => State.Overlay?.FullScreenOpen ?? false;

    /// <summary>Presses the close button of the full-screen ad on screen, as a player would once it shows (a rewarded
    /// video's only once it has played to its end); false while there is nothing to close.</summary>
    public static bool CloseFullScreenAd() => State.Overlay?.PressClose() ?? false;

    /// <summary>The banner on screen, if any.</summary>
    public static BannerView? BannerOnScreen => State.BannerOnScreen;
}

/// <summary>The network's per-world state: the dice, the loads under way, the event queue and the overlay.</summary>
internal sealed class AdsNetworkState : WorldModule
{
    internal readonly record struct Answer(bool Success, string Message);

    // Events may be posted from any thread (a real network answers on its own); the frame loop drains them.
    private readonly ConcurrentQueue<Action> _events = new();
    private readonly List<(float Due, Action Run)> _pending = new();
    private readonly List<AdsInitialization> _initializations = new();
    private readonly List<AdLoad> _loads = new();
    private Random _dice = new(AdsSettings.Default.Seed);

    public AdsSettings Settings { get; private set; } = AdsSettings.Default;
    public bool? Consent { get; set; }
    public bool PauseAppOnBackground { get; set; }
    public IReadOnlyList<AdCard> Cards { get; set; } = [];
    public List<BannerView> Banners { get; } = new();
    public AdOverlay? Overlay { get; private set; }
    public AdOverlay OverlayOrCreate => Overlay ??= new AdOverlay(this);
    public IReadOnlyList<AdsInitialization> Initializations => _initializations;
    public IReadOnlyList<AdLoad> Loads => _loads;

    public BannerView? BannerOnScreen
    {
        get
        {
            for (int i = Banners.Count - 1; i >= 0; i--)
                if (Banners[i].IsOnScreen) return Banners[i];
            return null;
        }
    }

    public void Configure(AdsSettings settings)
    {
        Settings = settings;
        _dice = new Random(settings.Seed);
    }

    public bool Roll(float chance) => chance > 0f && (chance >= 1f || _dice.NextDouble() < chance);

    public void Post(Action raise) => _events.Enqueue(raise);

    public void Initialize(Action completed)
    {
        _initializations.Add(new AdsInitialization(Consent, World.Time.AppTime));
        After(Settings.Latency, () => Post(completed));
    }

    public void StartLoad(AdUnit unit, AdRequest request, Action<Answer> answer)
    {
        _loads.Add(new AdLoad(unit.Kind, unit.UnitId, request, World.Time.AppTime));
        // The dice are thrown when the load is asked for, so the answers follow the order of the requests.
        Answer result;
        if (Device.Reachability == NetworkReachability.NotReachable) result = new(false, "No internet connection");
        else if (unit.UnitId.Length == 0) result = new(false, "Invalid ad unit id");
        else if (Roll(Settings.FailLoad)) result = new(false, "Network error");
        else if (!Roll(Settings.Fill)) result = new(false, "No fill");
        else result = new(true, "");
        After(Settings.Latency, () => answer(result));
    }

    private void After(float seconds, Action run) => _pending.Add((World.Time.AppTime + seconds, run));

    // Its answers and its overlay go on while a full-screen ad has the game paused.
    public override bool RunsWhileCovered => true;

    public override void AfterUpdate(float deltaTime)
    {
        float now = World.Time.AppTime;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > now + 1e-5f) continue;
            var run = _pending[i].Run;
            _pending.RemoveAt(i--);
            run();
        }
        // Only what was queued before this drain: a handler that asks for more waits for the next frame.
        for (int n = _events.IsEmpty ? 0 : _events.Count; n > 0 && _events.TryDequeue(out var raise); n--)
        {
            try { raise(); }
            catch (Exception e) { Log.Error("An ad event handler failed: " + e); }
        }
        if (Overlay != null || BannerOnScreen != null) OverlayOrCreate.Advance(World.Time.RealDeltaTime);
    }

    public override void Shutdown()
    {
        _pending.Clear();
        _events.Clear();
    }
}
