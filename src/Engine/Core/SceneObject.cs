/*
 * Holds the state of one object in the running world and hands its lifecycle work to that world.
 * Construction registers the object, attaches a given parent, then has the world work out whether
 * it is active. Later changes of its own flag or its parent go through the same refresh, which
 * calls back into SetActiveInHierarchy. Component queries walk the object's own list, then the
 * Transform's links to children or parents. Destroy only queues the object; the world tears it
 * down later.
 */
using System.Numerics;

namespace Moto.Engine.Core;

/// <summary>A placed object of a scene: a transform, components, children, a name, tag and layer.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object in the running scene (under <paramref name="parent"/> when given).</summary>
    public SceneObject(string name, Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        // Registering comes before parenting because it sets PendingBuild while a build is open,
        // and RefreshActive then leaves the object alone until EndBuild.
        Runtime.World.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
        Runtime.World.OnObjectCreated(this);
    }

    public SceneObject(string name, SceneObject parent) : this(name, parent.Transform) { }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    /// <summary>Physics and rendering layer, 0–31.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Starts false and turns true once this object and all its ancestors are active; during a
    /// build it stays false until EndBuild.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Set while a destroy is pending until the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }
    /// <summary>Survives scene loads.</summary>
    public bool Persistent { get; private set; }
    internal bool Created { get; set; }
    /// <summary>
    /// Copied from the scene counter at registration; a load raises that counter before building,
    /// so the new scene's objects carry the new number.
    /// </summary>
    internal int SceneGeneration { get; set; }
    internal bool PendingBuild { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        // Under an inactive parent the combined state stays false, so only the flag changes and no
        // hooks run.
        Runtime.World.RefreshActive(this);
    }

    /// <summary>Keeps this object (a root) alive across scene loads.</summary>
    public void KeepAcrossScenes()
    {
        // A scene load checks Persistent on roots only, so a child would be destroyed along with
        // its parent.
        if (Transform.Parent != null) Transform.SetParent(null);
        Persistent = true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (c.Object != null) throw new InvalidOperationException("Component already attached");
        c.Object = this;
        _components.Add(c);
        // On an active object OnCreated runs inside this call, before AddComponent returns, so
        // fields set on the result come too late for it. Objects awaiting EndBuild get the hook
        // there.
        Runtime.World.OnComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface; the component attached first wins.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends without clearing the list, which lets CollectInChildren gather a whole tree into
        // one.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cuts off its whole branch, itself included.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.Children)
            child.Object.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores active state.
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame (or after a scaled delay).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        // The delay counts in scaled time: at Now 10 with delay 2, the object goes at the first
        // frame end where Now has reached 12, and a zero time scale holds it back.
        Runtime.World.Destroy(obj, delay);
    }

    /// <summary>
    /// Returns the first active match in creation order.
    /// </summary>
    public static SceneObject? Find(string name) => Runtime.World.FindActive(name);
    public static SceneObject? FindWithTag(string tag) => Runtime.World.FindWithTag(tag);
    public static List<SceneObject> FindAllWithTag(string tag) => Runtime.World.FindAllWithTag(tag);

    /// <summary>Adds the active objects with this tag to <paramref name="into"/>, without making a list.</summary>
    public static void FindAllWithTag(string tag, List<SceneObject> into) => Runtime.World.FindAllWithTag(tag, into);

    /// <summary>Finds an object by its path of names from a root, joined with '/'; inactive objects count.</summary>
    public static SceneObject? FindByPath(string path) => Runtime.World.FindByPath(path);

    public static T? FindComponent<T>() where T : class => Runtime.World.FindComponent<T>();

    internal void SetActiveInHierarchy(bool value)
    {
        if (ActiveInHierarchy == value) return;
        ActiveInHierarchy = value;
        var world = Runtime.World;
        // Updates the hook rosters only; the world runs the enabled and disabled hooks itself.
        for (int i = 0; i < _components.Count; i++) world.Relist(_components[i]);
    }

    internal void OnParentChanged() => Runtime.World.RefreshActive(this);

    public override string ToString() => Name;

    public static SceneObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        return o;
    }
}
