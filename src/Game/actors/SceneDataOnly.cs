using Moto.Engine.Core;

namespace Moto.Game.Actors;

// Components that only carry scene data; nothing in the game reads them to change play.

/// <summary>The demo's three prompts, held for the scene's designers.</summary>
public sealed class Tutorial : Component
{
    public SceneObject? tapToRace;
    public SceneObject? ReleaseToStop;
    public SceneObject? HereYouGo;
}

public sealed class controlHub : Component
{
    public float Vertical;
    public float Horizontal;
    public float VerticalMassShift;
    public float HorizontalMassShift;
    public bool ESPMode;
    public bool rearBrakeOn;
    public bool restartBike;
    public bool fullRestartBike;
    public bool reverse;
}

public sealed class CommonOnScreenControl : Component
{
}

/// <summary>A titled separator that scene tools draw above a field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SeparatorAttribute(string title = "") : Attribute
{
    public string title { get; } = title;
}
