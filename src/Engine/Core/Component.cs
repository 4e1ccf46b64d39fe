using System.Collections;
using Moto.Engine.Physics;

namespace Moto.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the overridden hooks at fixed moments
/// of the frame loop; see <see cref="Runtime"/> for their order.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.World.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;
    public bool IsDestroyed { get; internal set; }

    internal bool Created;
    internal bool Started;
    internal bool EnabledHookRan;
    internal HookSet Hooks;
    // Place among all components added to the world, and whether the hook rosters hold it.
    internal int Order;
    internal bool Listed;

    // Life-cycle hooks, in the order the engine first calls them.
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnInverseKinematics(int layer) { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    // Contact hooks, raised by the physics system after each step.
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(IContactCollider other) { }
    protected internal virtual void OnTriggerStay(IContactCollider other) { }
    protected internal virtual void OnTriggerExit(IContactCollider other) { }

    /// <summary>Raised on a character mover's own components when its move touches something.</summary>
    protected internal virtual void OnMoverHit(MoverHit hit) { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Starts a timed routine; it runs up to its first wait inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps) => Runtime.World.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Runtime.World.Routines.StopAll(this);

    /// <summary>Calls the named parameterless operation after <paramref name="delay"/> scaled seconds.</summary>
    public void CallLater(string operation, float delay) => Runtime.World.Calls.Add(this, operation, delay, -1f);

    /// <summary>Calls the named operation after <paramref name="delay"/>, then every <paramref name="rate"/> scaled seconds.</summary>
    public void CallRepeating(string operation, float delay, float rate) => Runtime.World.Calls.Add(this, operation, delay, rate);

    public void CancelCalls() => Runtime.World.Calls.Cancel(this, null);
    public void CancelCalls(string operation) => Runtime.World.Calls.Cancel(this, operation);
    public bool IsCallPending(string operation) => Runtime.World.Calls.IsPending(this, operation);
    public bool IsCallPending() => Runtime.World.Calls.IsPending(this, null);

    /// <summary>Removes this component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        Runtime.World.Destroy(component);
    }

    public static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);

    public override string ToString() => $"{Object?.Name}:{GetType().Name}";
}
