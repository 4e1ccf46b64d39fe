using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;

namespace Moto.Game.Actors;

/// <summary>A sphere marking a place of the scene, seen in the physics view only.</summary>
public sealed class DrawGizmos : Component, IMarkerSource
{
    public Color Clr = Color.White;
    public float Radius = 0.5f;

    public void DrawMarkers(IMarkerPen pen) => pen.Sphere(Transform.Position, Radius, Clr);
}

/// <summary>A cube or sphere with a short ray along the object's forward, seen in the physics view only.</summary>
public sealed class GizmoObjects : Component, IMarkerSource
{
    public enum Shape { Cube = 0, Sphare = 1 }

    public Color GColor = Color.White;
    public float GSize = 1f;
    public Shape shape;

    public void DrawMarkers(IMarkerPen pen)
    {
        var at = Transform.Position;
        pen.Line(at, at + Transform.Forward * 0.5f, GColor);
        if (shape == Shape.Cube) pen.Box(at, Transform.Rotation, new Vector3(GSize), GColor);
        else pen.Sphere(at, GSize, GColor);
    }
}
