/*
 * Builds a clip key by key in rising time order and samples it by wrapping or clamping the time,
 * finding the keys around it and blending their poses into the caller's buffer.
 */
using Moto.Engine.Maths;

namespace Moto.Engine.Animation;

/// <summary>Key-framed poses sampled with linear blending; a clip with one key is a still pose.</summary>
public sealed class AnimationClip
{
    private readonly List<(float Time, Pose Pose)> _keys = new();

    public AnimationClip(string name, bool loop = true)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; }
    public float Length => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key; keys must come in time order.</summary>
    public AnimationClip Key(float time, Pose pose)
    {
        if (_keys.Count > 0 && time <= _keys[^1].Time) throw new ArgumentException($"Key at {time} s of clip '{Name}' is not after the previous one");
        _keys.Add((time, pose));
        return this;
    }

    public static AnimationClip Still(string name, Pose pose) => new AnimationClip(name).Key(0f, pose);

    public void Sample(float time, Pose into)
    {
        if (_keys.Count == 0) return;
        if (_keys.Count == 1 || Length <= 0f)
        {
            into.CopyFrom(_keys[0].Pose);
            return;
        }
        float t = Loop ? Mathx.Repeat(time, Length) : Mathx.Clamp(time, 0f, Length);
        // Finds the key that ends the segment: with keys at 0, 0.5 and 1, t = 0.7 stops at i = 2
        // and blends keys 1 and 2 by 0.4. The strict order enforced in Key keeps t1 - t0 above
        // zero.
        int i = 1;
        while (i < _keys.Count - 1 && _keys[i].Time < t) i++;
        var (t0, p0) = _keys[i - 1];
        var (t1, p1) = _keys[i];
        Pose.Blend(p0, p1, (t - t0) / (t1 - t0), into);
    }
}
