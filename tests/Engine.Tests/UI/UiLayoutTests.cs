/*
 * Checks the UI from rectangle arithmetic up to clicks: anchors, canvas scale, draw order, hit
 * testing, button states and held controls. Tests build a small scene with Canvas and Box, then
 * force a Layout when rectangles alone matter, or run Frames so that layout and pointer handling
 * both happen. Pointer input goes into Controls and takes effect on the next frame, so a test runs
 * a frame between changing the pointer and asserting the result. Canvas and Box are internal and
 * static because the widget tests build their scenes with them too.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.UI;

namespace Moto.Engine.Tests.UI;

public class UiLayoutTests : WorldTest
{
    /// <summary>
    /// On each axis the size is anchor span × parent length + Size, and the pivot point of that
    /// size lands on the anchor plus Offset. Third row: the anchor is at x 210, the offset moves it
    /// to 205, and pivot 1 puts the right edge there, so x is 205 − 40 = 165. Fourth row: the
    /// anchors span all 200 units, so Size −20 means 180 wide, centred on 110, which starts at x
    /// 20.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, size, offset → x, y, width, height inside a 200×100 parent at (10, 20)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 40f, 20f, 0f, 0f, 90f, 60f, 40f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 40f, 20f, 5f, 6f, 15f, 26f, 40f, 20f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 40f, 20f, -5f, -6f, 165f, 94f, 40f, 20f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -10f, 0f, 0f, 20f, 25f, 180f, 90f)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f, 0.5f, 30f, 10f, 0f, 0f, 10f, 65f, 30f, 10f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 50f, 0f, 0f, 10f, 20f, 200f, 50f)]
    public void Anchors_pivot_size_and_offset_place_a_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY, float offX, float offY,
        float x, float y, float w, float h)
    {
        var rect = new UiRect
        {
            AnchorMin = new Vector2(minX, minY), AnchorMax = new Vector2(maxX, maxY), Pivot = new Vector2(pivotX, pivotY),
            Size = new Vector2(sizeX, sizeY), Offset = new Vector2(offX, offY),
        };
        Assert.Equal(new Rect(x, y, w, h), rect.Place(new Rect(10f, 20f, 200f, 100f)));
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the root rectangle is the
    /// window divided by that scale. For 1920×720 the ratios are 1.5 and 1, so the scale is 1 and
    /// the canvas is 1920 units wide; taking the larger ratio would push the 720-unit layout height
    /// out of the window.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1f, 1280f, 720f)]
    [InlineData(2560f, 1440f, 2f, 1280f, 720f)]
    [InlineData(640f, 360f, 0.5f, 1280f, 720f)]
    // Wider than 16:9: the height sets the scale and the canvas gets wider.
    [InlineData(1920f, 720f, 1f, 1920f, 720f)]
    // Taller (4:3): the width sets the scale and the canvas gets taller.
    [InlineData(1280f, 960f, 1f, 1280f, 960f)]
    public void The_reference_layout_scales_to_fit_the_window(float w, float h, float scale, float canvasW, float canvasH)
    {
        var screen = new Vector2(w, h);
        Assert.Equal(scale, UiCanvas.ScaleFor(screen), 4);
        var root = UiCanvas.RootRectFor(screen);
        Assert.Equal(canvasW, root.Width, 2);
        Assert.Equal(canvasH, root.Height, 2);
    }

    [Fact]
    public void A_nested_layout_follows_the_window_size()
    {
        var canvas = Canvas();
        var panel = Box(canvas, "Panel", new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(300f, 200f));
        var child = Box(panel.Object, "Button", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(100f, 40f));
        // Twice the reference size, so the scale is 2 and canvas units differ from pixels; the
        // asserts below can then tell CanvasRect from ScreenRect.
        Controls.ScreenSize = new Vector2(2560f, 1440f);
        UiSystem.Current.Layout(force: true);

        // Box puts the pivot at the anchor, so the panel's right edge sits 20 left of the canvas
        // edge: 1280 − 20 − 300 = 960.
        Assert.Equal(new Rect(960f, 20f, 300f, 200f), panel.CanvasRect);
        // The child is placed inside its parent's result: x is 960 + 150 − 50 = 1060, and y is 20
        // + 200 − 10 − 40 = 170.
        Assert.Equal(new Rect(1060f, 170f, 100f, 40f), child.CanvasRect);
        Assert.Equal(new Rect(2120f, 340f, 200f, 80f), child.ScreenRect);
    }

    [Fact]
    public void Local_scale_scales_about_the_pivot()
    {
        var canvas = Canvas();
        var img = Box(canvas, "Badge", new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(40f, 40f));
        // Overrides the corner pivot set by Box, so the unscaled square is centred on (100, 100)
        // and spans 80 to 120.
        img.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        img.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        UiSystem.Current.Layout(force: true);
        // Doubling about the centre gives 60 to 140. Scaling about the corner would have left the
        // origin at 80.
        Assert.Equal(new Rect(60f, 60f, 80f, 80f), img.CanvasRect);
    }

    [Fact]
    public void The_pointer_hits_the_top_most_graphic_that_takes_it()
    {
        var canvas = Canvas();
        var back = Box(canvas, "Back", new Vector2(0f, 0f), Vector2.Zero, new Vector2(400f, 400f));
        var front = Box(canvas, "Front", new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(100f, 100f));
        var glass = Box(canvas, "Glass", new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(100f, 100f));
        // Glass covers Front exactly and was added later, so it would win the hit test if it still
        // took the pointer.
        glass.RaycastTarget = false;
        Frames(1);

        Assert.Same(front, UiSystem.Current.HitTest(new Vector2(150f, 150f)));
        Assert.Same(back, UiSystem.Current.HitTest(new Vector2(50f, 50f)));
        Assert.Null(UiSystem.Current.HitTest(new Vector2(600f, 600f)));
    }

    [Fact]
    public void A_later_canvas_with_a_higher_order_is_on_top()
    {
        var low = Canvas("Low", order: 5);
        var high = Canvas("High", order: 10);
        var onHigh = Box(high, "A", Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f));
        // The graphic on the low canvas is created last, so creation order alone would favour it;
        // the canvas SortOrder has to decide.
        Box(low, "B", Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f));
        Frames(1);
        Assert.Same(onHigh, UiSystem.Current.HitTest(new Vector2(50f, 50f)));
    }

    [Fact]
    public void A_group_that_lets_the_pointer_through_hides_its_graphics_from_it()
    {
        var canvas = Canvas();
        var back = Box(canvas, "Back", Vector2.Zero, Vector2.Zero, new Vector2(400f, 400f));
        var overlay = Box(canvas, "Overlay", Vector2.Zero, Vector2.Zero, new Vector2(400f, 400f));
        var group = overlay.Object.AddComponent<UiGroup>();
        // Overlay lies over Back with the same rectangle, so the hit can fall through to Back just
        // because its group stops blocking the pointer.
        group.BlocksPointer = false;
        group.Alpha = 0.5f;
        Frames(1);
        Assert.Same(back, UiSystem.Current.HitTest(new Vector2(10f, 10f)));
        // The group's alpha is multiplied into the graphic's own colour, which shows that the
        // group also covers the object it sits on.
        Assert.Equal(0.5f, overlay.DrawColor.A, 4);
    }

    [Fact]
    public void A_click_reaches_only_the_top_most_control_and_the_ui_owns_the_pointer()
    {
        var canvas = Canvas();
        int backClicks = 0, frontClicks = 0;
        var back = Box(canvas, "Back", Vector2.Zero, Vector2.Zero, new Vector2(400f, 400f)).Object.AddComponent<UiButton>();
        back.Click += () => backClicks++;
        var front = Box(canvas, "Front", Vector2.Zero, new Vector2(50f, 50f), new Vector2(100f, 100f)).Object.AddComponent<UiButton>();
        front.Click += () => frontClicks++;

        // Front spans 50 to 150 inside Back, so (80, 80) is over both buttons and (300, 300) is
        // over Back alone.
        Click(new Vector2(80f, 80f));
        Assert.Equal((0, 1), (backClicks, frontClicks));
        Click(new Vector2(300f, 300f));
        Assert.Equal((1, 1), (backClicks, frontClicks));

        // PointerOverUi is refreshed by a frame and needs no press: hovering a button sets it and
        // leaving the graphics clears it.
        Controls.SetPointer(new Vector2(80f, 80f));
        Frames(1);
        Assert.True(UiSystem.PointerOverUi);
        Controls.SetPointer(new Vector2(900f, 600f));
        Frames(1);
        Assert.False(UiSystem.PointerOverUi);
    }

    [Fact]
    public void A_press_released_off_the_button_or_on_a_disabled_one_is_no_click()
    {
        var canvas = Canvas();
        int clicks = 0;
        var button = Box(canvas, "B", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f)).Object.AddComponent<UiButton>();
        button.Click += () => clicks++;

        Controls.SetPointer(new Vector2(50f, 50f));
        Controls.SetPointerDown(0, true);
        Frames(1);
        Assert.Equal(UiControlState.Pressed, button.State);
        // The pointer moves away and lifts within one frame, so the release has to be judged by
        // the new position, not by where the press began.
        Controls.SetPointer(new Vector2(500f, 500f));
        Controls.SetPointerDown(0, false);
        Frames(1);
        Assert.Equal(0, clicks);

        // A disabled button must swallow a complete press and release over it and still report
        // Disabled afterwards.
        button.Interactable = false;
        Click(new Vector2(50f, 50f));
        Assert.Equal(0, clicks);
        Assert.Equal(UiControlState.Disabled, button.State);
    }

    [Fact]
    public void Buttons_show_their_state_through_the_target_graphic()
    {
        var canvas = Canvas();
        var img = Box(canvas, "B", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        var button = img.Object.AddComponent<UiButton>();
        // Expected colours come from the button's own Looks, so the test holds whatever the
        // default palette is.
        var looks = button.Looks;

        Controls.SetPointer(new Vector2(50f, 50f));
        Frames(1);
        Assert.Equal(UiControlState.Hover, button.State);
        Assert.Equal(looks.Hover, img.DrawColor);
        Controls.SetPointerDown(0, true);
        Frames(1);
        Assert.Equal(looks.Pressed, img.DrawColor);
        // Lifting and leaving in the same frame must go straight to Normal, without stopping at
        // Hover.
        Controls.SetPointerDown(0, false);
        Controls.SetPointer(new Vector2(500f, 500f));
        Frames(1);
        Assert.Equal(looks.Normal, img.DrawColor);
    }

    [Fact]
    public void A_scripted_press_shows_the_pressed_look_and_clicks_on_release()
    {
        var canvas = Canvas();
        var img = Box(canvas, "B", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        var button = img.Object.AddComponent<UiButton>();
        int clicks = 0;
        button.Click += () => clicks++;
        Frames(1);
        // The real pointer is parked off the button, so the pressed state below can come from the
        // scripted call alone.
        Controls.SetPointer(new Vector2(500f, 500f));
        var target = (Moto.Engine.UserInput.IPointerTarget)button;
        target.PointerPress();
        // Two frames, because the regular pointer update must not reset a press that it did not
        // start.
        Frames(2);
        Assert.Equal(UiControlState.Pressed, button.State);
        // The button's image is the sole graphic here, so it is the first entry of the draw list;
        // this checks the colour that is handed on for drawing.
        Assert.Equal(button.Looks.Pressed, UiSystem.Current.DrawList[0].Color);
        // The caller states whether the release is over the control. With true it counts as a
        // click, although the pointer is elsewhere.
        target.PointerRelease(over: true);
        Frames(1);
        Assert.Equal(1, clicks);
        Assert.Equal(UiControlState.Normal, button.State);
    }

    [Fact]
    public void A_held_control_reports_down_then_up_even_when_switched_off()
    {
        var canvas = Canvas();
        var pedal = Box(canvas, "Gas", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f)).Object.AddComponent<UiPointerHandler>();
        var calls = new List<string>();
        pedal.PointerDown += () => calls.Add("down");
        pedal.PointerUp += () => calls.Add("up");

        Controls.SetPointer(new Vector2(50f, 50f));
        Controls.SetPointerDown(0, true);
        // Several frames with the button down must still give a single "down" call.
        Frames(3);
        Assert.True(pedal.IsHeld);
        // Sliding off the pedal keeps it held until the pointer lifts.
        Controls.SetPointer(new Vector2(400f, 400f));
        Frames(1);
        Assert.True(pedal.IsHeld);
        Controls.SetPointerDown(0, false);
        Frames(1);
        Assert.Equal(["down", "up"], calls);

        Controls.SetPointer(new Vector2(50f, 50f));
        Controls.SetPointerDown(0, true);
        Frames(1);
        // No frame runs after this, so switching the object off must raise PointerUp at once.
        // Otherwise a listener that acts while held would stay stuck on.
        pedal.Object.SetActive(false);
        Assert.False(pedal.IsHeld);
        Assert.Equal(["down", "up", "down", "up"], calls);
    }

    /// <summary>
    /// Press and release need a frame each: set and cleared within one frame, the button would
    /// never be seen as down.
    /// </summary>
    private void Click(Vector2 at)
    {
        Controls.SetPointer(at);
        Controls.SetPointerDown(0, true);
        Frames(1);
        Controls.SetPointerDown(0, false);
        Frames(1);
    }

    internal static SceneObject Canvas(string name = "Canvas", int order = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<UiCanvas>().SortOrder = order;
        return o;
    }

    /// <summary>
    /// Anchors the rectangle to one point and uses the same values as its pivot, so an anchor of
    /// (1, 0) pins that corner of the box to that corner of the parent. The rectangle is placed
    /// before the image is added.
    /// </summary>
    internal static UiImage Box(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, offset, size);
        return o.AddComponent<UiImage>();
    }
}
