/*
 * Runs the engine's frame loop a frame at a time and checks the order and timing of component
 * hooks, routines, physics steps, delayed calls and destruction. Probe writes its hooks to a
 * journal, Stepper counts steps and carries the routines and the named call, and FieldReader looks
 * at the moment of creation. Each test builds objects, advances the world with Runtime.Frame or
 * Frames, then compares what was recorded. Frame is a sixtieth of a second, so the expected counts
 * follow from 60 frames to the second and a physics step of 0.02 s.
 */
using System.Collections;
using Moto.Engine.Core;

namespace Moto.Engine.Tests.Core;

public class FrameLoopTests : WorldTest
{
    /// <summary>Writes every hook it gets into a shared journal, prefixed with its name.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Replaceable, so that several probes can write to one list and the order between them
        /// shows.
        /// </summary>
        public List<string> Journal = new();
        public string Label = "p";
        public Action? OnStartDo;
        public Action? OnFrameDo;
        private void Note(string what) => Journal.Add($"{Label}.{what}");
        protected internal override void OnCreated() => Note("created");
        protected internal override void OnEnabled() => Note("enabled");
        /// <summary>
        /// The note comes before the action, so whatever the action sets off stands after this hook
        /// in the journal.
        /// </summary>
        protected internal override void OnStart() { Note("start"); OnStartDo?.Invoke(); }
        protected internal override void OnPhysicsStep() => Note("step");
        protected internal override void OnFrame() { Note("frame"); OnFrameDo?.Invoke(); }
        protected internal override void OnInverseKinematics(int layer) => Note("ik");
        protected internal override void OnLateFrame() => Note("late");
        protected internal override void OnDisabled() => Note("disabled");
        protected internal override void OnDestroyed() => Note("destroyed");
    }

    private sealed class Stepper : Component
    {
        public int Steps;
        public readonly List<string> Trace = new();
        protected internal override void OnPhysicsStep() => Steps++;

        /// <summary>
        /// The label is written only once the wait is over, so the frame in which it appears is the
        /// frame the wait ended.
        /// </summary>
        public IEnumerator Scaled(float s) { yield return Wait.Seconds(s); Trace.Add("scaled"); }
        public IEnumerator Real(float s) { yield return Wait.RealSeconds(s); Trace.Add("real"); }
        /// <summary>
        /// Never ends by itself. The counter lives in the enumerator, so the trace tells a routine
        /// that went on (tick2 after tick1) from one started afresh (tick0 again).
        /// </summary>
        public IEnumerator Ticks()
        {
            for (int i = 0; ; i++) { Trace.Add($"tick{i}"); yield return null; }
        }

        public int Pings;
        /// <summary>
        /// Reached by name through CallRepeating and CallLater, not called directly.
        /// </summary>
        public void Ping() => Pings++;
    }

    [Fact]
    public void One_frame_runs_the_hooks_in_loop_order_with_the_routines_between_frame_and_ik()
    {
        var journal = new List<string>();
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        p.StartRoutine(Logger(journal));
        // StartRoutine has already run Logger to its first yield, so "routine" is in the journal
        // once; without clearing, it would stand ahead of the frame's own entries.
        journal.Clear();

        // Exactly one physics step long, so "p.step" is due once.
        Runtime.Frame(0.02f);

        Assert.Equal(["p.start", "p.step", "p.frame", "routine", "p.ik", "p.late"], journal);
    }

    private static IEnumerator Logger(List<string> journal)
    {
        while (true)
        {
            journal.Add("routine");
            yield return null;
        }
    }

    [Fact]
    public void Start_runs_once_before_the_first_physics_step_even_when_the_component_is_added_mid_run()
    {
        // Three whole steps: the loop is under way and next to no time is left over. The 0.05 s
        // that follow then owe two steps, with 0.01 s remaining.
        Frames(3, 0.02f);
        var p = new SceneObject("late").AddComponent<Probe>();
        Runtime.Frame(0.05f); // two physics steps owed
        Assert.Equal(["p.created", "p.enabled", "p.start", "p.step", "p.step", "p.frame", "p.ik", "p.late"], p.Journal);
        Frames(2);
        Assert.Single(p.Journal, "p.start");
    }

    [Fact]
    public void A_start_hook_that_enables_an_earlier_component_starts_it_in_the_same_frame()
    {
        var journal = new List<string>();
        var first = new SceneObject("a").AddComponent<Probe>();
        first.Label = "a";
        first.Journal = journal;
        // Switched off before its first frame, so its start is still owed when b's start hook
        // switches it on.
        first.Enabled = false;
        var second = new SceneObject("b").AddComponent<Probe>();
        second.Label = "b";
        second.Journal = journal;
        second.OnStartDo = () => first.Enabled = true;
        journal.Clear();

        Runtime.Frame(Frame);

        // a starts after b, yet its frame hook still runs first, in creation order. No step
        // appears because one frame is shorter than 0.02 s.
        Assert.Equal(["b.start", "a.enabled", "a.start", "a.frame", "b.frame"], journal.Where(j => !j.EndsWith("ik") && !j.EndsWith("late")));
    }

    [Fact]
    public void A_hook_pass_meets_what_is_switched_on_ahead_of_it_skips_what_is_switched_off_and_keeps_the_order()
    {
        var journal = new List<string>();
        var probes = "abcde".Select(name =>
        {
            var p = new SceneObject(name.ToString()).AddComponent<Probe>();
            p.Label = name.ToString();
            p.Journal = journal;
            return p;
        }).ToArray();
        var (a, b, c, d, e) = (probes[0], probes[1], probes[2], probes[3], probes[4]);
        // Gets all five starts out of the way, so the later frames differ only in what is switched
        // on or off.
        Runtime.Frame(Frame);
        a.Enabled = false;
        e.Object.SetActive(false);
        b.OnFrameDo = () =>
        {
            // Runs once only; otherwise the last frame would switch b and d off again.
            b.OnFrameDo = null;
            a.Enabled = true;          // behind the pass: next frame
            b.Enabled = false;         // itself: the pass goes on with c
            d.Object.SetActive(false); // ahead: skipped
            e.Object.SetActive(true);  // ahead: met
        };
        journal.Clear();

        Runtime.Frame(Frame);
        Assert.Equal(["b.frame", "c.frame", "e.frame"], Ran("frame"));

        journal.Clear();
        b.Enabled = true;
        d.Object.SetActive(true);
        Runtime.Frame(Frame);
        // They were switched on in the order a, e, b, d, but the pass keeps the order of creation.
        Assert.Equal(["a.frame", "b.frame", "c.frame", "d.frame", "e.frame"], Ran("frame"));
        Assert.Equal(["a.late", "b.late", "c.late", "d.late", "e.late"], Ran("late"));

        // The dot makes the suffix match the whole hook name.
        List<string> Ran(string hook) => journal.Where(j => j.EndsWith("." + hook)).ToList();
    }

    [Fact]
    public void An_object_built_inactive_is_created_on_first_activation_and_enabled_at_every_activation()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        Frames(2);
        Assert.Empty(p.Journal);

        // Off and on again before any frame: creation happens at the first activation only, and
        // start waits for a frame.
        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);

        Assert.Equal(["p.created", "p.enabled", "p.disabled", "p.enabled"], p.Journal);
        Runtime.Frame(Frame);
        Assert.Single(p.Journal, "p.start");
    }

    [Fact]
    public void Deactivation_disables_the_whole_subtree_and_stops_its_routines_but_disabling_a_component_does_not()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var onChild = child.AddComponent<Stepper>();
        var onRoot = root.AddComponent<Stepper>();
        onChild.StartRoutine(onChild.Ticks());
        onRoot.StartRoutine(onRoot.Ticks());

        // Only the component goes off, its object stays active: tick0 came from StartRoutine,
        // tick1 and tick2 from the two frames.
        onRoot.Enabled = false;
        Frames(2);
        Assert.Equal(["tick0", "tick1", "tick2"], onRoot.Trace);

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(onChild.IsActiveAndEnabled);
        // Three more frames add no ticks, so deactivation ended the routines for good instead of
        // pausing them.
        root.SetActive(true);
        Frames(3);
        Assert.Equal(["tick0", "tick1", "tick2"], onChild.Trace);
        Assert.Equal(["tick0", "tick1", "tick2"], onRoot.Trace);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_inside_the_start_call_and_resumes_in_the_next_frame()
    {
        var s = new SceneObject("s").AddComponent<Stepper>();
        s.StartRoutine(s.Ticks());
        Assert.Equal(["tick0"], s.Trace);
        Runtime.Frame(Frame);
        Assert.Equal(["tick0", "tick1"], s.Trace);
    }

    /// <summary>
    /// Half a second is 30 frames at full speed and 0.5 / 0.25 = 2 s, or 120 frames, at quarter
    /// speed. At scale 0 the scaled wait never ends within the run and the result stays -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 30)]
    [InlineData(0.25f, 120, 30)]
    [InlineData(0f, -1, 30)]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not(float scale, int scaledFrames, int realFrames)
    {
        var s = new SceneObject("s").AddComponent<Stepper>();
        GameTime.Scale = scale;
        s.StartRoutine(s.Scaled(0.5f));
        s.StartRoutine(s.Real(0.5f));

        int scaledAt = -1, realAt = -1;
        // Must run past the longest expected wait, 120 frames.
        for (int frame = 1; frame <= 200; frame++)
        {
            Runtime.Frame(Frame);
            if (scaledAt < 0 && s.Trace.Contains("scaled")) scaledAt = frame;
            if (realAt < 0 && s.Trace.Contains("real")) realAt = frame;
        }

        Assert.Equal(scaledFrames, scaledAt);
        Assert.Equal(realFrames, realAt);
    }

    /// <summary>
    /// Sixty frames are one real second: 1 / 0.02 = 50 steps, and 0.25 / 0.02 = 12.5, of which only
    /// the 12 whole steps run.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.25f, 12)]
    [InlineData(0f, 0)]
    public void Physics_steps_run_on_scaled_time_and_not_at_all_when_frozen(float scale, int expectedSteps)
    {
        var s = new SceneObject("s").AddComponent<Stepper>();
        GameTime.Scale = scale;
        Frames(60);
        Assert.Equal(expectedSteps, s.Steps);
        Assert.Equal(scale * 1f, GameTime.Now, 3);
        Assert.Equal(1f, GameTime.RealTime, 3);
    }

    [Fact]
    public void The_frame_time_is_capped_at_a_third_of_a_second()
    {
        Runtime.Frame(5f);
        Assert.Equal(1f / 3f, GameTime.DeltaTime, 5);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_a_delayed_destroy_waits_scaled_time()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var pa = a.AddComponent<Probe>();
        var seen = new List<bool>();
        var watcher = new SceneObject("w").AddComponent<Probe>();
        // Destroys a in the middle of a frame and looks it up at once: it must still be found
        // there, and be gone when the frame returns.
        watcher.OnStartDo = () =>
        {
            SceneObject.Destroy(a);
            seen.Add(SceneObject.Find("a") != null);
        };
        // Due after 30 frames of scaled time. The first frame counts towards it, the 60 frozen
        // ones do not, and the last 30 carry it past the mark.
        SceneObject.Destroy(b, 0.5f);

        Runtime.Frame(Frame);
        Assert.Equal([true], seen);
        Assert.True(a.IsDestroyed);
        Assert.Equal(["p.disabled", "p.destroyed"], pa.Journal.TakeLast(2));
        Assert.Null(SceneObject.Find("a"));

        GameTime.Scale = 0f;
        Frames(60);
        Assert.False(b.IsDestroyed);
        GameTime.Scale = 1f;
        Frames(30);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Delayed_and_repeating_calls_fire_on_scaled_time_and_stop_when_cancelled()
    {
        var s = new SceneObject("s").AddComponent<Stepper>();
        s.CallRepeating(nameof(Stepper.Ping), 0.5f, 0.25f);
        Assert.True(s.IsCallPending(nameof(Stepper.Ping)));

        // The first call is due at 0.5 s, frame 30, so 29 frames must give none. The next follows
        // 0.25 s later, 15 frames on.
        Frames(29);
        Assert.Equal(0, s.Pings);
        Runtime.Frame(Frame);
        Assert.Equal(1, s.Pings);
        Frames(15);
        Assert.Equal(2, s.Pings);

        GameTime.Scale = 0f;
        Frames(60);
        Assert.Equal(2, s.Pings);
        GameTime.Scale = 1f;

        s.CancelCalls(nameof(Stepper.Ping));
        Assert.False(s.IsCallPending());
        Frames(60);
        Assert.Equal(2, s.Pings);
    }

    [Fact]
    public void Calls_of_a_destroyed_component_never_fire_and_an_unknown_operation_is_logged()
    {
        var s = new SceneObject("s").AddComponent<Stepper>();
        s.CallLater(nameof(Stepper.Ping), 0.1f);
        s.CallLater("NoSuchOperation", 0.1f);
        // Checked before any frame runs: the unknown name is reported when the call is asked for,
        // not when it falls due.
        Assert.True(Diagnostics.Log.Contains("no operation 'NoSuchOperation'"));
        // The call is due after about 6 frames, but the object goes at the end of the first; 30
        // frames leave ample time for a stray call to show.
        SceneObject.Destroy(s.Object);
        Frames(30);
        Assert.Equal(0, s.Pings);
    }

    [Fact]
    public void A_builder_fills_in_fields_before_creation_hooks_and_every_object_of_the_batch_is_findable_in_them()
    {
        string? foundInCreated = null;
        // A value the builder never sets, so a hook that did not run fails the test.
        float speedSeen = -1f;
        var template = new Template("pair", () =>
        {
            var first = new SceneObject("first");
            var reader = first.AddComponent<FieldReader>();
            reader.Speed = 7f;
            // Set after AddComponent, so it is only called if creation hooks wait for the builder
            // to return. "second" is made later still, and finding it shows that the whole batch
            // exists by then.
            reader.WhenCreated = r =>
            {
                speedSeen = r.Speed;
                foundInCreated = SceneObject.Find("second")?.Name;
            };
            new SceneObject("second", first);
            return first;
        });

        template.Instantiate();

        Assert.Equal(7f, speedSeen);
        Assert.Equal("second", foundInCreated);
    }

    private sealed class FieldReader : Component
    {
        public float Speed;
        public Action<FieldReader>? WhenCreated;
        protected internal override void OnCreated() => WhenCreated?.Invoke(this);
    }
}
