/*
 * Ties each scene's index to its name and to the Build that makes it, in one read-only list set up
 * once, when the class is initialised. Listing a scene here paints and builds nothing, because
 * each Build is handed over as a delegate for the holder of the entry to call.
 */
using Moto.Engine.Core;

namespace Moto.Content;

/// <summary>The scenes of the game, in build order. Add a scene: write its builder, add an entry here.</summary>
public static class BuildList
{
    /// <summary>
    /// The first eight entries take their index from SceneNames, so a change to a constant there
    /// carries through to here. The last four carry literal indices, 100 to 103, which have to be
    /// changed by hand.
    /// </summary>
    public static IReadOnlyList<SceneEntry> Scenes { get; } =
    [
        new SceneEntry(Game.Foundation.SceneNames.SplashIndex, Content.Scenes.SplashScreen.Name, Content.Scenes.SplashScreen.Build),
        new SceneEntry(Game.Foundation.SceneNames.MainMenuHandOverIndex, Content.Scenes.HandOver.Name, Content.Scenes.HandOver.Build),
        new SceneEntry(Game.Foundation.SceneNames.MainMenuIndex, Content.Scenes.MainMenuScreen.Name, Content.Scenes.MainMenuScreen.Build),
        new SceneEntry(Game.Foundation.SceneNames.ModeSelectionIndex, Content.Scenes.ModeSelectionScreen.Name, Content.Scenes.ModeSelectionScreen.Build),
        new SceneEntry(Game.Foundation.SceneNames.VehicleSelectionIndex, Content.Scenes.VehicleScreen.Name, Content.Scenes.VehicleScreen.Build),
        new SceneEntry(Game.Foundation.SceneNames.LevelSelectionIndex, Content.Scenes.LevelSelectionScreen.Name, Content.Scenes.LevelSelectionScreen.Build),
        new SceneEntry(Game.Foundation.SceneNames.GamePlayIndex, Content.Scenes.GamePlay.Name, Content.Scenes.GamePlay.Build),
        new SceneEntry(Game.Foundation.SceneNames.StoreIndex, Content.Scenes.StoreScreen.Name, Content.Scenes.StoreScreen.Build),
        new SceneEntry(100, Content.Scenes.Showcase.Name, Content.Scenes.Showcase.Build),
        new SceneEntry(101, Content.Scenes.PhysicsLab.Name, Content.Scenes.PhysicsLab.Build),
        new SceneEntry(102, Content.Scenes.TestTrack.Name, Content.Scenes.TestTrack.Build),
        new SceneEntry(103, Content.Scenes.Creatures.Name, Content.Scenes.Creatures.Build),
    ];
}
