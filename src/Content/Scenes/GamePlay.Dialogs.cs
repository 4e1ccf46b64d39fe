using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Run;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

public static partial class GamePlay
{
    private const float CardWidth = 600f;
    // Cards are as tall as what they show: a message and a row of buttons, or a fuller card.
    private const float ShortCard = 300f, TallCard = 420f;
    private static readonly Vector2 ButtonSize = new(170f, 74f);

    /// <summary>The six dialogs of the level run, in the run manager's order.</summary>
    private static void BuildDialogs(Wiring w)
    {
        var run = w.Run;
        var canvas = new SceneObject("Dialogs");
        canvas.AddComponent<UiCanvas>().SortOrder = 5;
        run.Dialogs =
        [
            PauseDialog(canvas, run),
            CompleteDialog(canvas, run),
            LastLevelDialog(canvas, run),
            FailedDialog(canvas, run),
            OfferDialog(canvas, "Revive", Titles.Crashed, "Out of hearts!"),
            OfferDialog(canvas, "ExtraTime", Titles.TimeUp, "The clock ran out!"),
        ];
    }

    private static (SceneObject Dialog, SceneObject Card) Dialog(SceneObject canvas, string name, Sprite title, float height, out UiImage titleImage)
    {
        var dialog = Widgets.Cover(name, canvas);
        Widgets.Backdrop(dialog, Widgets.Shade);
        var card = Widgets.Card(dialog, new Vector2(CardWidth, height), Widgets.Paper);
        titleImage = Widgets.Ribbon(card, title, 460f);
        dialog.SetActive(false);
        return (dialog, card);
    }

    // A row of buttons along the bottom of the card, spread evenly.
    private static void Buttons(SceneObject card, params (string Name, string Label, Color Color, Action Click)[] buttons)
    {
        float gap = 20f, width = buttons.Length * ButtonSize.X + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            float x = -width / 2f + ButtonSize.X / 2f + i * (ButtonSize.X + gap);
            Widgets.Button(b.Name, card, b.Label, b.Color, Bottom, new Vector2(x, -34f), ButtonSize, b.Click);
        }
    }

    private static void Message(SceneObject card, string text, float y = 88f) =>
        Widgets.Label("Message", card, text, 30f, Top, new Vector2(0f, y), new Vector2(520f, 90f), Widgets.Ink);

    private static SceneObject PauseDialog(SceneObject canvas, gameManager run)
    {
        var (dialog, card) = Dialog(canvas, "Pause", Titles.Paused, ShortCard, out _);
        Message(card, "Take a breather. The clock has stopped.");
        Buttons(card, ("Menu", "MENU", Widgets.Sky, run.Menu), ("Retry", "RETRY", Widgets.Accent, run.Retry), ("Resume", "RESUME", Widgets.Go, run.Resume));
        return dialog;
    }

    private static SceneObject CompleteDialog(SceneObject canvas, gameManager run)
    {
        var (dialog, card) = Dialog(canvas, "LevelComplete", Titles.Complete, TallCard, out _);
        var stars = Widgets.Node("Stars", card, Top, new Vector2(0f, 112f), new Vector2(240f, 70f));
        var starImages = new UiImage[3];
        for (int i = 0; i < 3; i++)
        {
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
        var count = total.Object.AddComponent<ScoreCount>();
        count.CountSpeed = 240f;
        run.TotalCoinsCountTxt = total;
        Widgets.Label("Bonus", card, "coins + 100 level bonus", 20f, Top, new Vector2(0f, 294f), new Vector2(400f, 26f), Widgets.Ink.WithAlpha(0.7f));
        Buttons(card, ("Menu", "MENU", Widgets.Sky, run.Menu), ("Retry", "RETRY", Widgets.Accent, run.Retry), ("Next", "NEXT", Widgets.Go, run.Next));
        return dialog;
    }

    private static SceneObject LastLevelDialog(SceneObject canvas, gameManager run)
    {
        var (dialog, card) = Dialog(canvas, "LastLevelComplete", Titles.AllClear, TallCard, out _);
        Widgets.Image(Widgets.Node("Trophy", card, Top, new Vector2(0f, 118f), new Vector2(90f)), Widgets.Icon(Icons.Star), Widgets.Accent);
        Message(card, "Every level of this mode is done. Legendary riding!", 218f);
        Buttons(card, ("Menu", "MENU", Widgets.Sky, run.Menu), ("Retry", "RETRY", Widgets.Accent, run.Retry));
        return dialog;
    }

    private static SceneObject FailedDialog(SceneObject canvas, gameManager run)
    {
        var (dialog, card) = Dialog(canvas, "LevelFailed", Titles.Failed, ShortCard, out var title);
        run.GameOverTitile = title;
        run.TimeOverSprite = Titles.TimeOver;
        Message(card, "So close! Every run makes you faster.");
        Buttons(card, ("Menu", "MENU", Widgets.Sky, run.Menu), ("Retry", "RETRY", Widgets.Go, run.Retry));
        return dialog;
    }

    /// <summary>The revive and extra-time offers: a countdown that fails the level when it runs out.</summary>
    private static SceneObject OfferDialog(SceneObject canvas, string name, Sprite title, string text)
    {
        var (dialog, card) = Dialog(canvas, name, title, OfferCard, out _);
        Message(card, text, 76f);
        Widgets.Label("Hint", card, "The level ends when the count reaches zero.", 20f, Top, new Vector2(0f, 164f), new Vector2(500f, 26f), Widgets.Ink.WithAlpha(0.7f));
        var clock = Widgets.Node("Countdown", card, Top, new Vector2(0f, 200f), new Vector2(110f));
        Widgets.Image(clock, Widgets.Round, Widgets.Warn);
        var seconds = Widgets.Label("Seconds", clock, "10", 52f, new Vector2(0.5f), new Vector2(0f, -6f), new Vector2(110f, 70f), Color.White, bold: true);
        var timer = dialog.AddComponent<ReviveTimer>();
        timer.ReviveTimeTxt = seconds;
        // The rewarded offer waits for the ads adapter; until then the button stays hidden and the
        // card ends under the countdown.
        var watch = Widgets.Button("WatchVideo", card, "WATCH", Widgets.Go, Bottom, new Vector2(0f, -34f), new Vector2(220f, 74f), () => { });
        watch.Object.SetActive(false);
        var fit = card.AddComponent<CardFit>();
        fit.Optional = watch.Object;
        fit.Without = OfferCard;
        fit.With = TallCard;
        return dialog;
    }

    private const float OfferCard = 340f;
}
