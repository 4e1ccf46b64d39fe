namespace Moto.Engine.Core;

/// <summary>
/// The components with one per-frame hook that are active and enabled right now, in the order they
/// were added. A level scene holds thousands of components, nearly all on switched-off objects (the
/// other levels, taken coins); walking all of them for each hook, several times a frame, cost a third
/// of a headless frame. A pass visits the components in order and sees the list change under it as
/// a walk of every component would: one switched on further along is still met, one switched off
/// before its turn is not (one added during the pass has not started, so it waits for the next).
/// </summary>
internal sealed class HookRoster
{
    private readonly List<Component> _live = new();
    // The index being visited while a pass runs, else -1; moved along with changes before it.
    private int _cursor = -1;

    public int Count => _live.Count;

    public void Add(Component c)
    {
        int i = _live.Count;
        // Nearly always a new component, last in order; a component switched on again goes back in its place.
        if (i > 0 && _live[i - 1].Order > c.Order) i = ~Find(c.Order);
        _live.Insert(i, c);
        if (_cursor >= 0 && i <= _cursor) _cursor++;
    }

    public void Remove(Component c)
    {
        int i = Find(c.Order);
        if (i < 0 || _live[i] != c) return; // not listed here (a component of a world since replaced)
        _live.RemoveAt(i);
        if (_cursor >= 0 && i <= _cursor) _cursor--;
    }

    /// <summary>Calls <paramref name="hook"/> on each listed component that has started.</summary>
    public void Run(Action<Component> hook)
    {
        if (_cursor >= 0) throw new InvalidOperationException("A hook pass is already running");
        try
        {
            for (_cursor = 0; _cursor < _live.Count; _cursor++)
            {
                var c = _live[_cursor];
                if (c.Started) World.Safe(c, hook);
            }
        }
        finally { _cursor = -1; }
    }

    private int Find(int order)
    {
        int lo = 0, hi = _live.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int at = _live[mid].Order;
            if (at == order) return mid;
            if (at < order) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }
}
