/*
 * Each frame turns the object to face its current point, then moves it along its own forward, so
 * the rotation set first decides the direction of travel.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;

namespace Moto.Game.Actors;

/// <summary>Flies straight at each waypoint in turn, round and round.</summary>
public sealed class WayPoints : Component
{
    public SceneObject[] wayPoints = [];
    public Transform? thisTransform;
    /// <summary>Arrival radius.</summary>
    public float Stop = 1f;
    /// <summary>
    /// Must be a valid index when set from outside, because it is read before it is wrapped.
    /// </summary>
    public int wayPointIndex;
    public float rotationSpeed;
    public int speed = 10;

    protected override void OnStart() => thisTransform = Transform;

    protected override void OnFrame()
    {
        if (wayPoints.Length == 0 || thisTransform == null) return;
        var point = wayPoints[wayPointIndex].Transform.Position;
        if (Vector3.Distance(thisTransform.Position, point) < Stop)
        {
            // With three points, index 2 wraps to 0.
            wayPointIndex = (wayPointIndex + 1) % wayPoints.Length;
            point = wayPoints[wayPointIndex].Transform.Position;
        }
        var toPoint = point - thisTransform.Position;
        // Within 0.0001 units the offset gives no usable direction, so the previous heading stays.
        if (toPoint.LengthSquared() > 1e-8f) thisTransform.Rotation = Rotation.LookRotation(toPoint, Vector3.UnitY);
        thisTransform.Position += thisTransform.Forward * (speed * GameTime.DeltaTime);
    }
}
