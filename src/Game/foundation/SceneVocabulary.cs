namespace Moto.Game.Foundation;

/// <summary>Tags the level run tests for.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string CheckPoint = "CP";
    public const string Finish = "Finish";
    public const string LevelComplete = "LevelComplete";
    public const string LevelFail = "LevelFail";
}

/// <summary>Names of trigger volumes that the level's trigger handler tells apart.</summary>
public static class TriggerNames
{
    public const string TaskUpdate = "TaskUpdate";
    public const string LevelComplete = "LevelComplete";
    public const string LevelFail = "LevelFail";
}

/// <summary>Physics layers with a meaning for the game.</summary>
public static class Layers
{
    /// <summary>Ray casts skip this layer.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Drivable ground; anything else under the bike counts as a hazard.</summary>
    public const int Ground = 8;
    /// <summary>Water and lava surfaces.</summary>
    public const int Hazard = 4;
}
