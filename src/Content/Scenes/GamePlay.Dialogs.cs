/*
 * Builds the pop-up layer of a level run: the dialogs, the popups and notices of the rewarded
 * offers, and the helpers they share. BuildDialogs makes the dialog canvas, fills the run
 * manager's Dialogs array, then calls BuildOfferPopups for a second canvas sorted above it. Each
 * dialog builder gets a hidden shade and card from Dialog, adds its content and wires its buttons
 * to the run manager's methods. Control then passes to the run manager through the references
 * stored on it, while small components such as CardFit, SkipOffer and LevelPayout adjust a dialog
 * once it is shown.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Ads;
using Moto.Game.Run;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

public static partial class GamePlay
{
    private const float CardWidth = 600f;
    // Cards are as tall as what they show: a message and a row of buttons, or a fuller card.
    private const float ShortCard = 300f, TallCard = 420f;
    /// <summary>
    /// Three of these take 510 of the card's 600 width, leaving 90 for gaps and margins; a wider
    /// button or a fourth one would not fit.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(170f, 74f);

    /// <summary>The six dialogs of the level run, in the run manager's order.</summary>
    private static void BuildDialogs(Wiring w)
    {
        var run = w.Run;
        var canvas = new SceneObject("Dialogs");
        canvas.AddComponent<UiCanvas>().SortOrder = 5;
        // The position is the dialog's identity: 0 pause, 1 complete, 2 last level, 3 failed, 4
        // revive, 5 extra time. Reordering the entries changes which dialog an index opens. The
        // revive entry also fills the revive variable used just below.
        run.Dialogs =
        [
            PauseDialog(canvas, run),
            CompleteDialog(canvas, run),
            LastLevelDialog(canvas, run),
            FailedDialog(canvas, run),
            OfferDialog(canvas, "Revive", Titles.Crashed, "Out of hearts!", "WATCH & RIDE ON", run.WatchVideo, out var revive),
            OfferDialog(canvas, "ExtraTime", Titles.TimeUp, "The clock ran out!", "WATCH: +60 S", run.WatchVideo_T, out _),
        ];
        // The extra-time button is discarded above because the run manager is not given it; its
        // dialog's own CardFit still holds it.
        run.WatchVideoBtn = revive;
        run.PlayerCamera = w.Camera.Object;
        BuildOfferPopups(run);
    }

    // Over the dialogs: each rewarded offer's permission and check-internet popups and its reward notice.
    private static void BuildOfferPopups(gameManager run)
    {
        var canvas = new SceneObject("Offers");
        canvas.AddComponent<UiCanvas>().SortOrder = 6;
        // The fields without a suffix serve the revive, those with _DC the coin doubling and those
        // with _T the extra time. Keep the handlers in the same family as the field, or an answer
        // to one offer would be taken for another.
        run.PermissionForAd = Widgets.Popup(canvas, "PermissionForAd", "WATCH A VIDEO?", "Watch a short video and ride on from the last checkpoint with three hearts.",
            ("No", "NO", Widgets.Sky, run.WatchVideo_No), ("Yes", "YES", Widgets.Go, run.WatchVideo_yes));
        run.CheckInternet = NoVideo(canvas, "CheckInternet", run.Ok_CheckInternet);
        run.youAreRewarded = Notice(canvas, "youAreRewarded", "Revived! Three hearts, ride on!");

        run.PermissionForAd_DC = Widgets.Popup(canvas, "PermissionForAd_DC", "DOUBLE YOUR COINS?", "Watch a short video and this level pays its whole reward again.",
            ("No", "NO", Widgets.Sky, run.WatchVideo_No_DC), ("Yes", "YES", Widgets.Go, run.WatchVideo_yes_DC));
        // Unlike the other two offers, the coin offer gets no reward notice here.
        run.CheckInternet_DC = NoVideo(canvas, "CheckInternet_DC", run.Ok_CheckInternet_DC);

        run.PermissionForAd_T = Widgets.Popup(canvas, "PermissionForAd_T", "60 MORE SECONDS?", "Watch a short video and the clock gets a whole minute more.",
            ("No", "NO", Widgets.Sky, run.WatchVideo_No_T), ("Yes", "YES", Widgets.Go, run.WatchVideo_yes_T));
        run.CheckInternet_T = NoVideo(canvas, "CheckInternet_T", run.Ok_CheckInternet_T);
        run.youAreRewarded_T = Notice(canvas, "youAreRewarded_T", "+60 seconds! Go, go, go!");
    }

    /// <summary>
    /// One wording for all three offers; the OK handler is what ties a popup to its own offer.
    /// </summary>
    private static SceneObject NoVideo(SceneObject canvas, string name, Action ok) =>
        Widgets.Popup(canvas, name, "NO VIDEO RIGHT NOW", "Check your internet connection and try again in a moment.", ("Ok", "OK", Widgets.Sky, ok));

    // A banner near the top that goes by itself.
    private static SceneObject Notice(SceneObject canvas, string name, string text)
    {
        var notice = Widgets.Node(name, canvas, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 76f));
        Widgets.Image(notice, Widgets.Panel, Widgets.Go);
        Widgets.Label("Text", notice, text, 32f, new Vector2(0.5f), new Vector2(0f, -3f), new Vector2(520f, 60f), Color.White, bold: true).Shadow = new Color(0f, 0f, 0f, 0.45f);
        // HideAfter keeps its default of 2.5 real seconds, so the notice goes even while game time
        // is frozen. It clears its count when disabled, so a second showing gets the full time
        // again.
        notice.AddComponent<HideAfter>();
        notice.SetActive(false);
        return notice;
    }

    private static (SceneObject Dialog, SceneObject Card) Dialog(SceneObject canvas, string name, Sprite title, float height, out UiImage titleImage)
    {
        var dialog = Widgets.Cover(name, canvas);
        Widgets.Backdrop(dialog, Widgets.Shade);
        var card = Widgets.Card(dialog, new Vector2(CardWidth, height), Widgets.Paper);
        titleImage = Widgets.Ribbon(card, title, 460f);
        // Hidden before the callers fill the card. SkipOffer and LevelPayout do their work in
        // OnEnabled, from references set after they are added or coins picked during the run, so
        // they must be enabled by the showing and not by the building.
        dialog.SetActive(false);
        return (dialog, card);
    }

    // A row of buttons along the bottom of the card, spread evenly.
    private static UiButton[] Buttons(SceneObject card, params (string Name, string Label, Color Color, Action Click)[] buttons) =>
        Widgets.ButtonRow(card, ButtonSize, -34f, buttons);

    /// <summary>
    /// The y is the distance down from the card's top, so a card with something above its message
    /// passes a larger one.
    /// </summary>
    private static void Message(SceneObject card, string text, float y = 88f) =>
        Widgets.Label("Message", card, text, 30f, Top, new Vector2(0f, y), new Vector2(520f, 90f), Widgets.Ink);

    private static SceneObject PauseDialog(SceneObject canvas, gameManager run)
    {
        var (dialog, card) = Dialog(canvas, "Pause", Titles.Paused, ShortCard, out _);
        Message(card, "Take a breather. The clock has stopped.");
        Buttons(card, ("Menu", "MENU", Widgets.Sky, run.Menu), ("Retry", "RETRY", Widgets.Accent, run.Retry), ("Resume", "RESUME", Widgets.Go, run.Resume));
        // The sound settings, over the paused ride.
        Widgets.IconButton("Settings", card, Icons.Settings, Widgets.Ink, new Vector2(1f, 0f), new Vector2(-14f, 14f), 62f, run.Setting);
        return dialog;
    }

    private static SceneObject CompleteDialog(SceneObject canvas, gameManager run)
    {
        var (dialog, card) = Dialog(canvas, "LevelComplete", Titles.Complete, TallCard, out _);
        var stars = Widgets.Node("Stars", card, Top, new Vector2(0f, 112f), new Vector2(240f, 70f));
        var starImages = new UiImage[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and sits 12 higher than its neighbours: for i = 0, 1, 2
            // the x offsets are -78, 0, 78 and the sizes 56, 70, 56.
            float size = i == 1 ? 70f : 56f;
            starImages[i] = Widgets.Image(Widgets.Node("Star " + (i + 1), stars, new Vector2(0.5f), new Vector2((i - 1) * 78f, i == 1 ? -8f : 4f), new Vector2(size)),
                Widgets.Icon(Icons.Star), Widgets.Accent);
        }
        RecordLine(run, card, stars, starImages);
        var payout = Widgets.Node("Payout", card, Top, new Vector2(0f, 222f), new Vector2(300f, 70f));
        Widgets.Image(payout, Widgets.Panel, Widgets.Ink.WithAlpha(0.9f), 0.4f);
        Widgets.Image(Widgets.Node("Coin", payout, new Vector2(0f, 0.5f), new Vector2(22f, -2f), new Vector2(48f)), Widgets.Icon(Icons.Coin), Color.White);
        var total = Widgets.Label("Total", payout, "0", 40f, new Vector2(1f, 0.5f), new Vector2(-28f, -2f), new Vector2(180f, 50f),
            Color.White, bold: true, align: TextAlign.Right);
        // Counts the coins picked and the level bonus up to what was paid.
        total.Object.AddComponent<LevelPayout>();
        // Must be on the same object as LevelPayout, which looks it up there and sets its MaxScore
        // to the coins picked plus 100: 35 coins count up to 135.
        var count = total.Object.AddComponent<ScoreCount>();
        count.CountSpeed = 240f;
        run.TotalCoinsCountTxt = total;
        // The 100 is plain text here and a separate number in LevelPayout; change both together.
        Widgets.Label("Bonus", card, "coins + 100 level bonus", 20f, Top, new Vector2(0f, 294f), new Vector2(400f, 26f), Widgets.Ink.WithAlpha(0.7f));
        var doubled = Widgets.Button("WatchVideo_DC", card, "WATCH: COINS x2", Widgets.Go, Top, new Vector2(0f, 334f), new Vector2(320f, 64f), run.WatchVideo_DC);
        run.WatchVideoBtn_DC = doubled.Object;
        Buttons(card, ("Menu", "MENU", Widgets.Sky, run.Menu), ("Retry", "RETRY", Widgets.Accent, run.Retry), ("Next", "NEXT", Widgets.Go, run.Next));
        var fit = card.AddComponent<CardFit>();
        fit.Optional = doubled.Object;
        // Taller than the bare tall card: its bonus line sits lower than the other cards' text.
        fit.Without = TallCard + 30f;
        // With the video button the card is 520 tall: the button ends at 334 + 64 = 398 and the
        // bottom row starts at 520 - 34 - 74 = 412. Without it the card is 450 and the row starts
        // at 342, clear of the bonus line that ends at 320.
        fit.With = TallCard + 100f;
        return dialog;
    }

    private static SceneObject LastLevelDialog(SceneObject canvas, gameManager run)
    {
        var (dialog, card) = Dialog(canvas, "LastLevelComplete", Titles.AllClear, TallCard, out _);
        Widgets.Image(Widgets.Node("Trophy", card, Top, new Vector2(0f, 118f), new Vector2(90f)), Widgets.Icon(Icons.Star), Widgets.Accent);
        // The star above ends at 118 + 90 = 208, so the message starts at 218 instead of the usual
        // 88.
        Message(card, "Every level of this mode is done. Legendary riding!", 218f);
        Buttons(card, ("Menu", "MENU", Widgets.Sky, run.Menu), ("Retry", "RETRY", Widgets.Accent, run.Retry));
        return dialog;
    }

    private static SceneObject FailedDialog(SceneObject canvas, gameManager run)
    {
        var (dialog, card) = Dialog(canvas, "LevelFailed", Titles.Failed, ShortCard, out var title);
        // The run manager keeps the title image along with a second sprite, as this one dialog
        // serves for running out of time too.
        run.GameOverTitile = title;
        run.TimeOverSprite = Titles.TimeOver;
        Message(card, "So close! Every run makes you faster.");
        // The code below picks buttons by position: 0 menu, 1 retry, 2 skip. The skip looks up the
        // ads manager at the click, not at build time, and does nothing if there is none.
        var row = Buttons(card, ("Menu", "MENU", Widgets.Sky, run.Menu), ("Retry", "RETRY", Widgets.Go, run.Retry),
            ("Skip", "SKIP", Widgets.Accent, () => AdsManager.instance?.ShowRewardedAd()));
        // Another try is the way on; the skip may be hidden.
        row[1].DefaultFocus = true;
        row[2].DefaultFocus = false;
        var skip = card.AddComponent<SkipOffer>();
        skip.Button = row[2].Object;
        // Listed left to right, with the button next to the skip last: SkipOffer takes half the
        // distance from that last one to the skip as its shift. With retry at 0 and skip at 190,
        // both move 95 right when the skip is hidden.
        skip.Others = [row[0].Object.GetComponent<UiRect>()!, row[1].Object.GetComponent<UiRect>()!];
        return dialog;
    }

    /// <summary>The revive and extra-time offers: a countdown that fails the level when it runs out, and the video that saves it.</summary>
    private static SceneObject OfferDialog(SceneObject canvas, string name, Sprite title, string text, string watchLabel, Action watch, out SceneObject watchButton)
    {
        var (dialog, card) = Dialog(canvas, name, title, OfferCard, out _);
        Message(card, text, 76f);
        Widgets.Label("Hint", card, "The level ends when the count reaches zero.", 20f, Top, new Vector2(0f, 164f), new Vector2(500f, 26f), Widgets.Ink.WithAlpha(0.7f));
        var clock = Widgets.Node("Countdown", card, Top, new Vector2(0f, 200f), new Vector2(110f));
        Widgets.Image(clock, Widgets.Round, Widgets.Warn);
        var seconds = Widgets.Label("Seconds", clock, "10", 52f, new Vector2(0.5f), new Vector2(0f, -6f), new Vector2(110f, 70f), Color.White, bold: true);
        var timer = dialog.AddComponent<ReviveTimer>();
        timer.ReviveTimeTxt = seconds;
        // Once the revive is used the button goes and the card ends under the countdown.
        watchButton = Widgets.Button("WatchVideo", card, watchLabel, Widgets.Go, Bottom, new Vector2(0f, -34f), new Vector2(320f, 74f), watch).Object;
        // CardFit checks each frame whether the button is active, so hiding it while the dialog is
        // open shrinks the card from 420 to 340 at once.
        var fit = card.AddComponent<CardFit>();
        fit.Optional = watchButton;
        fit.Without = OfferCard;
        fit.With = TallCard;
        return dialog;
    }

    /// <summary>
    /// The countdown badge ends at 200 + 110 = 310, which leaves 30 below it. At the full 420 the
    /// watch button starts at 420 - 34 - 74 = 312, just under the badge, so neither height has room
    /// for a larger badge.
    /// </summary>
    private const float OfferCard = 340f;
}
