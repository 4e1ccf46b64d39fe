namespace Moto.Engine.Preferences;

/// <summary>An in-memory key/value map with a change counter; persistence is added by subclasses.</summary>
public class PreferencesStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>Bumped on every write that changes a value.</summary>
    public long Version { get; private set; }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _floats.Remove(key);
        _ints[key] = value;
        Version++;
    }

    public void SetFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _ints.Remove(key);
        _floats[key] = value;
        Version++;
    }

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    protected void LoadFrom(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, float>> floats)
    {
        _ints.Clear();
        _floats.Clear();
        foreach (var kv in ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in floats) _floats[kv.Key] = kv.Value;
    }

    /// <summary>Called by the host after every frame; a persisting store saves here when something changed.</summary>
    public virtual void Flush() { }

    /// <summary>The files kept beside the preferences (in memory for this store).</summary>
    public virtual SideFiles Files { get; } = new();

    /// <summary>Called once on exit: a persisting store saves what is left before returning.</summary>
    public virtual void Close() { }
}
