using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

public static partial class GamePlay
{
    private static readonly Vector2 TopLeft = new(0f, 0f), TopRight = new(1f, 0f), Top = new(0.5f, 0f), Bottom = new(0.5f, 1f);

    /// <summary>The in-ride HUD: level, coins, hearts, the level timer with its alarm, speed and gear, pause and reset.</summary>
    private static void BuildHud(Wiring w)
    {
        var run = w.Run;
        var canvas = new SceneObject("HudCanvas");
        canvas.AddComponent<UiCanvas>().SortOrder = 1;
        var hud = Widgets.Cover("Hud", canvas);
        run.hud = hud;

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
        var icons = new UiImage[Game.Run.RayCast.MaxHearts];
        for (int i = 0; i < icons.Length; i++)
            icons[i] = Widgets.Image(Widgets.Node("Heart " + (i + 1), hearts, new Vector2(0f, 0.5f), new Vector2(i * 50f, 0f), new Vector2(44f)),
                Widgets.Icon(Icons.Heart), Widgets.Warn);
        w.Guard.Hearts = icons;

        var clock = Widgets.Node("Timer", hud, Top, new Vector2(0f, 20f), new Vector2(230f, 72f));
        Widgets.Image(clock, Widgets.Panel, Widgets.Ink.WithAlpha(0.8f), 0.4f);
        run.gamePlayTime = Widgets.Label("Time", clock, "00:00:00", 38f, new Vector2(0.5f), new Vector2(0f, -2f), new Vector2(220f, 50f), Color.White, bold: true);
        run.TimeUi = clock;
        var alarm = Widgets.Label("Alarm", hud, "HURRY UP!", 34f, Top, new Vector2(0f, 100f), new Vector2(320f, 44f), Widgets.Warn, bold: true);
        alarm.Outline = Color.White;
        alarm.Object.AddComponent<Pulse>();
        alarm.Object.SetActive(false);
        run.timeAlarm = alarm.Object;

        Widgets.IconButton("Pause", hud, Icons.Pause, Widgets.Sky, TopRight, new Vector2(-24f, 20f), 76f, run.Pause);
        w.Guard.ResetBtn = Widgets.IconButton("Reset", hud, Icons.ArrowUp, Widgets.Accent, TopRight, new Vector2(-24f, 108f), 76f, w.Guard.ResetOnLastCP);

        var speed = Widgets.Node("Speed", hud, Bottom, new Vector2(0f, -22f), new Vector2(200f, 84f));
        Widgets.Image(speed, Widgets.Panel, Widgets.Ink.WithAlpha(0.7f), 0.4f);
        var ui = w.Camera.BikeUI;
        ui.speedText = Widgets.Label("Value", speed, "0", 44f, new Vector2(0.5f, 0f), new Vector2(-16f, 8f), new Vector2(120f, 50f), Color.White, bold: true);
        Widgets.Label("Unit", speed, "KM/H", 16f, new Vector2(0.5f, 1f), new Vector2(-16f, -8f), new Vector2(120f, 20f), Widgets.Accent, bold: true);
        ui.GearText = Widgets.Label("Gear", speed, "N", 34f, new Vector2(1f, 0.5f), new Vector2(-18f, -2f), new Vector2(44f, 50f), Color.White, bold: true);
    }

    /// <summary>The on-screen driving controls: steer on the left, throttle and brake on the right.</summary>
    private static void BuildControls(Wiring w)
    {
        var canvasObject = new SceneObject("ControlsCanvas");
        var canvas = canvasObject.AddComponent<UiCanvas>();
        canvas.SortOrder = 1;
        w.Run.ControlHuds = [canvas];
        var bike = w.Camera;
        var corner = new Vector2(0f, 1f);
        Widgets.Pad("SteerLeft", canvasObject, Icons.ArrowLeft, corner, new Vector2(30f, -30f), 120f, () => bike.BikeSteer(-1f), () => bike.BikeSteer(0f));
        Widgets.Pad("SteerRight", canvasObject, Icons.ArrowRight, corner, new Vector2(170f, -30f), 120f, () => bike.BikeSteer(1f), () => bike.BikeSteer(0f));
        corner = new Vector2(1f, 1f);
        Widgets.Pad("Throttle", canvasObject, Icons.ArrowUp, corner, new Vector2(-30f, -30f), 130f, () => bike.BikeAccelForward(1f), () => bike.BikeAccelForward(0f));
        Widgets.Pad("Brake", canvasObject, Icons.ArrowDown, corner, new Vector2(-180f, -30f), 110f, () => bike.BikeAccelBack(-1f), () => bike.BikeAccelBack(0f));
    }
}
