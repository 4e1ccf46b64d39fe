using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Run;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

public static partial class GamePlay
{
    private static readonly string[] Tips =
    [
        "Tip: land with both wheels level and keep the throttle open.",
        "Tip: the reset button puts you back on the last checkpoint.",
        "Tip: slow down before tight turns, then power out of them.",
        "Tip: coins you collect are added to your cash at the finish.",
    ];

    /// <summary>The loading title fades up and down while the wait lasts.</summary>
    internal static void LoadingPulse(SceneObject title)
    {
        title.AddComponent<UiGroup>();
        title.AddComponent<Game.Actors.flasher>().speed = 0.8f;
    }

    /// <summary>The loading screen the level run shows before it moves on, with a bar that fills over the wait.</summary>
    private static void BuildLoading(gameManager run)
    {
        var canvas = new SceneObject("LoadingCanvas");
        canvas.AddComponent<UiCanvas>().SortOrder = 10;
        var loading = Widgets.Cover("Loading", canvas);
        Widgets.Image(loading, null, Pixels.Rgb(0x141b2d));
        Widgets.Image(Widgets.Cover("Glow", loading), Vignette.Value, Pixels.Rgb(0x0a0e18).WithAlpha(0.9f)).Sliced = false;

        var title = Widgets.Node("Title", loading, new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(560f, 140f));
        var image = Widgets.Image(title, Titles.Loading, Color.White);
        image.PreserveAspect = true;
        image.Sliced = false;
        LoadingPulse(title);
        run.LoadingTitile = image;
        run.LoadingAd = Titles.GetReady;

        var track = Widgets.Node("Progress", loading, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(640f, 36f));
        Widgets.Image(track, Widgets.Bar, new Color(1f, 1f, 1f, 0.25f), 1f);
        var fill = Widgets.Image(Widgets.Cover("Fill", track, 5f), null, Widgets.Accent);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        track.AddComponent<LoadingBar>().Fill = fill;

        int tip = Math.Abs(Engine.Preferences.Prefs.GetInt(Game.Foundation.PrefKeys.Level_Number)) % Tips.Length;
        Widgets.Label("Tip", loading, Tips[tip], 24f, new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(900f, 40f), new Color(1f, 1f, 1f, 0.8f));
        loading.SetActive(false);
        run.Loading = loading;
    }
}
