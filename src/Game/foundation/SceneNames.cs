namespace Moto.Game.Foundation;

/// <summary>Scene names the game loads or compares against, and the build indices the flow relies on.</summary>
public static class SceneNames
{
    public const string Splash = "01_Splash";
    /// <summary>A short hand-over scene between the splash and the main menu; the rider store's Back loads it.</summary>
    public const string MainMenuHandOver = "MainMenu";
    public const string MainMenu = "02_MainMenu";
    public const string ModeSelection = "03_ModeSelection";
    public const string VehicleSelection = "04_VehicleSelection";
    /// <summary>Level selection; the rider store's Proceed loads it by this name.</summary>
    public const string LevelSelection = "LevelSelection";
    public const string GamePlay = "05_GamePlay";
    public const string Store = "07_Store";
    /// <summary>Compared by the music object to pick its gameplay clip; no scene carries it.</summary>
    public const string GamePlayMusicCompare = "06_GamePlay";

    public const int SplashIndex = 0;
    public const int MainMenuHandOverIndex = 1;
    public const int MainMenuIndex = 2;
    public const int ModeSelectionIndex = 3;
    public const int VehicleSelectionIndex = 4;
    public const int LevelSelectionIndex = 5;
    public const int GamePlayIndex = 6;
    public const int StoreIndex = 7;
}
