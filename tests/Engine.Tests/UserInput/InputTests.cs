/*
 * Checks how raw keys, pad buttons and sticks become named axes and buttons. Each test sets a
 * virtual device, runs frames so that Input samples it, and reads the result through Input's
 * static methods.
 */
using Moto.Engine.UserInput;

namespace Moto.Engine.Tests.UserInput;

public class InputTests : WorldTest
{
    [Fact]
    public void Keyboard_axes_ease_toward_the_pressed_value_and_back_and_snap_through_zero_on_reversal()
    {
        Controls.Press(Key.D);
        // The axis moves 0.05 a frame, so ten frames give 0.5 and twenty give 1, while the raw
        // axis jumps to 1.
        Frames(10);
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 2);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Frames(10);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        Controls.Release(Key.D);
        // Released and reversed before the same frame: the axis drops from 1 to 0 and then takes
        // one step, giving −0.05 instead of 0.95.
        Controls.Press(Key.Left);
        Frames(1);
        Assert.Equal(-0.05f, Input.GetAxis("Horizontal"), 3);

        Controls.Release(Key.Left);
        Frames(30);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_stick_and_dpad_drive_the_axes_at_once_and_the_south_button_is_jump()
    {
        // The vertical axis has the opposite sign to the stick, so −0.8 reads as 0.8. Pad input
        // arrives in full after one frame, without easing.
        Controls.SetAxis(PadAxis.LeftY, -0.8f);
        Controls.Press(PadButton.DpadLeft);
        Controls.Press(PadButton.South);
        Frames(1);
        Assert.Equal(0.8f, Input.GetAxis("Vertical"), 4);
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        Assert.True(Input.GetButtonDown("Jump"));
        // GetButtonDown lasts a single frame, while GetButton stays true as long as the button is
        // held.
        Frames(1);
        Assert.False(Input.GetButtonDown("Jump"));
        Assert.True(Input.GetButton("Jump"));
    }

    [Fact]
    public void Merged_sources_hold_a_key_when_either_does_and_take_the_stronger_axis()
    {
        var script = new VirtualInput();
        Input.Source = new MergedInput(Controls, script);
        Controls.SetAxis(PadAxis.LeftX, 0.3f);
        script.SetAxis(PadAxis.LeftX, -0.9f);
        script.Press(Key.PageUp);
        Frames(1);
        Assert.True(Input.GetKeyDown(Key.PageUp));
        // Strength is judged by magnitude: −0.9 beats 0.3, where a plain maximum would pick 0.3.
        Assert.Equal(-0.9f, Input.GetAxis("Horizontal"), 4);
    }
}
