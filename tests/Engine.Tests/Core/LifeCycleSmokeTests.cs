/*
 * Walks quickly through the life of a component and of a scene. A Recorder lists its hooks and
 * routine steps in one sequence, which the first test compares after creation, after a frame and
 * after destruction. The second test swaps scenes and checks which objects are left. In both,
 * Destroy and Load are only requests, so a frame has to run before their results are checked.
 */
using System.Collections;
using Moto.Engine.Core;

namespace Moto.Engine.Tests.Core;

public class LifeCycleSmokeTests : WorldTest
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCreated() => Calls.Add("created");
        protected internal override void OnEnabled() => Calls.Add("enabled");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnPhysicsStep() => Calls.Add("step");
        protected internal override void OnFrame() => Calls.Add("frame");
        protected internal override void OnLateFrame() => Calls.Add("late");
        protected internal override void OnDisabled() => Calls.Add("disabled");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");

        public IEnumerator Count()
        {
            Calls.Add("r0");
            // The wait is far longer than the 0.021 s the test runs, so the routine is still
            // waiting when its object is destroyed.
            yield return Wait.Seconds(0.1f);
            Calls.Add("r1");
        }
    }

    [Fact]
    public void Hooks_run_in_loop_order_and_routines_start_synchronously()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(["created", "enabled"], r.Calls);
        r.StartRoutine(r.Count());
        Assert.Equal("r0", r.Calls[^1]);
        Runtime.Frame(0.02f);
        Assert.Equal(["created", "enabled", "r0", "start", "step", "frame", "late"], r.Calls);
        SceneObject.Destroy(o);
        // Even a frame too short for a physics step carries out the pending destroy, and it does
        // so after the frame's other hooks, which is why the two entries come last.
        Runtime.Frame(0.001f);
        Assert.Equal(["disabled", "destroyed"], r.Calls.TakeLast(2));
        Assert.DoesNotContain("r1", r.Calls);
    }

    [Fact]
    public void Scene_load_replaces_objects_but_keeps_survivors()
    {
        Recorder? inScene = null;
        Scenes.SetBuildList([
            new SceneEntry(0, "A", () => inScene = new SceneObject("x").AddComponent<Recorder>()),
            new SceneEntry(1, "B", () => new SceneObject("y")),
        ]);
        // Builds scene A at once, without a frame, which also fills inScene through the builder.
        Scenes.LoadNow(0);
        var keeper = new SceneObject("keeper");
        keeper.KeepAcrossScenes();
        string? loaded = null;
        Scenes.Loaded += (_, name) => loaded = name;
        Scenes.Load("B");
        Assert.Equal("A", Scenes.ActiveName);
        Runtime.Frame(Frame);
        Assert.Equal("B", Scenes.ActiveName);
        Assert.Equal("B", loaded);
        Assert.True(inScene!.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        // An unknown name leaves the current scene in place, even after a frame has run.
        Scenes.Load("missing");
        Runtime.Frame(Frame);
        Assert.Equal("B", Scenes.ActiveName);
    }
}
