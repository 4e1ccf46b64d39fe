using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>Stands in for the main menu until it is built: the level run's Menu button lands here, and Play rides again.</summary>
public static class MenuPlaceholder
{
    public const string Name = SceneNames.MainMenu;

    public static void Build()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        Widgets.Image(Widgets.Cover("Background", canvas), null, Pixels.Rgb(0x141b2d));
        Widgets.Label("Title", canvas, "MAIN MENU", 64f, new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(800f, 90f), Color.White, bold: true);
        Widgets.Button("Play", canvas, "PLAY", Widgets.Go, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(260f, 90f), () => Engine.Core.Scenes.Load(SceneNames.GamePlay));
    }
}
