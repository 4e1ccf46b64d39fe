using System.Numerics;
using Moto.Engine.Core;

namespace Moto.Game.Actors;

/// <summary>Which axes a motion is measured along: the object's own or the world's.</summary>
public enum Space { Self, World }

/// <summary>A per-second amount with the space it is measured in.</summary>
public sealed class Vector3andSpace
{
    public Vector3 value;
    public Space space = Space.Self;
}

/// <summary>Moves and turns its object at a constant rate; with <see cref="ignoreTimescale"/> it keeps going while the game is paused.</summary>
public sealed class AutoMoveAndRotate : Component
{
    public Vector3andSpace moveUnitsPerSecond = new();
    public Vector3andSpace rotateDegreesPerSecond = new();
    public bool ignoreTimescale;

    private float _lastRealTime;

    protected override void OnStart() => _lastRealTime = GameTime.RealTime;

    protected override void OnFrame()
    {
        float dt = GameTime.DeltaTime;
        if (ignoreTimescale) dt = GameTime.RealTime - _lastRealTime;
        _lastRealTime = GameTime.RealTime;
        Transform.Translate(moveUnitsPerSecond.value * dt, moveUnitsPerSecond.space == Space.World);
        Transform.Rotate(rotateDegreesPerSecond.value * dt, rotateDegreesPerSecond.space == Space.World);
    }
}
