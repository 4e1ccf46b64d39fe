using System.Numerics;
using Moto.Engine.Core;

namespace Moto.Engine.Physics;

/// <summary>The nearest solid surface a ray met.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Object.Transform;
    public RigidBody? Body => Collider.AttachedBody;
}

/// <summary>Scene-wide physics queries and settings of the running world.</summary>
public static class Physics
{
    /// <summary>Objects on this layer are invisible to ray casts with the default mask.</summary>
    public const int IgnoreRaysLayer = 2;
    /// <summary>Drivable ground.</summary>
    public const int GroundLayer = 8;
    public const int AllLayers = -1;
    public const int DefaultMask = ~(1 << IgnoreRaysLayer);

    private static PhysicsWorld World => Runtime.World.Module<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Casts a ray and reports the nearest non-trigger collider on a layer in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultMask) =>
        World.Raycast(origin, direction, maxDistance, layerMask, null, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultMask) =>
        World.Raycast(origin, direction, maxDistance, layerMask, null, out _);

    public static int LayerMask(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers) if (l is >= 0 and < 32) mask |= 1 << l;
        return mask;
    }
}
