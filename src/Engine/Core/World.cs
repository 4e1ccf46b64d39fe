using Moto.Engine.Audio;
using Moto.Engine.Diagnostics;
using Moto.Engine.Hosting;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Engine.UserInput;

namespace Moto.Engine.Core;

/// <summary>
/// Everything that lives in the running game: objects, components, routines, calls, modules and
/// the clocks. One frame (<see cref="Frame"/>) runs:
/// 1 input; 2 physics steps (hooks, then modules' solve and contacts) while scaled time is owed;
/// 3 start hooks, then every-frame hooks; 4 routines, delayed calls, modules' after-update (tweens);
/// 5 animation, then inverse-kinematics hooks; 6 after-all-updates hooks; 7 present;
/// 8 end of frame: pending destroys, then a requested scene load.
/// While <see cref="Covered"/> says yes, a frame runs only input, the modules that run while covered, present and 8.
/// </summary>
public sealed class World
{
    public const float MaxFrameTime = 1f / 3f;

    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly HookRoster _onFrame = new(), _onLateFrame = new(), _onPhysicsStep = new(), _onInverseKinematics = new();
    private int _nextOrder;
    private readonly List<WorldModule> _modules = new();
    private readonly Dictionary<Type, WorldModule> _moduleByType = new();
    private readonly List<(SceneObject obj, float due)> _pendingObjectDestroys = new();
    private readonly List<Component> _pendingComponentDestroys = new();
    private readonly List<SceneObject> _building = new();
    private int _buildDepth;
    private int _pendingStarts;
    private bool _needsCompaction;
    private float _physicsOwed;

    internal World()
    {
        Routines = new RoutineRunner(this);
        Calls = new DelayedCalls(this);
    }

    public TimeState Time { get; } = new();
    public SceneState Scene { get; } = new();
    internal RoutineRunner Routines { get; }
    internal DelayedCalls Calls { get; }
    public bool InPhysicsStep { get; private set; }
    public bool IsBuilding => _buildDepth > 0;
    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<Component> AllComponents => _components;

    // The run's state behind the engine's static facades (Input, Prefs, Device, Probes, Scenes, HostSession,
    // AudioOutput): a new world starts all of it afresh, so one Runtime.Reset serves hosts, tests and benches.
    internal InputState Input { get; } = new();
    internal PreferencesStore Preferences { get; set; } = new();
    internal DeviceState Device { get; set; } = new();
    internal ProbeValues Probes { get; } = new();
    internal List<SceneEntry> BuildList { get; } = new();
    internal HostSession? Session { get; set; }
    internal IAudioOutput AudioOutput { get; set; } = NullAudioOutput.Instance;
    internal bool ReportedSilence { get; set; }

    /// <summary>Loop step 7: draws cameras, UI and overlays; pushes audio. Set by the windowed host.</summary>
    public Action? Present { get; set; }

    /// <summary>Something has the whole screen (a full-screen ad) and the game is paused behind it, as an app is
    /// behind another screen: no hooks, steps, routines, calls or game time until it says no again.</summary>
    public Func<bool>? Covered { get; set; }

    /// <summary>This frame runs covered (asked of <see cref="Covered"/> once, as the frame starts).</summary>
    public bool IsCovered { get; private set; }

    public T Module<T>() where T : WorldModule, new()
    {
        if (_moduleByType.TryGetValue(typeof(T), out var m)) return (T)m;
        var created = new T { World = this };
        _moduleByType[typeof(T)] = created;
        _modules.Add(created);
        return created;
    }

    public T? ModuleIfPresent<T>() where T : WorldModule =>
        _moduleByType.TryGetValue(typeof(T), out var m) ? (T)m : null;

    // ---------------------------------------------------------------- frame loop

    public void Frame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        realDelta = MathF.Min(realDelta, MaxFrameTime);
        IsCovered = Covered?.Invoke() == true;
        if (IsCovered)
        {
            CoveredFrame(realDelta);
            return;
        }
        Time.BeginFrame(realDelta);

        Input.Update(realDelta);

        _physicsOwed += Time.DeltaTime;
        float step = Time.StepTime;
        while (_physicsOwed >= step - 1e-6f && step > 0f)
        {
            _physicsOwed -= step;
            PhysicsStep(step);
        }

        RunPendingStarts();
        _onFrame.Run(static x => x.OnFrame());

        Routines.Advance();
        Calls.Advance();
        for (int i = 0; i < _modules.Count; i++) _modules[i].AfterUpdate(Time.DeltaTime);

        for (int i = 0; i < _modules.Count; i++) _modules[i].Animate(Time.DeltaTime);
        _onInverseKinematics.Run(static x => x.OnInverseKinematics(0));
        _onLateFrame.Run(static x => x.OnLateFrame());
        for (int i = 0; i < _modules.Count; i++) _modules[i].AfterLateUpdate(Time.DeltaTime);

        try { Present?.Invoke(); }
        catch (Exception e) { Log.Error("Present failed: " + e); }

        EndOfFrame();
        Time.EndFrame();
    }

    // The step time owed stays as it was: the game resumes where it paused, owing nothing for the pause.
    private void CoveredFrame(float realDelta)
    {
        Time.BeginCoveredFrame(realDelta);
        Input.Update(realDelta);
        for (int i = 0; i < _modules.Count; i++)
            if (_modules[i].RunsWhileCovered) _modules[i].AfterUpdate(0f);
        for (int i = 0; i < _modules.Count; i++)
            if (_modules[i].RunsWhileCovered) _modules[i].AfterLateUpdate(0f);
        try { Present?.Invoke(); }
        catch (Exception e) { Log.Error("Present failed: " + e); }
        // The network's event handlers may still destroy things or ask for a scene load.
        EndOfFrame();
        Time.EndFrame();
    }

    private void PhysicsStep(float step)
    {
        RunPendingStarts();
        InPhysicsStep = true;
        try
        {
            _onPhysicsStep.Run(static x => x.OnPhysicsStep());
            for (int i = 0; i < _modules.Count; i++)
            {
                try { _modules[i].PhysicsStep(step); }
                catch (Exception e) { Log.Error($"{_modules[i].GetType().Name} step failed: {e}"); }
            }
        }
        finally
        {
            InPhysicsStep = false;
        }
        Time.AfterPhysicsStep(step);
    }

    internal void RunPendingStarts()
    {
        // A start hook may enable more components, earlier in the list too: repeat until none are left.
        while (_pendingStarts > 0)
        {
            _pendingStarts = 0;
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (!c.Started && c.IsActiveAndEnabled && c.Created)
                {
                    c.Started = true;
                    Safe(c, static x => x.OnStart());
                }
            }
        }
    }

    internal static void Safe(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Log.Exception(c, e); }
    }

    private void EndOfFrame()
    {
        if (_pendingObjectDestroys.Count > 0)
        {
            float now = Time.Now;
            for (int i = 0; i < _pendingObjectDestroys.Count; i++)
            {
                var (obj, due) = _pendingObjectDestroys[i];
                if (due > now && !obj.IsDestroyed) continue;
                _pendingObjectDestroys.RemoveAt(i--);
                DestroyNow(obj);
            }
        }
        if (_pendingComponentDestroys.Count > 0)
        {
            foreach (var c in _pendingComponentDestroys) DestroyComponentNow(c);
            _pendingComponentDestroys.Clear();
        }
        if (Scene.Requested is { } entry)
        {
            Scene.Requested = null;
            LoadSceneNow(entry);
        }
        Compact();
    }

    private void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.IsDestroyed);
        Routines.Compact();
    }

    // ---------------------------------------------------------------- scenes

    internal void LoadSceneNow(SceneEntry entry)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.Transform.Parent == null && !o.Persistent) DestroyNow(o);
        }
        _pendingObjectDestroys.RemoveAll(static p => p.obj.IsDestroyed);
        Compact();
        Scene.ActiveIndex = entry.Index;
        Scene.ActiveName = entry.Name;
        Scene.Generation++;
        Probes.Clear();
        Time.ResetLevelClock();
        // The old scene's unspent step time would shift every step of the new one against its frames
        // (and could step it once before its first frame's hooks): a scene steps as from a fresh start.
        _physicsOwed = 0f;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        BeginBuild();
        try { entry.Build(); }
        catch (Exception e) { Log.Error($"Building scene '{entry.Name}' failed: {e}"); }
        finally { EndBuild(); }
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        Log.Info($"Scene loaded: {entry.Index} \"{entry.Name}\", built in {took.TotalMilliseconds:F0} ms");
        Scene.RaiseLoaded(entry);
    }

    // ---------------------------------------------------------------- building

    /// <summary>Objects created until the matching <see cref="EndBuild"/> get their hooks only then,
    /// so builders can fill in fields (scene data) before the creation hook runs.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) return;
        if (--_buildDepth > 0 || _building.Count == 0) return;
        var built = _building.ToArray();
        _building.Clear();
        var roots = new List<SceneObject>();
        foreach (var o in built)
            if (!o.IsDestroyed && (o.Transform.Parent is not { } p || !p.Object.PendingBuild)) roots.Add(o);
        foreach (var o in built) o.PendingBuild = false;
        // The whole batch is active before any hook runs, so creation hooks can find each other.
        foreach (var r in roots) MarkActive(r);
        foreach (var o in built)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count && o.ActiveInHierarchy && !o.IsDestroyed; i++) Activate(comps[i]);
        }
    }

    private static void MarkActive(SceneObject o)
    {
        var parent = o.Transform.Parent;
        o.SetActiveInHierarchy(o.ActiveSelf && (parent == null || parent.Object.ActiveInHierarchy));
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkActive(children[i].Object);
    }

    // ---------------------------------------------------------------- registration

    internal void Register(SceneObject o)
    {
        _objects.Add(o);
        o.SceneGeneration = Scene.Generation;
        if (_buildDepth > 0)
        {
            o.PendingBuild = true;
            _building.Add(o);
        }
    }

    internal void OnObjectCreated(SceneObject o) => RefreshActive(o);

    internal void OnComponentAdded(Component c)
    {
        c.Hooks = HookTable.For(c.GetType());
        c.Order = _nextOrder++;
        _components.Add(c);
        Relist(c);
        if (c.Object.ActiveInHierarchy) Activate(c);
    }

    internal void RefreshActive(SceneObject o)
    {
        if (o.PendingBuild || o.IsDestroyed) return;
        var parent = o.Transform.Parent;
        bool active = o.ActiveSelf && (parent == null || parent.Object.ActiveInHierarchy) && !(parent?.Object.PendingBuild ?? false);
        if (active == o.ActiveInHierarchy) return;
        o.SetActiveInHierarchy(active);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (active) Activate(comps[i]);
            else Deactivate(comps[i]);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshActive(children[i].Object);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            Safe(c, static x => x.OnCreated());
            if (!c.Object.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledHookRan) RunEnable(c);
    }

    private void RunEnable(Component c)
    {
        c.EnabledHookRan = true;
        Safe(c, static x => x.OnEnabled());
        if (!c.Started) _pendingStarts++;
    }

    private void Deactivate(Component c)
    {
        if (c.EnabledHookRan)
        {
            c.EnabledHookRan = false;
            Safe(c, static x => x.OnDisabled());
        }
        Routines.StopAll(c);
    }

    /// <summary>Puts the component on or takes it off the hook rosters after its enabled, active or destroyed state changed.</summary>
    internal void Relist(Component c)
    {
        bool live = (c.Hooks & HookSet.Loop) != 0 && c.Object != null && c.IsActiveAndEnabled;
        if (live == c.Listed) return;
        c.Listed = live;
        Relist(c, live, HookSet.Frame, _onFrame);
        Relist(c, live, HookSet.LateFrame, _onLateFrame);
        Relist(c, live, HookSet.PhysicsStep, _onPhysicsStep);
        Relist(c, live, HookSet.InverseKinematics, _onInverseKinematics);
    }

    private static void Relist(Component c, bool live, HookSet hook, HookRoster roster)
    {
        if ((c.Hooks & hook) == 0) return;
        if (live) roster.Add(c); else roster.Remove(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        Relist(c);
        if (!c.Created || !c.Object.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled)
        {
            if (!c.EnabledHookRan) RunEnable(c);
        }
        else if (c.EnabledHookRan)
        {
            c.EnabledHookRan = false;
            Safe(c, static x => x.OnDisabled());
        }
    }

    // ---------------------------------------------------------------- destruction

    internal void Destroy(SceneObject o, float delay)
    {
        if (delay <= 0f) o.IsDestroying = true;
        _pendingObjectDestroys.Add((o, Time.Now + MathF.Max(0f, delay)));
    }

    internal void Destroy(Component c)
    {
        if (!_pendingComponentDestroys.Contains(c)) _pendingComponentDestroys.Add(c);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Children first, so every hook still sees its parents.
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].Object);
        var comps = o.Components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponentNow(comps[i]);
        o.Transform.SetParent(null, true);
        o.IsDestroyed = true;
        o.SetActiveInHierarchy(false);
        _needsCompaction = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledHookRan && c.Object.ActiveInHierarchy)
        {
            c.EnabledHookRan = false;
            Safe(c, static x => x.OnDisabled());
        }
        if (c.Created) Safe(c, static x => x.OnDestroyed());
        Routines.StopAll(c);
        Calls.Cancel(c, null);
        for (int i = 0; i < _modules.Count; i++)
        {
            try { _modules[i].ComponentDestroyed(c); }
            catch (Exception e) { Log.Error($"{_modules[i].GetType().Name} cleanup failed: {e}"); }
        }
        c.IsDestroyed = true;
        Relist(c);
        c.Object.RemoveComponent(c);
        _needsCompaction = true;
    }

    internal void Shutdown()
    {
        foreach (var m in _modules)
        {
            try { m.Shutdown(); }
            catch (Exception e) { Log.Error($"{m.GetType().Name} shutdown failed: {e}"); }
        }
        // What is left to save is saved; the sound device closes.
        try { Preferences.Close(); }
        catch (Exception e) { Log.Error($"Closing the preferences failed: {e}"); }
        var output = AudioOutput;
        AudioOutput = NullAudioOutput.Instance;
        try { output.Close(); }
        catch (Exception e) { Log.Error($"Closing the sound device failed: {e}"); }
    }

    // ---------------------------------------------------------------- queries

    internal SceneObject? FindActive(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    internal List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    internal void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) into.Add(o);
    }

    internal SceneObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.Transform.Parent != null || o.Name != rootName) continue;
            if (slash < 0) return o;
            var found = o.Transform.Find(path[(slash + 1)..]);
            if (found != null) return found.Object;
        }
        return null;
    }

    internal T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.Object.ActiveInHierarchy) return t;
        return null;
    }
}
