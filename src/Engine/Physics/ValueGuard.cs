using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;

namespace Moto.Engine.Physics;

/// <summary>
/// The checks on values given to a physics part (by scene data, or by a controller every step): a value
/// that is not a finite number is refused and the old one kept; a length or mass at or below
/// <see cref="Minimum"/> is raised to it; a negative amount becomes 0. Each part warns once for each
/// value it refuses or clamps, so a controller repeating a bad value does not flood the log.
/// </summary>
internal struct ValueGuard
{
    /// <summary>The smallest length, radius or mass a physics part takes.</summary>
    public const float Minimum = 0.001f;

    private HashSet<string>? _warned;

    public float Positive(Component part, float value, float old, string what)
    {
        if (!float.IsFinite(value)) return Refuse(part, what, value, old);
        if (value >= Minimum) return value;
        Warn(part, what, $"{what} {value} clamped to {Minimum}");
        return Minimum;
    }

    public float NonNegative(Component part, float value, float old, string what)
    {
        if (!float.IsFinite(value)) return Refuse(part, what, value, old);
        if (value >= 0f) return value;
        Warn(part, what, $"{what} {value} clamped to 0");
        return 0f;
    }

    public float Finite(Component part, float value, float old, string what) =>
        float.IsFinite(value) ? value : Refuse(part, what, value, old);

    /// <summary>True for a finite vector; otherwise warns (once) that it was refused.</summary>
    public bool Accept(Component part, Vector3 value, string what)
    {
        if (Mathx.IsFinite(value)) return true;
        Warn(part, what, $"refused non-finite {what} {value}");
        return false;
    }

    /// <summary>Warns about <paramref name="what"/> unless this part already did.</summary>
    public void Warn(Component part, string what, string text)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(what)) Log.Warning($"{part.GetType().Name} '{part.Name}': {text}");
    }

    private float Refuse(Component part, string what, float value, float old)
    {
        Warn(part, what, $"refused {what} {value}");
        return old;
    }
}
