using System.Globalization;
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Ads;

/// <summary>
/// The network's ads on screen, drawn above every canvas and kept across scene loads: the banner
/// strip along the top, the full-screen interstitial whose close button comes after a few seconds
/// (Escape closes it at any time), and the rewarded video with its countdown and a close button that
/// earns nothing before the end. Paths for scripts: "AdOverlay/Banner", "AdOverlay/Interstitial/Close",
/// "AdOverlay/Rewarded/Close". It runs on real time, so a frozen game does not hold it up, and while a
/// full-screen ad is open the game's frame does not run at all (<see cref="World.Covered"/>). A scene load
/// closes a rewarded video (see <see cref="CloseRewardedWithTheScene"/>); the banner and an interstitial stay.
/// </summary>
internal sealed class AdOverlay
{
    public const string RootName = "AdOverlay";
    public const int SortOrder = 10000;
    public const float BannerWidth = 728f, BannerHeight = 64f;

    private static readonly Color Shade = new(0.02f, 0.03f, 0.06f, 0.9f);
    private static readonly Color Badge = new(1f, 0.78f, 0.2f);
    private static readonly Color Ink = new(0.1f, 0.12f, 0.16f);
    private static readonly AdCard Fallback = new("Ride on", "New bikes, new tracks, every week.", null, new Color(0.2f, 0.45f, 0.9f));

    private readonly AdsNetworkState _network;
    private readonly Face _banner;
    private readonly FullScreen _interstitial;
    private readonly FullScreen _rewarded;
    private FullScreen? _open;
    private AdUnit? _showing;
    private BannerView? _bannerShown;
    private float _elapsed;
    private bool _earned;
    private int _shownWhole = -1;
    private int _openedFrame = -1;
    private int _nextCard;

    public AdOverlay(AdsNetworkState network)
    {
        _network = network;
        var root = new SceneObject(RootName);
        root.KeepAcrossScenes();
        root.AddComponent<UiCanvas>().SortOrder = SortOrder;

        // Centred along the top edge, clear of the corners where screens keep their back and coin buttons.
        var strip = Node("Banner", root, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(BannerWidth, BannerHeight));
        strip.AddComponent<UiImage>();
        var bannerButton = strip.AddComponent<UiButton>();
        bannerButton.Click += () => _bannerShown?.Clicked();
        // A banner is pressed by pointing at it; the keys and the pad stay on the screen under it.
        bannerButton.Navigable = false;
        _banner = new Face(strip, new Vector2(8f, 0f), BannerHeight - 12f, titleSize: 22f, lineSize: 16f, textWidth: BannerWidth - 150f, vertical: false);
        BadgeOn(strip, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));
        strip.SetActive(false);

        _interstitial = new FullScreen(root, "Interstitial", this, withCountdown: false);
        _rewarded = new FullScreen(root, "Rewarded", this, withCountdown: true);
        // Escape closes the ad on screen and does nothing else (a screen's back would leave it too).
        network.World.Input.BackTaken = () => FullScreenOpen;
        // A full-screen ad is its own screen: the game is paused behind it until it closes.
        network.World.Covered = () => FullScreenOpen;
        network.World.Scene.Loaded += (_, _) => CloseRewardedWithTheScene();
    }

    // A rewarded video belongs to the screen that offered its reward: a scene load takes it away as its
    // close button would (earned only if it played to its end). An interstitial belongs to no screen and stays.
    private void CloseRewardedWithTheScene()
    {
        if (_showing is not RewardedAd) return;
        Diagnostics.Log.Info(_earned ? "Ads: the finished rewarded video closed with the scene load"
            : "Ads: the rewarded video closed with the scene load, before its end: no reward");
        Close();
    }

    public bool FullScreenOpen => _showing != null;

    public void OpenInterstitial(InterstitialAd ad) => Open(_interstitial, ad);
    public void OpenRewarded(RewardedAd ad) => Open(_rewarded, ad);

    private void Open(FullScreen screen, AdUnit ad)
    {
        _open = screen;
        _showing = ad;
        _elapsed = 0f;
        _earned = false;
        _shownWhole = -1;
        _openedFrame = _network.World.Time.FrameCount;
        screen.Face.Show(NextCard());
        screen.Root.SetActive(true);
        Refresh();
    }

    /// <summary>The ad was destroyed: take it off the screen without events.</summary>
    public void Forget(AdUnit ad)
    {
        if (ad == _showing) Shut();
        if (ad == _bannerShown) SyncBanner();
    }

    public void Advance(float realDelta)
    {
        SyncBanner();
        if (_showing == null) return;
        _elapsed += realDelta;
        if (_showing is RewardedAd && !_earned && _elapsed >= _network.Settings.Video)
        {
            _earned = true;
            _showing.OverlayFinished();
        }
        Refresh();
        // The back press that opened the ad (Escape into the pause menu) does not close it again.
        if (Input.BackDownForLayer && _network.World.Time.FrameCount != _openedFrame) Close();
    }

    public bool PressClose()
    {
        if (_open == null || !_open.Close.ActiveSelf || (_showing is RewardedAd && !_earned)) return false;
        Close();
        return true;
    }

    private void Close()
    {
        var ad = _showing;
        if (ad == null) return;
        Shut();
        ad.OverlayClosed();
    }

    private void Shut()
    {
        _open?.Root.SetActive(false);
        _open = null;
        _showing = null;
    }

    private void CardClicked()
    {
        if (_showing is InterstitialAd ad) ad.Clicked();
    }

    private void SyncBanner()
    {
        var now = _network.BannerOnScreen;
        if (now == _bannerShown) return;
        _bannerShown = now;
        if (now != null) _banner.Show(NextCard());
        _banner.Root.SetActive(now != null);
    }

    private AdCard NextCard()
    {
        var cards = _network.Cards;
        if (cards.Count == 0) return Fallback;
        return cards[_nextCard++ % cards.Count];
    }

    // The close button and the countdown text change once a second at most.
    private void Refresh()
    {
        if (_open == null || _showing == null) return;
        var settings = _network.Settings;
        float wait = _showing is RewardedAd ? settings.Video : settings.CloseAfter;
        int left = (int)MathF.Ceiling(MathF.Max(0f, wait - _elapsed));
        bool closable = _showing is RewardedAd || left == 0;
        _open.Close.SetActive(closable);
        if (_open.Progress is { } bar) bar.FillAmount = wait > 0f ? Math.Clamp(_elapsed / wait, 0f, 1f) : 1f;
        if (left == _shownWhole) return;
        _shownWhole = left;
        string number = left.ToString(CultureInfo.InvariantCulture);
        _open.Status.Text = _showing is RewardedAd
            ? (_earned ? "Reward earned! Close to collect it." : "Reward in " + number + " s  ·  closing now earns nothing")
            : (closable ? "" : "Close in " + number);
    }

    private static void BadgeOn(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        var badge = Node("Badge", parent, anchor, offset, new Vector2(52f, 28f));
        badge.AddComponent<UiImage>().Color = Badge;
        Label(badge, "Text", "AD", 18f, new Vector2(0.5f), Vector2.Zero, new Vector2(52f, 28f), Ink, bold: true);
    }

    private static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, offset, size);
        return o;
    }

    private static UiText Label(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Vector2 box,
        Color color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var t = Node(name, parent, anchor, offset, box).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = align;
        return t;
    }

    /// <summary>A card's face: its tinted ground, its art, its title and its line.</summary>
    private sealed class Face
    {
        private readonly UiImage _ground;
        private readonly UiImage _art;
        private readonly UiText _title;
        private readonly UiText _line;

        public Face(SceneObject root, Vector2 artOffset, float artSize, float titleSize, float lineSize, float textWidth, bool vertical)
        {
            Root = root;
            _ground = root.GetComponent<UiImage>()!;
            var art = Node("Art", root, new Vector2(0f, 0.5f), artOffset, new Vector2(artSize));
            _art = art.AddComponent<UiImage>();
            _art.PreserveAspect = true;
            _art.RaycastTarget = false;
            float textX = artOffset.X + artSize + 24f;
            var align = TextAlign.Left;
            if (vertical)
            {
                _title = Label(root, "Title", "", titleSize, new Vector2(0f, 0f), new Vector2(textX, 70f), new Vector2(textWidth, titleSize * 2.4f), Color.White, bold: true, align);
                _line = Label(root, "Line", "", lineSize, new Vector2(0f, 0f), new Vector2(textX, 70f + titleSize * 2.6f), new Vector2(textWidth, lineSize * 4f), Color.White, align: align);
            }
            else
            {
                _title = Label(root, "Title", "", titleSize, new Vector2(0f, 0.5f), new Vector2(textX, -12f), new Vector2(textWidth, titleSize * 1.3f), Color.White, bold: true, align);
                _line = Label(root, "Line", "", lineSize, new Vector2(0f, 0.5f), new Vector2(textX, 16f), new Vector2(textWidth, lineSize * 1.3f), Color.White, align: align);
            }
            // Pivots on the left edge and the top: the offsets above are the text's top-left corner.
            _title.GetComponent<UiRect>()!.Pivot = vertical ? Vector2.Zero : new Vector2(0f, 0.5f);
            _line.GetComponent<UiRect>()!.Pivot = vertical ? Vector2.Zero : new Vector2(0f, 0.5f);
        }

        public SceneObject Root { get; }

        public void Show(AdCard card)
        {
            _ground.Color = card.Tint;
            _art.Sprite = card.Art;
            _art.Color = card.Art != null ? Color.White : card.Tint.WithAlpha(0f);
            _title.Text = card.Title;
            _line.Text = card.Line;
        }
    }

    /// <summary>A full-screen ad: a shade over everything, the card, a status line and the close button.</summary>
    private sealed class FullScreen
    {
        public FullScreen(SceneObject parent, string name, AdOverlay overlay, bool withCountdown)
        {
            Root = new SceneObject(name, parent);
            Root.AddComponent<UiRect>().Stretch();
            // Takes every press, so nothing behind the ad can be touched.
            Root.AddComponent<UiImage>().Color = Shade;

            var card = Node("Card", Root, new Vector2(0.5f), new Vector2(0f, -10f), new Vector2(900f, 460f));
            card.AddComponent<UiImage>();
            // The mouse may follow the ad; the keys never do: Enter is the close button's.
            var cardButton = card.AddComponent<UiButton>();
            cardButton.Click += overlay.CardClicked;
            cardButton.Navigable = false;
            Face = new Face(card, new Vector2(40f, 0f), 320f, titleSize: 50f, lineSize: 27f, textWidth: 470f, vertical: true);
            BadgeOn(card, new Vector2(0f, 0f), new Vector2(18f, 16f));

            Status = Label(Root, "Status", "", 26f, new Vector2(0.5f, 1f), new Vector2(0f, -78f), new Vector2(900f, 40f), Color.White);
            if (withCountdown)
            {
                var track = Node("Progress", Root, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 14f));
                track.AddComponent<UiImage>().Color = new Color(1f, 1f, 1f, 0.2f);
                var fill = new SceneObject("Fill", track);
                fill.AddComponent<UiRect>().Stretch();
                Progress = fill.AddComponent<UiImage>();
                Progress.Color = Badge;
                Progress.FillMethod = FillMethod.Horizontal;
                Progress.RaycastTarget = false;
            }

            Close = Node("Close", Root, new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(160f, 58f));
            Close.AddComponent<UiImage>().Color = new Color(0.95f, 0.95f, 0.97f);
            var closeButton = Close.AddComponent<UiButton>();
            closeButton.Click += overlay.Close;
            closeButton.DefaultFocus = true;
            Label(Close, "Label", "CLOSE", 26f, new Vector2(0.5f), Vector2.Zero, new Vector2(160f, 58f), Ink, bold: true);
            Root.SetActive(false);
        }

        public SceneObject Root { get; }
        public Face Face { get; }
        public UiText Status { get; }
        public UiImage? Progress { get; }
        public SceneObject Close { get; }
    }
}
