/*
 * Presses virtual keys, buttons and sticks, advances frames, and checks what the Input class
 * reports. Changes made on Controls are read only after Frames has run, so each test sets its
 * state first and then steps.
 */
using Moto.Engine.Input;
using In = Moto.Engine.Input.Input;

namespace Moto.Engine.Tests.Input;

public class InputTests : WorldTest
{
    [Fact]
    public void Keyboard_axes_ease_toward_the_pressed_value_and_back_and_snap_through_zero_on_reversal()
    {
        Controls.Press(Key.D);
        Frames(10);
        // Ten frames reach 0.5, a step of 0.05 a frame, while the raw axis is at 1 at once.
        Assert.Equal(0.5f, In.GetAxis("Horizontal"), 2);
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));
        Frames(10);
        Assert.Equal(1f, In.GetAxis("Horizontal"));

        Controls.Release(Key.D);
        Controls.Press(Key.Left);
        Frames(1);
        // The axis stood at 1. Reversing drops it to 0 and takes one step, giving -0.05; easing
        // down from 1 would have given 0.95.
        Assert.Equal(-0.05f, In.GetAxis("Horizontal"), 3);

        Controls.Release(Key.Left);
        Frames(30);
        Assert.Equal(0f, In.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_stick_and_dpad_drive_the_axes_at_once_and_the_south_button_is_jump()
    {
        // The stick's Y axis has the opposite sign to Vertical, so -0.8 reads as 0.8.
        Controls.SetAxis(PadAxis.LeftY, -0.8f);
        Controls.Press(PadButton.DpadLeft);
        Controls.Press(PadButton.South);
        Frames(1);
        Assert.Equal(0.8f, In.GetAxis("Vertical"), 4);
        Assert.Equal(-1f, In.GetAxis("Horizontal"));
        Assert.True(In.GetButtonDown("Jump"));
        Frames(1);
        Assert.False(In.GetButtonDown("Jump"));
        Assert.True(In.GetButton("Jump"));
    }

    [Fact]
    public void Merged_sources_hold_a_key_when_either_does_and_take_the_stronger_axis()
    {
        var script = new VirtualInput();
        In.Source = new MergedInput(Controls, script);
        Controls.SetAxis(PadAxis.LeftX, 0.3f);
        script.SetAxis(PadAxis.LeftX, -0.9f);
        script.Press(Key.PageUp);
        Frames(1);
        Assert.True(In.GetKeyDown(Key.PageUp));
        // Stronger means larger in size, whatever the sign: -0.9 beats 0.3, where a plain maximum
        // would pick 0.3.
        Assert.Equal(-0.9f, In.GetAxis("Horizontal"), 4);
    }
}
