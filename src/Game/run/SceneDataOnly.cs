using Moto.Engine.Core;
using Moto.Engine.UI;

namespace Moto.Game.Run;

// Components that only carry scene data; nothing in the game reads them to change play.

public sealed class CollisionScript : Component
{
    public bool once;
    public int HealthCounter = 3;
    public UiToggle[] Hearts = [];
}

public sealed class TurnAlert : Component
{
    public SceneObject? TurnCarrier;
}

public sealed class Point : Component
{
    public SceneObject? NextPoint;
    public SceneObject? Parent;
    public int MyIndex;
}

public sealed class TimeHandler : Component
{
    public static TimeHandler? instance { get; private set; }
}
