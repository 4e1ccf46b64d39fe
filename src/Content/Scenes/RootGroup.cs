using Moto.Engine.Core;

namespace Moto.Content.Scenes;

/// <summary>
/// Stands for a set of root objects that a builder made: hidden at build time, shown together when
/// this object is first shown. The roots stay roots, so their paths (HUD, dialogs) are the same
/// whichever content a scene holds beside them.
/// </summary>
internal sealed class RootGroup : Component
{
    public List<SceneObject> Roots = new();

    /// <summary>Runs <paramref name="build"/> and gathers the roots it made under a hidden group object.</summary>
    public static SceneObject Gather(string name, Action build)
    {
        var group = new SceneObject(name);
        group.SetActive(false);
        var objects = Runtime.World.Objects;
        int first = objects.Count;
        build();
        var roots = group.AddComponent<RootGroup>().Roots;
        for (int i = first; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Transform.Parent != null || !o.ActiveSelf || o.IsDestroyed) continue;
            o.SetActive(false);
            roots.Add(o);
        }
        return group;
    }

    protected override void OnEnabled()
    {
        foreach (var root in Roots) root.SetActive(true);
    }

    protected override void OnDisabled()
    {
        foreach (var root in Roots) root.SetActive(false);
    }
}
