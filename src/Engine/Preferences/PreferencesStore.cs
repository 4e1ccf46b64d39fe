using System.Collections.Immutable;

namespace Moto.Engine.Preferences;

/// <summary>
/// An in-memory key/value map with a change counter; persistence is added by subclasses. The maps are
/// immutable values, so a saver can take the whole store in one step and write it on another thread
/// while the game goes on changing it.
/// </summary>
public class PreferencesStore
{
    private ImmutableDictionary<string, int> _ints = ImmutableDictionary.Create<string, int>(StringComparer.Ordinal);
    private ImmutableDictionary<string, float> _floats = ImmutableDictionary.Create<string, float>(StringComparer.Ordinal);

    /// <summary>Bumped on every write that changes a value.</summary>
    public long Version { get; private set; }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _floats = _floats.Remove(key);
        _ints = _ints.SetItem(key, value);
        Version++;
    }

    public void SetFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _ints = _ints.Remove(key);
        _floats = _floats.SetItem(key, value);
        Version++;
    }

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>The whole store as it stands: unchanged by later writes.</summary>
    protected PreferencesSnapshot Snapshot() => new(_ints, _floats, Version);

    protected void LoadFrom(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, float>> floats)
    {
        _ints = ImmutableDictionary.CreateRange(StringComparer.Ordinal, ints);
        _floats = ImmutableDictionary.CreateRange(StringComparer.Ordinal, floats.Where(kv => !_ints.ContainsKey(kv.Key)));
    }

    /// <summary>Called by the host after every frame; a persisting store saves here when something changed.</summary>
    public virtual void Flush() { }

    /// <summary>The files kept beside the preferences (in memory for this store).</summary>
    public virtual SideFiles Files { get; } = new();

    /// <summary>Called once on exit: a persisting store saves what is left before returning.</summary>
    public virtual void Close() { }
}

/// <summary>The store's values at one version.</summary>
public sealed record PreferencesSnapshot(IReadOnlyDictionary<string, int> Ints, IReadOnlyDictionary<string, float> Floats, long Version);
