/*
 * Plays short scripts through a headless session and checks what scene components see of them.
 * Play parses the text, makes the session's script input the one that Input reads, attaches a
 * ScriptPlayer and runs to a frame limit; a test therefore builds its objects before calling it.
 * KeyWatcher and AxisReader sample input once a frame, while Pedal and a real UiButton receive
 * pointer presses. Refused clicks are checked through the log, whose messages give the script
 * line.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Hosting;
using Moto.Engine.Tests.UI;
using Moto.Engine.UI;
using Moto.Engine.UserInput;
using Moto.Engine.Diagnostics;

namespace Moto.Engine.Tests.Hosting;

public class ScriptPlayerTests : WorldTest
{
    /// <summary>
    /// Stamps presses with real time, because game time stands still when the scale is zero. A
    /// release while still over the control is noted as a click.
    /// </summary>
    private sealed class Pedal : Component, IPointerTarget
    {
        public readonly List<(float Time, string What)> Presses = new();
        public void PointerPress() => Presses.Add((GameTime.RealTime, "press"));
        public void PointerRelease(bool over) => Presses.Add((GameTime.RealTime, over ? "click" : "release"));
    }

    /// <summary>
    /// Adds an entry for each state seen in a frame, so the list shows both order and duration: a
    /// key held for two frames would add held twice.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnFrame()
        {
            if (Input.GetKeyDown(Key.Back)) Seen.Add("down");
            if (Input.GetKey(Key.Back)) Seen.Add("held");
            if (Input.GetKeyUp(Key.Back)) Seen.Add("up");
        }
    }

    /// <summary>
    /// The source is set before the run so that components read the script's keys from the first
    /// frame. The frame limit ends a script that has no quit.
    /// </summary>
    private static HostSession Play(string script, int frames)
    {
        var session = new HostSession { MaxFrames = frames };
        Input.Source = session.ScriptInput;
        _ = new ScriptPlayer(ScriptTimeline.Parse(script), session.ScriptInput, session);
        HeadlessHost.Run(session);
        return session;
    }

    [Fact]
    public void A_tap_holds_the_key_for_exactly_one_frame()
    {
        var watcher = new SceneObject("w").AddComponent<KeyWatcher>();
        // At 60 frames a second 0.1 seconds is about frame 6, so 20 frames leave room for the
        // press and for the release one frame later.
        Play("0.1 tap Escape", 20);
        Assert.Equal(["down", "held", "up"], watcher.Seen);
    }

    [Fact]
    public void Clicks_and_holds_press_the_control_at_the_path_on_unscaled_time_even_when_the_game_is_frozen()
    {
        var canvas = new SceneObject("Canvas");
        var pedal = new SceneObject("Gas Pedal", canvas).AddComponent<Pedal>();
        GameTime.Scale = 0f;

        Play("0.5 click Canvas/Gas Pedal\n1 hold Canvas/Gas Pedal 0.5", 120);

        Assert.Equal(["press", "click", "press", "click"], pedal.Presses.Select(p => p.What));
        // A click is a press and a release one frame apart, 1/60 of a second, while the hold below
        // lasts the 0.5 seconds its script line asks for.
        Assert.Equal(1f / 60f, pedal.Presses[1].Time - pedal.Presses[0].Time, 3);
        Assert.Equal(0.5f, pedal.Presses[3].Time - pedal.Presses[2].Time, 2);
    }

    [Fact]
    public void A_missing_or_inactive_control_is_logged_and_the_run_goes_on()
    {
        var hidden = new SceneObject("Hidden");
        hidden.AddComponent<Pedal>();
        hidden.SetActive(false);
        new SceneObject("Plain");

        // Three clicks fail in different ways at time 0. The quit at 1 second must still be
        // reached, ending the run near frame 60 and far below the 600 allowed.
        var session = Play("0 click Nowhere/Button\n0 click Hidden\n0 click Plain\n1 quit", 600);

        Assert.True(Log.Contains("Script line 1: no object at 'Nowhere/Button'", LogLevel.Error));
        Assert.True(Log.Contains("Script line 2: 'Hidden' is inactive", LogLevel.Warning));
        Assert.True(Log.Contains("Script line 3: 'Plain' has no control to press", LogLevel.Error));
        Assert.True(session.QuitRequested);
        Assert.InRange(session.FramesRun, 60, 61);
    }

    // A button with a label, centre (100, 100) at the reference size, and what may lie over it.
    [Theory]
    [InlineData("nothing", null)]
    [InlineData("half panel", null)] // over its left half only: the centre is still the button's
    [InlineData("panel", "'Canvas/Panel'")]
    [InlineData("ad", "'Ad/Shade'")]
    [InlineData("off screen", "nothing that takes the pointer")]
    public void A_click_presses_only_what_a_pointer_at_the_controls_centre_would_reach(string cover, string? landsOn)
    {
        var canvas = UiLayoutTests.Canvas();
        // A corner at (50, 75) and a size of 100 by 50 put the centre at (100, 100). The half
        // panel ends at x = 90, just short of it, and the off-screen button starts at x = 1400,
        // beyond the 1280 width the shade covers.
        var button = UiLayoutTests.Box(canvas, "Play", Vector2.Zero, cover == "off screen" ? new Vector2(1400f, 75f) : new Vector2(50f, 75f), new Vector2(100f, 50f))
            .Object.AddComponent<UiButton>();
        // The label stretches over the whole button, so a click at the centre meets it too; that
        // must still count as reaching the button and not as being covered.
        var label = new SceneObject("Label", button.Object);
        label.AddComponent<UiRect>().Stretch();
        label.AddComponent<UiText>().Text = "PLAY";
        int clicks = 0;
        button.Click += () => clicks++;
        if (cover == "panel") UiLayoutTests.Box(canvas, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(400f, 300f));
        if (cover == "half panel") UiLayoutTests.Box(canvas, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(90f, 300f));
        if (cover == "ad") UiLayoutTests.Box(UiLayoutTests.Canvas("Ad", order: 100), "Shade", Vector2.Zero, Vector2.Zero, new Vector2(1280f, 720f));

        Play("0.1 click Canvas/Play", 10);

        Assert.Equal(landsOn == null ? 1 : 0, clicks);
        string refused = $"Script line 1: a click at the centre of 'Canvas/Play' lands on {landsOn}; not pressed";
        // The refusal must be logged exactly when something is in the way, so this also fails if
        // an unobstructed click logs one.
        Assert.Equal(landsOn != null, Log.Contains(refused, LogLevel.Error));
    }

    [Fact]
    public void The_axis_verb_drives_the_named_axes()
    {
        var probe = new SceneObject("p").AddComponent<AxisReader>();
        // Both commands are due at time 0, and exact values are expected after two frames, so
        // script axes are not eased as keyboard axes are.
        Play("0 axis Horizontal 1\n0 axis Vertical 0.5", 2);
        Assert.Equal((1f, 0.5f), (probe.H, probe.V));
    }

    private sealed class AxisReader : Component
    {
        public float H, V;
        protected internal override void OnFrame() => (H, V) = (Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
    }
}
