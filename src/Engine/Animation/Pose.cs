using System.Numerics;

namespace Moto.Engine.Animation;

/// <summary>
/// A humanoid pose: for each bone an Euler offset (degrees) on top of the bone's rest rotation,
/// and a shift of the hips from their rest position.
/// </summary>
public sealed class Pose
{
    public readonly Vector3[] Angles = new Vector3[HumanBones.Count];
    public Vector3 HipsOffset;

    public Pose Set(HumanBone bone, float x, float y = 0f, float z = 0f)
    {
        Angles[(int)bone] = new Vector3(x, y, z);
        return this;
    }

    public Pose Shift(Vector3 hipsOffset)
    {
        HipsOffset = hipsOffset;
        return this;
    }

    public Pose Copy()
    {
        var p = new Pose { HipsOffset = HipsOffset };
        Array.Copy(Angles, p.Angles, Angles.Length);
        return p;
    }

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Angles, Angles, Angles.Length);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>into = a + (b − a)·t, without clamping t (blend trees extrapolate nothing, callers clamp).</summary>
    public static void Blend(Pose a, Pose b, float t, Pose into)
    {
        for (int i = 0; i < HumanBones.Count; i++) into.Angles[i] = Vector3.Lerp(a.Angles[i], b.Angles[i], t);
        into.HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t);
    }
}
