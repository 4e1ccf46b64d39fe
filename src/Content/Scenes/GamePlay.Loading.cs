using System.Numerics;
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
        "Tip: G sets the bike upright; CHECKPOINT takes you back to the last one.",
        "Tip: slow down before tight turns, then power out of them.",
        "Tip: coins you collect are added to your cash at the finish.",
    ];

    /// <summary>The loading title fades up and down while the wait lasts.</summary>
    internal static void LoadingPulse(SceneObject title)
    {
        title.AddComponent<UiGroup>();
        title.AddComponent<Game.Actors.flasher>().speed = 0.8f;
    }

    /// <summary>The loading screen the level run shows before it moves on, with a tip under the bar.</summary>
    private static void BuildLoading(gameManager run)
    {
        var (loading, title, _) = LoadingScreen.Build();
        run.LoadingTitile = title;
        run.LoadingAd = Titles.GetReady;
        int tip = Math.Abs(Engine.Preferences.Prefs.GetInt(Game.Foundation.PrefKeys.Level_Number)) % Tips.Length;
        Widgets.Label("Tip", loading, Tips[tip], 24f, new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(900f, 40f), new Color(1f, 1f, 1f, 0.8f));
        run.Loading = loading;
    }
}
