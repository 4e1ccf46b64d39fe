using System.Numerics;
using Moto.Engine.Core;

namespace Moto.Engine.Physics;

/// <summary>
/// Turns the overlaps seen in each step into enter / stay / exit hooks, once per pair of colliders.
/// Pairs whose bodies are all asleep keep their state without hooks.
/// </summary>
internal sealed class ContactTracker
{
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public bool Trigger, Entered;
        public int SeenStep;
        public readonly Collision ForA = new(), ForB = new();
    }

    // Room for more pairs at once than a level shows (the bike and a thrown rider among coins and
    // gates), made with the world: a new pair in play allocates nothing.
    private const int Capacity = 64;
    private readonly Dictionary<ulong, Pair> _pairs = new(Capacity);
    private readonly Stack<Pair> _pool = new(Capacity);
    private readonly List<ulong> _ended = new(Capacity);
    private int _step;

    public ContactTracker()
    {
        for (int i = 0; i < Capacity; i++) _pool.Push(new Pair());
    }

    public void BeginStep() => _step++;

    /// <summary>Records an overlap found by the solver this step; normal points from a to b.</summary>
    public void Report(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normal = -normal;
            relativeVelocity = -relativeVelocity;
        }
        ulong key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
            pair.A = a;
            pair.B = b;
            pair.Entered = false;
            _pairs[key] = pair;
        }
        pair.Trigger = trigger;
        pair.SeenStep = _step;
        // Each side sees the other collider and a normal pointing toward itself.
        pair.ForA.Collider = b; pair.ForA.Point = point; pair.ForA.Normal = -normal; pair.ForA.RelativeVelocity = relativeVelocity;
        pair.ForB.Collider = a; pair.ForB.Point = point; pair.ForB.Normal = normal; pair.ForB.RelativeVelocity = -relativeVelocity;
    }

    public void Dispatch()
    {
        foreach (var (key, pair) in _pairs)
        {
            if (!pair.A.Registered || !pair.B.Registered)
            {
                _ended.Add(key);
                continue;
            }
            if (pair.SeenStep != _step)
            {
                if (Asleep(pair.A) && Asleep(pair.B)) { pair.SeenStep = _step; continue; }
                if (pair.Entered) Raise(pair, Phase.Exit);
                _ended.Add(key);
                continue;
            }
            Raise(pair, pair.Entered ? Phase.Stay : Phase.Enter);
            pair.Entered = true;
        }
        foreach (var key in _ended)
        {
            if (_pairs.Remove(key, out var pair))
            {
                pair.A = pair.B = null!;
                pair.ForA.Collider = pair.ForB.Collider = null!;
                _pool.Push(pair);
            }
        }
        _ended.Clear();
    }

    /// <summary>Appends the contacts of the last step (point, normal toward the second collider, trigger flag).</summary>
    public void CopyCurrent(List<(Vector3 Point, Vector3 Normal, bool Trigger)> into)
    {
        foreach (var pair in _pairs.Values)
            if (pair.SeenStep == _step) into.Add((pair.ForB.Point, pair.ForB.Normal, pair.Trigger));
    }

    /// <summary>Drops every pair without hooks (world teardown).</summary>
    public void Clear() => _pairs.Clear();

    private static bool Asleep(Collider c) => c.AttachedBody is not { Sim: { } sim } || !sim.IsActive;

    private enum Phase { Enter, Stay, Exit }

    private static void Raise(Pair pair, Phase phase)
    {
        RaiseSide(pair.A, pair.B, pair.ForA, pair.Trigger, phase);
        RaiseSide(pair.B, pair.A, pair.ForB, pair.Trigger, phase);
    }

    private static void RaiseSide(Collider self, Collider other, Collision collision, bool trigger, Phase phase)
    {
        RaiseOn(self.Object, other, collision, trigger, phase);
        var bodyObject = self.AttachedBody?.Object;
        if (bodyObject != null && bodyObject != self.Object) RaiseOn(bodyObject, other, collision, trigger, phase);
    }

    private static void RaiseOn(SceneObject target, Collider other, Collision collision, bool trigger, Phase phase)
    {
        if (target.IsDestroyed || target.IsDestroying) return;
        var comps = target.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Hooks & HookSet.Contacts) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: if (trigger) c.OnTriggerEnter(other); else c.OnCollisionEnter(collision); break;
                    case Phase.Stay: if (trigger) c.OnTriggerStay(other); else c.OnCollisionStay(collision); break;
                    case Phase.Exit: if (trigger) c.OnTriggerExit(other); else c.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(c, e);
            }
        }
    }
}
