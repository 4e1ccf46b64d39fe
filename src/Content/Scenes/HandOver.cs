/*
 * Builds a plain screen with a title, whose component fades it out over Seconds and then loads the
 * next scene by index.
 */
using System.Collections;
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>A short hand-over between the splash and the main menu (the rider store's Back lands here too): the title fades, then the menu.</summary>
public static class HandOver
{
    public const string Name = SceneNames.MainMenuHandOver;
    public const float Seconds = 0.4f;

    public static void Build()
    {
        var canvas = FrontWidgets.Screen("Canvas");
        Widgets.Image(Widgets.Cover("Background", canvas), null, FrontWidgets.Night);
        var title = Widgets.Label("Title", canvas, "MOTO STUNTS", 76f, new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(900f, 100f), Color.White, bold: true);
        canvas.AddComponent<FadeAndMoveOn>().Title = title;
    }

    private sealed class FadeAndMoveOn : Component
    {
        public UiText? Title;

        protected override void OnStart() => StartRoutine(Run());

        private IEnumerator Run()
        {
            // Counts frame time, so the fade lasts about 0.4 seconds at any frame rate; at t = 0.1
            // the alpha is 0.75, and it does not go below zero because the loop ends first.
            for (float t = 0f; t < Seconds; t += GameTime.DeltaTime)
            {
                if (Title != null) Title.Color = Color.White.WithAlpha(1f - t / Seconds);
                yield return null;
            }
            // Goes by position: the main menu has to stand right after this scene in the scene
            // order.
            Engine.Core.Scenes.Load(Engine.Core.Scenes.ActiveIndex + 1);
        }
    }
}
