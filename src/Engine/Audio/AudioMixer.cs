namespace Moto.Engine.Audio;

/// <summary>
/// A tree of groups, each with a volume in decibels, and named parameters exposed on group volumes.
/// Sources routed to a group are scaled by the gain of the group and of every group above it.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AudioMixerGroup Group, float DefaultDb)> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master.Name, Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IEnumerable<AudioMixerGroup> Groups => _groups.Values;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (_groups.ContainsKey(name)) throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'", nameof(name));
        if (parent != null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(name, group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Exposes the volume of <paramref name="group"/> under <paramref name="parameter"/>.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer", nameof(group));
        _exposed[parameter] = (group, group.VolumeDb);
    }

    public bool HasParameter(string parameter) => _exposed.ContainsKey(parameter);

    /// <summary>Sets an exposed parameter in decibels; false (and no change) when no such parameter exists.</summary>
    public bool SetFloat(string parameter, float valueDb)
    {
        if (!_exposed.TryGetValue(parameter, out var p) || float.IsNaN(valueDb)) return false;
        p.Group.VolumeDb = valueDb;
        return true;
    }

    public bool GetFloat(string parameter, out float valueDb)
    {
        if (_exposed.TryGetValue(parameter, out var p))
        {
            valueDb = p.Group.VolumeDb;
            return true;
        }
        valueDb = 0f;
        return false;
    }

    /// <summary>Puts an exposed parameter back to the value it had when it was exposed.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_exposed.TryGetValue(parameter, out var p)) return false;
        p.Group.VolumeDb = p.DefaultDb;
        return true;
    }

    /// <summary>Linear gain of a level in decibels; −80 dB and below is silence.</summary>
    public static float DecibelsToGain(float db) =>
        db <= Decibels.Silence ? 0f : MathF.Pow(10f, MathF.Min(db, Decibels.Max) / 20f);
}

public static class Decibels
{
    public const float Silence = -80f;
    /// <summary>Boosts are capped here so a stray slider value cannot blow the speakers.</summary>
    public const float Max = 20f;
}

public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public float VolumeDb { get; set; }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g != null && gain > 0f; g = g.Parent) gain *= AudioMixer.DecibelsToGain(g.VolumeDb);
            return gain;
        }
    }
}
