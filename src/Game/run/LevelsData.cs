using Moto.Engine.Core;

namespace Moto.Game.Run;

/// <summary>Per-level record of the gameplay scene.</summary>
public sealed class LevelsData
{
    /// <summary>The level has a countdown timer.</summary>
    public bool IfLevelConsistTime;
    /// <summary>The timer's starting value, in seconds.</summary>
    public float LevelsTime;
    /// <summary>The level's content; replaced at start by child i of the active mode's level container.</summary>
    public SceneObject? Levels;
    /// <summary>The player's start pose; replaced at start by child i of the active mode's position container.</summary>
    public SceneObject? LevelsPosition;
    /// <summary>Parent whose children, in order, are the level's checkpoints.</summary>
    public SceneObject? CheckPointContainer;
    public SceneObject? StartPointContainer;
    public SceneObject? FinishPointContainer;
}
