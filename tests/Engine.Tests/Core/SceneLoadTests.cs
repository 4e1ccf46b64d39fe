/*
 * Checks when a scene load takes effect and what it carries over. The constructor makes "First"
 * the active scene before each test, holding an object named "old". Tests then request another
 * scene, run a frame so the load can happen, and inspect the static journal, the probes or the
 * step counts. LoadNow switches at once, while Load waits for the end of the frame.
 */
using System.Collections;
using Moto.Engine.Core;

namespace Moto.Engine.Tests.Core;

public class SceneLoadTests : WorldTest
{
    private sealed class Journaled : Component
    {
        /// <summary>
        /// Static because the scene builders create the components themselves, so tests have no
        /// instance to hand a list to. All instances share it, and Name tells their entries apart.
        /// </summary>
        public static readonly List<string> Journal = new();
        protected internal override void OnCreated() => Journal.Add($"{Name}.created");
        protected internal override void OnEnabled() => Journal.Add($"{Name}.enabled");
        protected internal override void OnStart() => Journal.Add($"{Name}.start");
        protected internal override void OnDestroyed() => Journal.Add($"{Name}.destroyed");

        public IEnumerator Forever()
        {
            while (true)
            {
                Journal.Add($"{Name}.tick");
                yield return null;
            }
        }
    }

    public SceneLoadTests()
    {
        // xUnit makes a new instance of the class for each test, but the static journal lives on,
        // so it must be emptied here.
        Journaled.Journal.Clear();
        Scenes.SetBuildList([
            new SceneEntry(0, "First", () => new SceneObject("old").AddComponent<Journaled>()),
            new SceneEntry(1, "Second", () => new SceneObject("new").AddComponent<Journaled>()),
        ]);
        Scenes.LoadNow("First");
    }

    [Fact]
    public void A_load_waits_for_the_end_of_the_frame_then_replaces_the_scene_in_the_documented_order()
    {
        var keeper = new SceneObject("keeper").AddComponent<Journaled>();
        keeper.Object.KeepAcrossScenes();
        Scenes.Loaded += (index, name) => Journaled.Journal.Add($"loaded {index} {name}");
        // Lets "old" and the keeper get their start hooks out of the way, so that these don't turn
        // up in the journal of the load.
        Frames(2);
        var old = SceneObject.Find("old")!.GetComponent<Journaled>()!;
        old.StartRoutine(old.Forever());
        Journaled.Journal.Clear();

        var requester = new SceneObject("requester").AddComponent<LoadOnFrame>();
        requester.Target = "Second";
        Runtime.Frame(Frame);

        // The request was made in OnFrame, and the old scene was still active right after it. The
        // "old.tick" entry below shows that the rest of the frame, routines included, still ran
        // for the old scene.
        Assert.True(requester.SawOldSceneAfterRequest);
        Assert.Equal("Second", Scenes.ActiveName);
        Assert.Equal(1, Scenes.ActiveIndex);
        Assert.Equal(
            ["old.tick", "old.destroyed", "new.created", "new.enabled", "loaded 1 Second"],
            Journaled.Journal);
        Assert.True(old.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        // The new scene's clock starts at zero at the end of the loading frame. Its start hook
        // waits for the next frame, whose time is the first to be counted.
        Assert.Equal(0f, GameTime.SinceLevelLoad);

        Journaled.Journal.Clear();
        Runtime.Frame(Frame);
        Assert.Equal(["new.start"], Journaled.Journal);
        Assert.Equal(Frame, GameTime.SinceLevelLoad, 5);
    }

    private sealed class LoadOnFrame : Component
    {
        public string Target = "";
        public bool SawOldSceneAfterRequest;

        protected internal override void OnFrame()
        {
            Scenes.Load(Target);
            SawOldSceneAfterRequest = Scenes.ActiveName != Target;
        }
    }

    [Theory]
    [InlineData("Missing", "Scene 'Missing' is not in the build list")]
    [InlineData("7", "Scene index 7 is not in the build list")]
    public void An_unknown_scene_is_logged_and_the_current_scene_stays(string target, string logged)
    {
        // Numeric text goes to the overload that takes an index, so both forms of request and both
        // messages are covered.
        if (int.TryParse(target, out int index)) Scenes.Load(index);
        else Scenes.Load(target);
        Frames(1);

        Assert.Equal("First", Scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("old"));
        Assert.True(Diagnostics.Log.Contains(logged, Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_load_clears_the_probes_of_the_scene_that_is_gone_and_keeps_what_the_new_one_publishes_and_the_kept_levels()
    {
        Diagnostics.Probes.Set("run.state", "Pause");
        Diagnostics.Probes.Set("run.coins", 7);
        Diagnostics.Probes.KeepLevel();
        // The new list holds just "Menu"; the active scene stays loaded although it is no longer
        // listed. The probe is set inside the builder, so it survives only if the old probes are
        // cleared before the builder runs.
        Scenes.SetBuildList([new SceneEntry(2, "Menu", () => Diagnostics.Probes.Set("menu.open", true))]);
        Scenes.Load("Menu");
        Frames(1);

        Assert.Null(Diagnostics.Probes.Text("run.state"));
        Assert.Null(Diagnostics.Probes.Number("run.coins"));
        // A true value reads back as the number 1.
        Assert.Equal(1, Diagnostics.Probes.Number("menu.open"));
        var kept = Assert.Single(Diagnostics.Probes.Levels);
        Assert.Equal([new("run.coins", 7.0)], kept.Numbers);
        Assert.Equal([new("run.state", "Pause")], kept.Texts);
    }

    private sealed class StepCounter : Component
    {
        public readonly List<int> StepsPerFrame = new();
        private int _steps;
        protected internal override void OnPhysicsStep() => _steps++;
        protected internal override void OnLateFrame()
        {
            // Late hooks run after the frame's physics steps, so the tally is complete here and
            // can start again from zero for the next frame.
            StepsPerFrame.Add(_steps);
            _steps = 0;
        }
    }

    /// <summary>
    /// With 4 old frames the load comes at the end of the fifth, at 5/60 = 0.0833 s: four steps of
    /// 0.02 s and 0.0033 s over. Carried into the new scene, that rest would make its first frame
    /// reach 0.02 s and step, where a fresh start has only 0.0167 s and does not.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_loaded_scene_steps_on_the_frames_of_a_fresh_start_whatever_step_time_the_last_scene_left_unspent(int oldFrames)
    {
        var fresh = StepsPerFrameAfterLoad(() => Scenes.LoadNow("Counted"));
        // The second run needs a clean world too, or it would inherit time from the first.
        ResetWorld();
        var loaded = StepsPerFrameAfterLoad(() =>
        {
            Scenes.LoadNow("First");
            Frames(oldFrames);
            Scenes.Load("Counted");
            Frames(1);
        });
        Assert.Equal(fresh, loaded);
    }

    private List<int> StepsPerFrameAfterLoad(Action load)
    {
        // Set on each call, because ResetWorld empties the build list between the two runs.
        Scenes.SetBuildList([
            new SceneEntry(0, "First", () => { }),
            new SceneEntry(1, "Counted", () => new SceneObject("counter").AddComponent<StepCounter>()),
        ]);
        load();
        // Gives one list entry per frame, twelve in all, enough for a shifted step pattern to
        // show.
        Frames(12);
        return SceneObject.Find("counter")!.GetComponent<StepCounter>()!.StepsPerFrame;
    }

    [Fact]
    public void Reloading_the_active_scene_by_name_builds_a_fresh_copy()
    {
        // Held from before the load, so the test can tell the rebuilt object from the old one of
        // the same name.
        var before = SceneObject.Find("old");
        Scenes.Load("First");
        Frames(1);
        var after = SceneObject.Find("old");
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        Assert.True(before!.IsDestroyed);
    }
}
