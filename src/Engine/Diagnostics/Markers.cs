using System.Numerics;
using Moto.Engine.Maths;

namespace Moto.Engine.Diagnostics;

/// <summary>Draws editor-style markers: lines, wire spheres and wire boxes in world space.</summary>
public interface IMarkerPen
{
    void Line(Vector3 from, Vector3 to, Color color);
    void Sphere(Vector3 centre, float radius, Color color);
    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    void Box(Vector3 centre, Quaternion rotation, Vector3 size, Color color);
}

/// <summary>A component that shows markers in the physics view (F4); they have no effect on the game.</summary>
public interface IMarkerSource
{
    void DrawMarkers(IMarkerPen pen);
}
