using Moto.Engine.Diagnostics;

namespace Moto.Engine.Core;

/// <summary>One entry of the build list.</summary>
public sealed record SceneEntry(int Index, string Name, Action Build);

/// <summary>Which scene is active and which load is pending.</summary>
public sealed class SceneState
{
    public int ActiveIndex { get; internal set; } = -1;
    public string ActiveName { get; internal set; } = "";
    internal int Generation { get; set; }
    internal SceneEntry? Requested { get; set; }
    public event Action<int, string>? Loaded;

    internal void RaiseLoaded(SceneEntry entry)
    {
        if (Loaded == null) return;
        foreach (Action<int, string> handler in Loaded.GetInvocationList())
        {
            try { handler(entry.Index, entry.Name); }
            catch (Exception e) { Log.Error("Scene-loaded handler failed: " + e); }
        }
    }
}

/// <summary>The build list and the scene loader, for the running world. Loads happen at the end of the frame.</summary>
public static class Scenes
{
    private static List<SceneEntry> Entries => Runtime.World.BuildList;

    public static IReadOnlyList<SceneEntry> BuildList => Entries;

    public static void SetBuildList(IEnumerable<SceneEntry> entries)
    {
        Entries.Clear();
        Entries.AddRange(entries.OrderBy(e => e.Index));
    }

    public static int ActiveIndex => Runtime.World.Scene.ActiveIndex;
    public static string ActiveName => Runtime.World.Scene.ActiveName;
    public static int Count => Entries.Count;

    /// <summary>Raised after a scene is built, with its index and name; survivors subscribe to it.</summary>
    public static event Action<int, string>? Loaded
    {
        add => Runtime.World.Scene.Loaded += value;
        remove => Runtime.World.Scene.Loaded -= value;
    }

    public static SceneEntry? Find(int index) => Entries.FirstOrDefault(e => e.Index == index);
    public static SceneEntry? Find(string name) => Entries.FirstOrDefault(e => e.Name == name);

    /// <summary>Requests the scene with this build index at the end of the frame.</summary>
    public static void Load(int index)
    {
        var e = Find(index);
        if (e == null) { Log.Error($"Scene index {index} is not in the build list"); return; }
        Runtime.World.Scene.Requested = e;
    }

    public static void Load(string name)
    {
        var e = Find(name);
        if (e == null) { Log.Error($"Scene '{name}' is not in the build list"); return; }
        Runtime.World.Scene.Requested = e;
    }

    /// <summary>Loads at once (the host's first scene, tests).</summary>
    public static bool LoadNow(string name)
    {
        var e = Find(name);
        if (e == null) { Log.Error($"Scene '{name}' is not in the build list"); return false; }
        Runtime.World.LoadSceneNow(e);
        return true;
    }

    public static bool LoadNow(int index)
    {
        var e = Find(index);
        if (e == null) { Log.Error($"Scene index {index} is not in the build list"); return false; }
        Runtime.World.LoadSceneNow(e);
        return true;
    }

    public static bool IsLoadPending => Runtime.World.Scene.Requested != null;
}
