/*
 * Tests how a stand's own turning and the player's drag share one object. Stand builds the scene
 * and keeps the two components in fields; Press, Release and SetPointer then act as the player,
 * each followed by frames so the input is seen. Taking hold switches AutoMoveAndRotate off, and a
 * release starts a four-second wait before it comes back on. The tests therefore count frames just
 * short of and just past 240.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Game.Actors;

namespace Moto.Game.Tests.Actors;

/// <summary>A stand that turns on its own and that the player can take hold of and spin.</summary>
public sealed class StandTests : WorldTest
{
    /// <summary>
    /// Null until Stand has run, so each test calls it before touching either field.
    /// </summary>
    private AutoMoveAndRotate _auto = null!;
    private TouchControl _touch = null!;

    // A camera looking at a one-metre box five metres ahead: the middle of the screen is on it.
    private SceneObject Stand()
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainTag };
        camera.AddComponent<Camera>();
        var stand = new SceneObject("Stand");
        stand.Transform.Position = new Vector3(0f, 0f, 5f);
        stand.AddComponent<BoxCollider>().Size = Vector3.One;
        _auto = stand.AddComponent<AutoMoveAndRotate>();
        // Turning about the world's Y axis makes the Yaw reading follow the rate directly: 60
        // frames at 30 degrees a second give 30 degrees.
        _auto.rotateDegreesPerSecond.value = new Vector3(0f, 30f, 0f);
        _auto.rotateDegreesPerSecond.space = Space.World;
        _touch = stand.AddComponent<TouchControl>();
        // One frame lets the components start before a test changes the time scale or presses.
        Frames(1);
        return stand;
    }

    private static float Yaw(SceneObject o) => o.Transform.EulerAngles.Y;

    [Theory]
    [InlineData(1f, false, 30f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 30f)]
    public void Turning_follows_the_time_scale_unless_told_to_ignore_it(float timeScale, bool ignore, float degrees)
    {
        var stand = Stand();
        _auto.ignoreTimescale = ignore;
        GameTime.Scale = timeScale;
        float before = Yaw(stand);
        Frames(60);
        Assert.Equal(degrees, Yaw(stand) - before, 0.5f);
    }

    /// <summary>
    /// The pointer is placed before the button goes down, so the press is judged at the new
    /// position; the frame is what lets the stand notice it.
    /// </summary>
    private void Press(Vector2 at)
    {
        Controls.SetPointer(at);
        Controls.SetPointerDown(0, true);
        Frames(1);
    }

    private void Release()
    {
        Controls.SetPointerDown(0, false);
        Frames(1);
    }

    [Fact]
    public void A_drag_on_the_stand_spins_it_and_it_turns_on_its_own_again_four_seconds_after_the_release()
    {
        var stand = Stand();
        var centre = new Vector2(640f, 360f);
        Press(centre);
        Assert.True(_touch.isDragging);
        Assert.False(_auto.Enabled);
        float before = Yaw(stand);
        for (int i = 0; i < 10; i++)
        {
            // Moves 20 pixels further left each frame, 200 in all, always measured from the centre
            // so that the steps are even.
            Controls.SetPointer(centre - new Vector2(20f * (i + 1), 0f));
            Frames(1);
        }
        // Dragging to the left turns it one way; the inertia carries on after the release.
        float dragged = Yaw(stand) - before;
        Assert.True(MathF.Abs(dragged) > 5f, $"turned {dragged}");
        Release();
        Assert.False(_touch.isDragging);
        float released = Yaw(stand);
        Frames(10);
        // Only the direction is compared, because the inertia dies away and its size is not fixed
        // here.
        Assert.True(MathF.Sign(Yaw(stand) - released) == MathF.Sign(dragged));

        // Release ran one frame and the inertia check ten, so these 225 bring the total to 236,
        // just under the 240 of four seconds. The next ten pass it.
        Frames(60 * 4 - 15);
        Assert.False(_auto.Enabled);
        Frames(10);
        Assert.True(_auto.Enabled);
    }

    [Fact]
    public void A_new_touch_within_the_four_seconds_cancels_the_pending_restart()
    {
        Stand();
        var centre = new Vector2(640f, 360f);
        Press(centre);
        Release();
        Frames(60 * 2);
        Press(centre);
        // Five seconds have passed since the first release, so its restart would have fallen due a
        // second ago had the new press not cancelled it.
        Frames(60 * 3);
        Assert.False(_auto.Enabled);
        Release();
        Frames(60 * 4 + 5);
        Assert.True(_auto.Enabled);
    }

    [Fact]
    public void A_press_beside_the_stand_does_not_take_hold_of_it()
    {
        // A point near the corner of the screen misses the box, so the press must leave the stand
        // turning by itself.
        Stand();
        Press(new Vector2(40f, 40f));
        Assert.False(_touch.isDragging);
        Assert.True(_auto.Enabled);
    }
}
