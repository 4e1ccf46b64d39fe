using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;

namespace Moto.Game.Bike;

/// <summary>Holds an orbit pitch inside its limit; the orbit itself is driven by whoever sets <see cref="rotation"/>.</summary>
public sealed class CameraMouseOrbit : Component
{
    public const string xAxis = "Mouse X";
    public const string yAxis = "Mouse Y";

    public float sensitivity = 2f;
    public float yRotationLimit = 88f;
    public Vector2 rotation;

    public float Sensitivity
    {
        get => sensitivity;
        set => sensitivity = value;
    }

    protected override void OnFrame() => rotation.Y = Mathx.Clamp(rotation.Y, -yRotationLimit, yRotationLimit);
}
