/*
 * Timed calls wait in one list: adding binds a method found by reflection to its owner, and each
 * advance runs the entries that are due. Cancelling only flags an entry, and the sweep ending an
 * advance removes it.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Moto.Engine.Diagnostics;

namespace Moto.Engine.Core;

/// <summary>Delayed and repeating calls of a component operation by name, on the scaled clock.</summary>
internal sealed class DelayedCalls(World world)
{
    /// <summary>
    /// A failed lookup is cached as null too, so an unknown name is logged on each request without
    /// another search.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Call;
        public float Due;
        /// <summary>
        /// Seconds between calls; zero or less means the entry runs once.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();

    public void Add(Component owner, string name, float delay, float rate)
    {
        var method = Methods.GetOrAdd((owner.GetType(), name), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method == null)
        {
            Log.Error($"{owner.GetType().Name} has no operation '{name}' to call");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        _entries.Add(new Entry { Owner = owner, Name = name, Call = call, Due = world.Time.Now + MathF.Max(0f, delay), Rate = rate });
    }

    public void Cancel(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsPending(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (name == null || e.Name == name)) return true;
        return false;
    }

    public void Advance()
    {
        if (_entries.Count == 0) return;
        float now = world.Time.Now;
        // Fixed before the loop, so a call added by a running operation waits for the next
        // advance, even with no delay.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed || e.Due > now + 1e-5f) continue;
            // Done before the call, so a one-time operation that throws is not run again. Repeats
            // step from the due time: due 1.0, rate 0.1, now 1.25 runs once and leaves 1.1.
            if (e.Rate > 0f) e.Due += e.Rate;
            else e.Cancelled = true;
            try { e.Call(); }
            catch (Exception ex) { Log.Exception(e.Owner, ex); }
        }
        _entries.RemoveAll(static e => e.Cancelled || e.Owner.IsDestroyed);
    }
}
