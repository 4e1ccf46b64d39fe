using Moto.Engine.Core;

namespace Moto.Game.Foundation;

/// <summary>
/// The per-scene "instance" of a manager: it reads as empty once its component is destroyed or
/// belongs to a world that has been replaced, so the next scene's manager takes over.
/// </summary>
public struct SceneInstance<T> where T : Component
{
    private T? _value;
    private World? _world;

    public readonly T? Value => _value != null && !_value.IsDestroyed && ReferenceEquals(_world, Runtime.World) ? _value : null;

    public void Set(T value)
    {
        _value = value;
        _world = Runtime.World;
    }
}
