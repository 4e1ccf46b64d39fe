using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Run;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>The loading screen of the level run and of level selection: a dark screen with a pulsing title
/// and a bar that fills over the wait, hidden until its screen shows it.</summary>
internal static class LoadingScreen
{
    public static (SceneObject Loading, UiImage Title, LoadingBar Bar) Build()
    {
        var canvas = new SceneObject("LoadingCanvas");
        canvas.AddComponent<UiCanvas>().SortOrder = 10;
        var loading = Widgets.Cover("Loading", canvas);
        Widgets.Image(loading, null, FrontWidgets.Night);
        Widgets.Image(Widgets.Cover("Glow", loading), GamePlay.Vignette.Value, Pixels.Rgb(0x0a0e18).WithAlpha(0.9f)).Sliced = false;

        var title = Widgets.Image(Widgets.Node("Title", loading, new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(560f, 140f)), Titles.Loading, Color.White);
        title.PreserveAspect = true;
        title.Sliced = false;
        GamePlay.LoadingPulse(title.Object);

        var track = Widgets.Node("Progress", loading, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(640f, 36f));
        Widgets.Image(track, Widgets.Bar, new Color(1f, 1f, 1f, 0.25f), 1f);
        var fill = Widgets.Image(Widgets.Cover("Fill", track, 5f), null, Widgets.Accent);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var bar = track.AddComponent<LoadingBar>();
        bar.Fill = fill;
        loading.SetActive(false);
        return (loading, title, bar);
    }
}
