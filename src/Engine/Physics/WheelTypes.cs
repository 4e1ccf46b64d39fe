using System.Numerics;

namespace Moto.Engine.Physics;

/// <summary>
/// Suspension of a physics wheel: spring (N/m), damper (N·s/m), and the point of the travel where the
/// spring is relaxed (0 = at full extension, 1 = at full compression).
/// </summary>
public readonly record struct Suspension(float Spring, float Damper, float TargetPosition);

/// <summary>
/// Tyre grip against slip: rises linearly to the extremum, eases down to the asymptote, stays there.
/// The force is the curve's value × <see cref="Stiffness"/> × the wheel's load.
/// </summary>
public readonly record struct FrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness)
{
    public static readonly FrictionCurve DefaultForward = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static readonly FrictionCurve DefaultSideways = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Curve value (without stiffness) at a slip of any sign.</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (s <= ExtremumSlip) return ExtremumSlip > 0f ? ExtremumValue * s / ExtremumSlip : ExtremumValue;
        if (s >= AsymptoteSlip) return AsymptoteValue;
        float t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        t = t * t * (3f - 2f * t);
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
    }
}

/// <summary>Where a physics wheel touches the ground, and how its tyre slips there.</summary>
/// <param name="ForwardSlip">Positive when the tyre turns faster than the ground passes (driving), negative when braking.</param>
/// <param name="SidewaysSlip">Positive when the contact slides toward the wheel's right.</param>
/// <param name="Force">Suspension force (the tyre's load), newtons.</param>
public readonly record struct WheelHit(Vector3 Point, Vector3 Normal, Collider Collider, float ForwardSlip, float SidewaysSlip, float Force, Vector3 ForwardDir, Vector3 SidewaysDir);
