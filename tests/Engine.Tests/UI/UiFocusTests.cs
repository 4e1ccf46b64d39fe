/*
 * Checks how keys and the pad move the focus between controls, press them and hand the focus over
 * when panels open and close. Tests lay out buttons at fixed places on a canvas, send input
 * through Controls and run frames so the UI system can react, then read Focused and the names in
 * _clicked. The focus stays hidden until a navigation key is used, so the first tap usually just
 * shows it and the next one moves it. Anything that changes the layout needs a frame before its
 * effect is read.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Engine.UI;
using static Moto.Engine.Tests.UI.UiLayoutTests;

namespace Moto.Engine.Tests.UI;

public class UiFocusTests : WorldTest
{
    /// <summary>
    /// Button names in the order they were clicked, which shows both a missing press and one too
    /// many.
    /// </summary>
    private readonly List<string> _clicked = new();

    /// <summary>
    /// The offset is the top left corner: (50, 75) with the default size of 100 by 50 puts the
    /// centre at (100, 100).
    /// </summary>
    private UiButton Button(SceneObject parent, string name, Vector2 offset, Vector2? size = null)
    {
        var b = Box(parent, name, Vector2.Zero, offset, size ?? new Vector2(100f, 50f)).Object.AddComponent<UiButton>();
        b.Click += () => _clicked.Add(name);
        return b;
    }

    /// <summary>
    /// Press and release each get a frame of their own, because a button clicks on the release and
    /// must first be seen held.
    /// </summary>
    private void Tap(Key key)
    {
        Controls.Press(key);
        Frames(1);
        Controls.Release(key);
        Frames(1);
    }

    private static UiSelectable? Focused => UiSystem.Current.Focused;

    // Two rows of two buttons, centres at (100, 100) (300, 100) / (100, 250) (300, 250).
    private (UiButton A, UiButton B, UiButton C, UiButton D) Grid(SceneObject canvas)
    {
        var a = Button(canvas, "A", new Vector2(50f, 75f));
        var b = Button(canvas, "B", new Vector2(250f, 75f));
        var c = Button(canvas, "C", new Vector2(50f, 225f));
        var d = Button(canvas, "D", new Vector2(250f, 225f));
        return (a, b, c, d);
    }

    [Fact]
    public void Arrows_move_the_focus_to_the_neighbour_that_way_and_enter_presses_it()
    {
        var (a, b, c, d) = Grid(Canvas());
        b.DefaultFocus = true;
        Frames(1);
        // Marking a default control does not show the focus by itself.
        Assert.Null(Focused);

        Tap(Key.Down); // the first key shows the focus on the screen's default control
        Assert.Same(b, Focused);
        Tap(Key.Down);
        Assert.Same(d, Focused);
        Tap(Key.Left);
        Assert.Same(c, Focused);
        Tap(Key.Left); // nothing further left: the focus stays
        Assert.Same(c, Focused);
        Tap(Key.Up);
        Assert.Same(a, Focused);

        // Done by hand rather than with Tap, to look at the button between press and release.
        Controls.Press(Key.Enter);
        Frames(1);
        Assert.Empty(_clicked);
        Assert.Equal(UiControlState.Pressed, a.State);
        Controls.Release(Key.Enter);
        Frames(1);
        Assert.Equal(["A"], _clicked);
    }

    [Fact]
    public void Tab_walks_the_controls_in_order_and_wraps_shift_tab_walks_back_and_the_pad_does_what_the_keys_do()
    {
        var (a, b, c, d) = Grid(Canvas());
        Frames(1);
        // The first Tab shows the focus on A, three more walk B, C and D in the order they were
        // made, and the next wraps round.
        Tap(Key.Tab);
        Assert.Same(a, Focused);
        Tap(Key.Tab);
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Same(d, Focused);
        Tap(Key.Tab);
        Assert.Same(a, Focused);
        // Shift stays down over the whole tap, so the same key walks back, wrapping from A to D.
        Controls.Press(Key.LeftShift);
        Tap(Key.Tab);
        Controls.Release(Key.LeftShift);
        Assert.Same(d, Focused);

        Controls.Press(PadButton.DpadUp);
        Frames(1);
        Controls.Release(PadButton.DpadUp);
        Frames(1);
        Assert.Same(b, Focused);
        Controls.Press(PadButton.South);
        Frames(1);
        Controls.Release(PadButton.South);
        Frames(1);
        Assert.Equal(["B"], _clicked);
    }

    [Fact]
    public void A_panel_over_the_screen_keeps_the_focus_inside_it_and_gives_it_back_when_it_closes()
    {
        var canvas = Canvas();
        var (a, _, _, d) = Grid(canvas);
        Frames(1);
        // No default is set here, so the first key shows the focus on the first control, whatever
        // its direction.
        Tap(Key.Right);
        Assert.Same(a, Focused);
        Tap(Key.Right);
        Tap(Key.Down);
        Assert.Same(d, Focused);

        var panel = Box(canvas, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(1280f, 720f)); // a backdrop over everything
        var ok = Button(panel.Object, "OK", new Vector2(600f, 400f));
        var cancel = Button(panel.Object, "Cancel", new Vector2(800f, 400f));
        ok.DefaultFocus = true;
        // No key is tapped: the focus was showing on a button that is now covered, so it moves to
        // the panel's default by itself.
        Frames(1);
        Assert.Same(ok, Focused);
        Tap(Key.Left); // the screen's buttons lie that way, under the backdrop
        Assert.Same(ok, Focused);
        Tap(Key.Right);
        Assert.Same(cancel, Focused);

        // A second panel over the first, then each closed in turn: the focus goes back the way it came.
        var inner = Box(canvas, "Inner", Vector2.Zero, Vector2.Zero, new Vector2(1280f, 720f));
        var close = Button(inner.Object, "Close", new Vector2(600f, 100f));
        // Close is not marked as default but is the only control not covered, so it gets the
        // focus.
        Frames(1);
        Assert.Same(close, Focused);
        inner.Object.SetActive(false);
        Frames(1);
        // Back to Cancel, where the focus was, and not to the panel's default, OK.
        Assert.Same(cancel, Focused);

        panel.Object.SetActive(false);
        Frames(1);
        Assert.Same(d, Focused); // not the screen's first control: Enter must not press something else
    }

    [Fact]
    public void A_direction_held_from_before_a_panel_shows_does_not_walk_the_focus_inside_it()
    {
        var canvas = Canvas();
        Grid(canvas);
        Frames(1);
        Controls.Press(Key.Up); // riding: the throttle is held when the dialog comes up
        Frames(60);
        var panel = Box(canvas, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(1280f, 720f));
        var watch = Button(panel.Object, "Watch", new Vector2(600f, 300f));
        var next = Button(panel.Object, "Next", new Vector2(600f, 450f));
        // Next lies below Watch, so if the held Up key still repeated, the focus would leave Next
        // during the 60 frames that follow.
        next.DefaultFocus = true;
        Frames(60);
        Assert.Same(next, Focused);

        Controls.Release(Key.Up);
        // The release needs a frame of its own, or the tap after it would look like the same hold.
        Frames(1);
        Tap(Key.Up); // a fresh press moves it
        Assert.Same(watch, Focused);
    }

    [Fact]
    public void A_covered_control_hidden_while_the_panel_was_up_leaves_the_focus_to_the_default()
    {
        var canvas = Canvas();
        var (_, b, _, d) = Grid(canvas);
        b.DefaultFocus = true;
        Frames(1);
        // The first tap shows the focus on B, the second moves it to D below.
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Same(d, Focused);
        var panel = Box(canvas, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(1280f, 720f));
        Button(panel.Object, "OK", new Vector2(600f, 400f));
        Frames(1);

        // Both are switched off before a frame runs, so when the focus is to return, D is already
        // hidden and B, the default, takes it.
        d.Object.SetActive(false); // the panel's answer hid it
        panel.Object.SetActive(false);
        Frames(1);
        Assert.Same(b, Focused);
    }

    [Fact]
    public void Enter_on_a_screen_nothing_has_touched_presses_its_default_control()
    {
        var (_, b, _, _) = Grid(Canvas());
        b.DefaultFocus = true;
        Frames(1);
        Assert.Null(Focused);

        // One tap both shows the focus and presses the control, unlike the arrows, whose first tap
        // only shows it.
        Tap(Key.Enter);

        Assert.Equal(["B"], _clicked);
        Assert.Same(b, Focused);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_focus_and_enter_then_presses_nothing()
    {
        Grid(Canvas());
        Frames(1);
        Tap(Key.Down);
        Assert.NotNull(Focused);
        // An empty spot away from the four buttons, so no control is under the pointer.
        Controls.SetPointer(new Vector2(700f, 600f));
        Frames(1);
        Assert.Null(Focused);
        Tap(Key.Enter);
        Assert.Empty(_clicked);
    }

    [Fact]
    public void A_canvas_without_navigation_never_takes_the_focus()
    {
        var hud = Canvas("Hud");
        // Set before the first frame; after that arrows, Tab and Enter must all pass the canvas
        // by.
        hud.GetComponent<UiCanvas>()!.Navigation = false;
        Grid(hud);
        Frames(1);
        Tap(Key.Down);
        Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.Null(Focused);
        Assert.Empty(_clicked);
    }

    [Fact]
    public void Left_and_right_on_a_focused_slider_move_its_value_up_and_down_move_on()
    {
        var canvas = Canvas();
        var track = Box(canvas, "Volume", Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 20f));
        var slider = track.Object.AddComponent<UiSlider>();
        slider.Value = 0.5f;
        var below = Button(canvas, "Below", new Vector2(100f, 200f));
        Frames(1);
        // Focused from code, so the first tap already changes the value. Each tap is a step of
        // 0.1: 0.5 goes up to 0.7, then back to 0.6.
        UiSystem.Current.Focus(slider);
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal(0.7f, slider.Value, 4);
        Tap(Key.Left);
        Assert.Equal(0.6f, slider.Value, 4);
        // The slider uses only the keys along its track, so Down is left to move the focus.
        Tap(Key.Down);
        Assert.Same(below, Focused);
    }

    [Fact]
    public void Moving_the_focus_down_a_scrolled_list_brings_the_focused_control_into_view()
    {
        var canvas = Canvas();
        var viewport = Box(canvas, "Viewport", Vector2.Zero, Vector2.Zero, new Vector2(200f, 300f));
        var scroll = viewport.Object.AddComponent<UiScrollView>();
        scroll.Horizontal = false;
        var content = new SceneObject("Content", viewport.Object).AddComponent<UiRect>();
        content.Size = new Vector2(200f, 1000f);
        scroll.Content = content;
        // Row i covers 25 + 100i to 75 + 100i, so three rows fit in the view. Row 6 lies at 625 to
        // 675 and needs a scroll of at least 375 to show.
        var rows = Enumerable.Range(0, 10).Select(i => Button(content.Object, "Row " + i, new Vector2(50f, 25f + i * 100f))).ToArray();
        Frames(1);
        // This tap only shows the focus on the first row; the six in the loop then move it to row
        // 6.
        Tap(Key.Down);
        Assert.Same(rows[0], Focused);
        for (int i = 1; i <= 6; i++) Tap(Key.Down);
        Assert.Same(rows[6], Focused);
        // One more frame lets the scroll reach the row's rectangle before it is read.
        Frames(1);
        var shown = rows[6].CanvasRect;
        Assert.True(shown.Y >= 0f && shown.Max.Y <= 300f, $"row 7 at {shown} is outside the 300-high view");
        // Confirms that the view itself has scrolled.
        Assert.True(scroll.NormalizedPosition.Y > 0f);
    }
}
