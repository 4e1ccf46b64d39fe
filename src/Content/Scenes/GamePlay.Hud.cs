/*
 * Builds the display shown during the ride and connects it to the two objects that drive it.
 * BuildHud creates the canvas and a full-screen root, then hands the level, coin and timer texts,
 * the timer panel and the alarm to the run manager, and the heart icons and reset button to the
 * guard. The checkpoint count is handed to neither and relies on its own component. The anchors
 * declared here also place the content of the dialogs.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

public static partial class GamePlay
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards: 0 is the top edge and 1 the
    /// bottom. Offsets from Top are therefore positive to move inwards, and those from Bottom
    /// negative.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f), TopRight = new(1f, 0f), Top = new(0.5f, 0f), Bottom = new(0.5f, 1f);

    /// <summary>The in-ride HUD: level, coins, hearts, the level timer with its alarm, pause and back-to-checkpoint.</summary>
    private static void BuildHud(Wiring w)
    {
        var run = w.Run;
        var canvas = new SceneObject("HudCanvas");
        // The arrows ride the bike here: no keyboard focus on the HUD's buttons (Escape pauses, C and R have keys).
        var hudCanvas = canvas.AddComponent<UiCanvas>();
        // Lowest of the run's canvases: the task cards use 2, the dialogs 5 and the offer popups
        // 6, so all of them cover the HUD.
        hudCanvas.SortOrder = 1;
        hudCanvas.Navigation = false;
        var hud = Widgets.Cover("Hud", canvas);
        // Everything below is a child of this root, so hiding it hides the whole HUD, the alarm
        // included.
        run.hud = hud;

        // The left side is laid out by hand: level and coins side by side from y 20 to 92, hearts
        // from 104 to 152, checkpoints from 160 to 208, the reset button from 218. A taller item
        // pushes into the next.
        var level = Widgets.Node("Level", hud, TopLeft, new Vector2(24f, 20f), new Vector2(150f, 72f));
        Widgets.Image(level, Widgets.Panel, Widgets.Ink.WithAlpha(0.8f), 0.4f);
        Widgets.Label("Caption", level, "LEVEL", 18f, Top, new Vector2(0f, 9f), new Vector2(140f, 20f), Widgets.Accent, bold: true);
        run.LevelCountTxt = Widgets.Label("Number", level, "1", 34f, Bottom, new Vector2(0f, -10f), new Vector2(140f, 38f), Color.White, bold: true);

        var coins = Widgets.Node("Coins", hud, TopLeft, new Vector2(186f, 20f), new Vector2(150f, 72f));
        Widgets.Image(coins, Widgets.Panel, Widgets.Ink.WithAlpha(0.8f), 0.4f);
        Widgets.Image(Widgets.Node("Icon", coins, new Vector2(0f, 0.5f), new Vector2(16f, -2f), new Vector2(42f)), Widgets.Icon(Icons.Coin), Color.White);
        run.CoinsCountTxt = Widgets.Label("Count", coins, "0", 34f, new Vector2(1f, 0.5f), new Vector2(-18f, -2f), new Vector2(80f, 40f),
            Color.White, bold: true, align: TextAlign.Right);

        var hearts = Widgets.Node("Hearts", hud, TopLeft, new Vector2(26f, 104f), new Vector2(160f, 48f));
        // The number of icons follows MaxHearts, but the row's width does not: three end at 2 * 50
        // + 44 = 144 of 160, while a fourth would end at 194.
        var icons = new UiImage[Game.Run.RayCast.MaxHearts];
        for (int i = 0; i < icons.Length; i++)
            icons[i] = Widgets.Image(Widgets.Node("Heart " + (i + 1), hearts, new Vector2(0f, 0.5f), new Vector2(i * 50f, 0f), new Vector2(44f)),
                Widgets.Icon(Icons.Heart), Widgets.Warn);
        // Icons are stored from left to right, so index 0 is the leftmost heart.
        w.Guard.Hearts = icons;

        var gates = Widgets.Node("Checkpoints", hud, TopLeft, new Vector2(24f, 160f), new Vector2(150f, 48f));
        Widgets.Image(gates, Widgets.Panel, Widgets.Ink.WithAlpha(0.7f), 0.3f);
        Widgets.Image(Widgets.Node("Flag", gates, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(30f)), Widgets.Icon(Icons.Star), Widgets.Accent);
        Widgets.Label("Count", gates, "0 / 0", 26f, new Vector2(1f, 0.5f), new Vector2(-16f, -1f), new Vector2(96f, 36f),
            Color.White, bold: true, align: TextAlign.Right).Object.AddComponent<CheckpointCount>();

        var clock = Widgets.Node("Timer", hud, Top, new Vector2(0f, 20f), new Vector2(230f, 72f));
        Widgets.Image(clock, Widgets.Panel, Widgets.Ink.WithAlpha(0.8f), 0.4f);
        // The text and its panel are handed over separately, so the time can be written and the
        // whole clock hidden independently.
        run.gamePlayTime = Widgets.Label("Time", clock, "00:00:00", 38f, new Vector2(0.5f), new Vector2(0f, -2f), new Vector2(220f, 50f), Color.White, bold: true);
        run.TimeUi = clock;
        var alarm = Widgets.Label("Alarm", hud, "HURRY UP!", 34f, Top, new Vector2(0f, 100f), new Vector2(320f, 44f), Widgets.Warn, bold: true);
        alarm.Outline = Color.White;
        alarm.Object.AddComponent<Pulse>();
        // The last ten seconds beep while the alarm shows.
        var beeps = alarm.Object.AddComponent<Engine.Audio.AudioSource>();
        // The sound sits on the alarm's own object, so activating that object brings up the text,
        // the pulse and the looping beep together.
        beeps.Clip = Sounds.TimeAlarm;
        beeps.Loop = true;
        beeps.PlayOnCreate = true;
        // Switched off once all its parts are attached; the run manager turns it on through
        // timeAlarm.
        alarm.Object.SetActive(false);
        run.timeAlarm = alarm.Object;

        // Left of the ride HUD's own camera and upright buttons.
        Widgets.IconButton("Pause", hud, Icons.Pause, Widgets.Sky, TopRight, new Vector2(-236f, 28f), 80f, run.Pause);
        // Back to the last checkpoint: under the checkpoint count it belongs to, named in words, and far
        // from the ride HUD's upright button so the two are never mistaken for each other.
        w.Guard.ResetBtn = BackToCheckpoint(hud, new Vector2(24f, 218f), w.Guard.ResetOnLastCP);
    }

    /// <summary>
    /// Takes a standard button and restyles it: dark, smaller text without a shadow, moved aside
    /// for a round arrow badge.
    /// </summary>
    private static UiButton BackToCheckpoint(SceneObject hud, Vector2 offset, Action click)
    {
        var button = Widgets.Button("Reset", hud, "CHECKPOINT", Widgets.Accent, TopLeft, offset, new Vector2(196f, 58f), click);
        // Passing true includes inactive children in the search. First throws if the button has no
        // text, so this depends on Widgets.Button creating a label.
        var label = button.Object.GetComponentsInChildren<UiText>(true).First();
        label.Color = Widgets.Ink;
        label.Shadow = null;
        label.FontSize = 20f;
        // The label's centre moves to 98 + 22 = 120 of the button's 196, so it spans 50 to 190 and
        // clears the badge, which covers 8 to 48.
        label.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f), new Vector2(22f, -3f), new Vector2(140f, 40f));
        var badge = Widgets.Node("Back", button.Object, new Vector2(0f, 0.5f), new Vector2(8f, -3f), new Vector2(40f));
        // The badge and its icon lie over the button, so they must not catch pointer hits, or a
        // click on the arrow would miss the button.
        Widgets.Image(badge, Widgets.Round, Widgets.Ink).RaycastTarget = false;
        Widgets.Image(Widgets.Node("Icon", badge, new Vector2(0.5f), Vector2.Zero, new Vector2(24f)), Widgets.Icon(Icons.ArrowLeft), Widgets.Accent)
            .RaycastTarget = false;
        return button;

    }
}
