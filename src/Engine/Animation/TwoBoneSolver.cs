using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;

namespace Moto.Engine.Animation;

/// <summary>Analytic solver for a two-segment limb (thigh–shin–foot, upper arm–forearm–hand).</summary>
public static class TwoBoneSolver
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="middle"/> so that <paramref name="end"/> reaches
    /// <paramref name="target"/>, or points at it fully stretched when it is out of reach. The limb keeps
    /// the bend plane it already has; a straight limb bends toward <paramref name="bendHint"/>.
    /// </summary>
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, Vector3 bendHint)
    {
        Vector3 a = upper.Position, b = middle.Position, c = end.Position;
        float lenUpper = Vector3.Distance(a, b), lenLower = Vector3.Distance(b, c);
        if (lenUpper < 1e-5f || lenLower < 1e-5f) return;
        Vector3 toTarget = target - a;
        float dist = toTarget.Length();
        if (dist < 1e-5f) return;
        Vector3 dir = toTarget / dist;
        dist = Mathx.Clamp(dist, MathF.Abs(lenUpper - lenLower) + 1e-4f, lenUpper + lenLower - 1e-4f);

        // The knee or elbow keeps bending the way it does now, relative to the limb's current line.
        Vector3 bend = Mathx.ProjectOnPlane(b - a, Mathx.NormalizedOrZero(c - a));
        if (bend.LengthSquared() < 1e-8f) bend = bendHint;
        bend = Mathx.ProjectOnPlane(bend, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Mathx.ProjectOnPlane(Vector3.UnitY, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Mathx.ProjectOnPlane(Vector3.UnitX, dir);
        bend = Vector3.Normalize(bend);

        float cosA = Mathx.Clamp((lenUpper * lenUpper + dist * dist - lenLower * lenLower) / (2f * lenUpper * dist), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        Vector3 joint = a + dir * (cosA * lenUpper) + bend * (sinA * lenUpper);

        upper.Rotation = Rotation.FromTo(b - a, joint - a) * upper.Rotation;
        Vector3 endNow = end.Position, jointNow = middle.Position;
        Vector3 reach = a + dir * dist;
        middle.Rotation = Rotation.FromTo(endNow - jointNow, reach - jointNow) * middle.Rotation;
    }
}
