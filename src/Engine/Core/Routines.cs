/*
 * Runs component routines written as iterators, on the caller's thread. RoutineRunner.Start steps
 * a new routine at once up to its first wait, and Advance later resumes those whose CanResume
 * finds the wait over. Step records what was yielded, while a nested iterator goes on a stack and
 * runs within the same step. Stopping or finishing only sets IsDone; Compact drops such routines
 * from the list.
 */
using System.Collections;
using Moto.Engine.Diagnostics;

namespace Moto.Engine.Core;

/// <summary>What a timed routine yields to wait. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Waits scaled seconds: frozen while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new ScaledWait(seconds);

    /// <summary>Waits real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealWait(seconds);

    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    public static readonly Wait? NextFrame = null;

    internal abstract void Begin(TimeState time);
    internal abstract bool IsOver(TimeState time);

    private sealed class ScaledWait(float seconds) : Wait
    {
        /// <summary>
        /// A deadline on the scaled clock, kept in the wait itself: yielding the same instance
        /// again restarts it.
        /// </summary>
        private float _until;
        internal override void Begin(TimeState time) => _until = time.Now + seconds;
        /// <summary>
        /// The slack keeps rounding in the summed clock from costing a frame: with _until at 1, a
        /// time of 0.999995 is enough.
        /// </summary>
        internal override bool IsOver(TimeState time) => time.Now >= _until - 1e-5f;
    }

    private sealed class RealWait(float seconds) : Wait
    {
        private float _until;
        internal override void Begin(TimeState time) => _until = time.RealTime + seconds;
        /// <summary>
        /// RealTime stands still in covered frames, so this wait pauses there, though not at a time
        /// scale of 0.
        /// </summary>
        internal override bool IsOver(TimeState time) => time.RealTime >= _until - 1e-5f;
    }

    private sealed class ConditionWait(Func<bool> condition) : Wait
    {
        internal override void Begin(TimeState time) { }
        internal override bool IsOver(TimeState time) => condition();
    }
}

/// <summary>A running timed routine. Stops when its object is deactivated or destroyed, or when stopped.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private Wait? _wait;
    private Routine? _waitingFor;
    /// <summary>
    /// FrameCount rises at the end of a frame. A yield inside frame 10 stores 10 and resumes in 11
    /// at the earliest; one made after that frame, when the count is already 11, also stores 10 and
    /// may resume in 11.
    /// </summary>
    private int _yieldFrame;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    /// <summary>
    /// Sets a flag and leaves the runner's list alone, so a routine can be stopped from within its
    /// own step.
    /// </summary>
    public void Stop() => IsDone = true;

    /// <summary>Runs steps until the next wait; false once finished.</summary>
    internal void Step(TimeState time)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(Owner, e);
                IsDone = true;
                return;
            }
            // The step may have stopped its own routine; what it yielded is then ignored.
            if (IsDone) return;
            if (!more)
            {
                // A finished nested iterator hands back to the one that yielded it without losing
                // a frame.
                _stack.Pop();
                if (_stack.Count == 0) { IsDone = true; return; }
                continue;
            }
            // A wait begun between frames may end in the very next frame.
            _yieldFrame = time.InFrame ? time.FrameCount : time.FrameCount - 1;
            _wait = null;
            _waitingFor = null;
            switch (top.Current)
            {
                case null:
                    return;
                case Wait w:
                    _wait = w;
                    w.Begin(time);
                    return;
                case Routine r:
                    _waitingFor = r;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                // An unknown yielded value acts like null.
                default:
                    return;
            }
        }
    }

    internal bool CanResume(TimeState time)
    {
        if (time.FrameCount <= _yieldFrame) return false;
        // A routine that was stopped or that threw is done too, so its waiter goes on.
        if (_waitingFor != null) return _waitingFor.IsDone;
        return _wait == null || _wait.IsOver(time);
    }
}

internal sealed class RoutineRunner(World world)
{
    private readonly List<Routine> _routines = new();

    public Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        if (!owner.Object.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Routine not started: '{owner.Object.Name}' is inactive");
            r.Stop();
            return r;
        }
        _routines.Add(r);
        r.Step(world.Time);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    public void Advance()
    {
        var time = world.Time;
        // Steps may start routines, which are appended past this count. Start has already stepped
        // them, so they wait for the next call.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.CanResume(time)) r.Step(time);
        }
        Compact();
    }

    public void Compact()
    {
        // Moves the survivors down in place, which keeps their start order, then cuts off the
        // tail.
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
            if (!_routines[i].IsDone) _routines[kept++] = _routines[i];
        if (kept < _routines.Count) _routines.RemoveRange(kept, _routines.Count - kept);
    }

    public int RunningCount => _routines.Count(r => !r.IsDone);
}
