/*
 * Checks the composite widgets: toggle, slider, scroll bar with scroll view, image and text.
 * Scenes are built with the Canvas and Box helpers of UiLayoutTests, and Slider and
 * VerticalScrollView add the parts a widget moves. Values are changed both from code and through
 * the pointer, and lists that subscribe to Changed record what was reported. The common rule is
 * that a notification follows a real change of value, while the WithoutNotify setters still update
 * the visuals.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.UI;
using static Moto.Engine.Tests.UI.UiLayoutTests;

namespace Moto.Engine.Tests.UI;

public class UiWidgetTests : WorldTest
{
    [Fact]
    public void A_toggle_flips_on_click_and_reports_every_change()
    {
        var canvas = Canvas();
        var back = Box(canvas, "Music", Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f));
        var toggle = back.Object.AddComponent<UiToggle>();
        var knob = Box(back.Object, "Knob", Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f));
        toggle.Checkmark = knob;
        var seen = new List<bool>();
        toggle.Changed += seen.Add;
        Frames(1);
        // A toggle starts off, and the first frame must bring the checkmark in line with that.
        Assert.False(knob.Enabled);

        Click(new Vector2(50f, 25f));
        Assert.True(toggle.IsOn);
        Assert.True(knob.Enabled);
        // Already on after the click, so this assignment must report nothing.
        toggle.IsOn = true;
        // Silent for listeners, yet the checkmark is hidden at once, without a frame.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(knob.Enabled);
        toggle.IsOn = true;
        // One entry is from the click and one from the last assignment. The repeated value and the
        // silent change left none.
        Assert.Equal([true, true], seen);
    }

    /// <summary>
    /// In whole-number mode 4.4 becomes 4, and values outside the range stop at the nearer end: 12
    /// gives 10 and −3 gives 0. The last row has Min above Max, so clamping must order the two
    /// limits first or 4 would be forced to an end.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 4.4f, 4.4f)]
    [InlineData(0f, 10f, true, 4.4f, 4f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(10f, 0f, false, 4f, 4f)]
    public void A_slider_clamps_and_rounds_its_value(float min, float max, bool whole, float set, float expected)
    {
        var slider = Slider(out _, out _);
        slider.WholeNumbers = whole;
        slider.Min = min;
        slider.Max = max;
        // Set after the limits and the rounding mode, so the value is judged against the final
        // range.
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void A_slider_reports_changes_once_and_places_its_fill_and_handle()
    {
        var slider = Slider(out var fill, out var handle);
        var seen = new List<float>();
        slider.Changed += seen.Add;
        slider.Value = 0.25f;
        // The same value again must not raise Changed a second time.
        slider.Value = 0.25f;
        slider.SetValueWithoutNotify(0.5f);
        Assert.Equal([0.25f], seen);
        // The fill and handle follow the value through their anchors, so at 0.5 the fill ends and
        // the handle sits halfway along the track at any track width. The silent setter moves them
        // too.
        Assert.Equal(new Vector2(0.5f, 1f), fill.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0f), handle.AnchorMin);
    }

    [Fact]
    public void Pressing_and_dragging_along_a_slider_sets_its_value()
    {
        var slider = Slider(out _, out _);
        float last = -1f;
        slider.Changed += v => last = v;
        Frames(1);
        // The track spans x 100..300 on the canvas.
        Controls.SetPointer(new Vector2(150f, 110f));
        Controls.SetPointerDown(0, true);
        Frames(1);
        Assert.Equal(0.25f, last, 3);
        // Past the end of the track but still held, so the drag continues and the value is clamped
        // to 1.
        Controls.SetPointer(new Vector2(400f, 110f));
        Frames(1);
        Assert.Equal(1f, last, 3);
        Controls.SetPointerDown(0, false);
        Frames(1);
        Assert.Equal(1f, slider.Value, 3);
    }

    [Fact]
    public void A_scroll_bar_and_its_scroll_view_drive_each_other()
    {
        var canvas = Canvas();
        var (viewport, scroll, content) = VerticalScrollView(canvas);
        var track = Box(canvas, "Bar", Vector2.Zero, new Vector2(210f, 0f), new Vector2(20f, 300f));
        var bar = track.Object.AddComponent<UiScrollbar>();
        bar.Direction = UiDirection.TopToBottom;
        bar.Handle = new SceneObject("Handle", track.Object).AddComponent<UiRect>();
        scroll.VerticalScrollbar = bar;
        var moves = new List<Vector2>();
        scroll.Changed += moves.Add;
        Frames(1);

        // Content 900 tall in a 300 viewport leaves 600 to scroll, and the handle takes the
        // visible share, 300 / 900. Horizontal scrolling is off, so X is 0.
        Assert.Equal(new Vector2(0f, 600f), scroll.ScrollRange);
        Assert.Equal(1f / 3f, bar.HandleSize, 4);
        bar.Value = 0.5f;
        Frames(1);
        Assert.Equal(new Vector2(0f, 0.5f), scroll.NormalizedPosition);
        // The content moves against the scroll position: 0.5 × 600 = 300 in the negative
        // direction.
        Assert.Equal(new Vector2(0f, -300f), content.Offset);

        scroll.NormalizedPosition = new Vector2(0f, 1f);
        // Read without a frame in between: setting the position on the view updates the bar
        // immediately.
        Assert.Equal(1f, bar.Value);
        // One report per move. The bar and the view write to each other, so an echo that counted
        // as a change would show up here as a duplicate.
        Assert.Equal([new Vector2(0f, 0.5f), new Vector2(0f, 1f)], moves);

        // Content below the viewport is clipped out of hit testing.
        var item = Box(content.Object, "Item", Vector2.Zero, Vector2.Zero, new Vector2(200f, 900f));
        Frames(1);
        // The viewport spans y 0 to 300, so 100 is inside it and 320 is past its edge.
        Assert.Same(item, UiSystem.Current.HitTest(new Vector2(100f, 100f)));
        Assert.NotSame(item, UiSystem.Current.HitTest(new Vector2(100f, 320f)));
    }

    [Fact]
    public void Dragging_the_content_scrolls_the_view_and_cancels_the_press_on_a_button()
    {
        var canvas = Canvas();
        var (viewport, scroll, content) = VerticalScrollView(canvas);
        int clicks = 0;
        // As tall as the content, so the button is under the pointer for the whole drag, and the
        // missing click is due to the drag and not to a release outside.
        var button = Box(content.Object, "Level 1", Vector2.Zero, Vector2.Zero, new Vector2(200f, 900f)).Object.AddComponent<UiButton>();
        button.Click += () => clicks++;
        Frames(1);

        Controls.SetPointer(new Vector2(100f, 250f));
        Controls.SetPointerDown(0, true);
        Frames(1);
        Controls.SetPointer(new Vector2(100f, 100f));
        Frames(1);
        Controls.SetPointerDown(0, false);
        Frames(1);
        Assert.Equal(0, clicks);
        // The pointer travels 250 − 100 = 150 units and the content follows one to one, out of a
        // range of 600, which gives 0.25.
        Assert.Equal(150f / 600f, scroll.NormalizedPosition.Y, 3);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void Image_fill_amount_stays_within_zero_and_one(float set, float expected)
    {
        // Clamping happens in the setter, so the image needs no scene object or frame.
        var img = new UiImage { FillMethod = FillMethod.Radial360, FillAmount = set };
        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void Native_size_takes_the_sprites_pixels()
    {
        var canvas = Canvas();
        var img = Box(canvas, "Icon", Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        img.Sprite = new Sprite(new Moto.Engine.Rendering.Texture("icon", 64, 32));
        // Writes the 64×32 texture size into the UiRect, replacing the 10×10 given to Box.
        img.SetNativeSize();
        Assert.Equal(new Vector2(64f, 32f), img.GetComponent<UiRect>()!.Size);
    }

    /// <summary>
    /// Builds a track from (100, 100) to (300, 120) with its fill and handle as children, since
    /// their anchors are relative to the track. Range and value are left at the defaults, which run
    /// from 0 to 1.
    /// </summary>
    private UiSlider Slider(out UiRect fill, out UiRect handle)
    {
        var canvas = Canvas();
        var track = Box(canvas, "Volume", Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 20f));
        var slider = track.Object.AddComponent<UiSlider>();
        fill = new SceneObject("Fill", track.Object).AddComponent<UiRect>();
        handle = new SceneObject("Handle", track.Object).AddComponent<UiRect>();
        slider.Fill = fill;
        slider.Handle = handle;
        return slider;
    }

    [Fact]
    public void A_text_set_from_characters_reads_back_the_same_and_counts_only_real_changes()
    {
        var text = new SceneObject("Timer").AddComponent<UiText>();
        // Versions are compared relative to this one, so the test does not depend on what creating
        // the component counts.
        int start = text.Version;
        text.SetText("01:02:03");
        Assert.Equal("01:02:03", text.Chars.ToString());
        // Equal characters from a span must not raise the version, so setting an unchanged timer
        // text again does not count as a change.
        text.SetText("01:02:03".AsSpan());
        Assert.Equal(start + 1, text.Version);
        Assert.Equal("01:02:03", text.Text);
        text.Text = "01:02:03";
        Assert.Equal(start + 1, text.Version);
        // Shorter than the previous text: reading back must stop at the new length and not include
        // leftover characters.
        text.SetText("1:2");
        Assert.Equal("1:2", text.Text);
        // Longer than the earlier texts, so the stored characters have to grow and still read back
        // whole.
        text.Text = "a longer text than the buffer held before";
        Assert.Equal(start + 3, text.Version);
        Assert.Equal("a longer text than the buffer held before", text.Chars.ToString());
    }

    // A 200×300 viewport over content three times its height, scrolling up and down only.
    private static (UiImage Viewport, UiScrollView Scroll, UiRect Content) VerticalScrollView(SceneObject canvas)
    {
        var viewport = Box(canvas, "Viewport", Vector2.Zero, Vector2.Zero, new Vector2(200f, 300f));
        var scroll = viewport.Object.AddComponent<UiScrollView>();
        scroll.Horizontal = false;
        var content = new SceneObject("Content", viewport.Object).AddComponent<UiRect>();
        content.Size = new Vector2(200f, 900f);
        // Assigned last, once the content has its size; the content is a child of the viewport and
        // moves inside it.
        scroll.Content = content;
        return (viewport, scroll, content);
    }

    private void Click(Vector2 at)
    {
        Controls.SetPointer(at);
        Controls.SetPointerDown(0, true);
        Frames(1);
        Controls.SetPointerDown(0, false);
        Frames(1);
    }
}
