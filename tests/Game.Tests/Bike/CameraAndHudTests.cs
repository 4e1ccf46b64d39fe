/*
 * Checks the bike's camera and riding display: gear letters, field of view, view switching, the
 * upright reset, on-screen pedals, and where the camera sits while riding, flying and after a
 * crash. Most tests start from Rig, which joins a fixture bike to a camera that targets it. Many
 * then disable the bike, so its controller does not overwrite the state they set by hand, and run
 * enough frames for the camera's easing to settle. The pure calculations are called directly,
 * without a scene.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.UI;
using Moto.Game.Bike;

namespace Moto.Game.Tests.Bike;

public class CameraAndHudTests : WorldTest
{
    /// <summary>
    /// In automatic mode near-standstill shows N whatever the gear (gear 3 at speed 1), and gear 0
    /// becomes R only once the bike moves. In manual mode the neutral flag decides and speed is
    /// ignored.
    /// </summary>
    [Theory]
    // automatic, gear, neutral, speed → text (null = gear number), colour
    [InlineData(true, 3, false, 40f, null, "green")]
    [InlineData(true, 3, false, 1f, "N", "white")]
    [InlineData(true, 0, false, 0.5f, "N", "white")]
    [InlineData(true, 0, false, 8f, "R", "red")]
    [InlineData(false, 0, true, 30f, "N", "white")]
    [InlineData(false, 0, false, 0f, "R", "red")]
    [InlineData(false, 2, false, 0f, null, "green")]
    public void Gear_display_shows_letter_or_number_in_its_colour(bool automatic, int gear, bool neutral, float speed, string? text, string colour)
    {
        var (t, c) = BikeCamera.GearDisplay(automatic, gear, neutral, speed);
        Assert.Equal(text, t);
        Assert.Equal(colour switch { "green" => Color.Green, "red" => Color.Red, _ => Color.White }, c);
    }

    /// <summary>
    /// One degree is added for every 10 units of speed: 150 gives 60 + 15 = 75. From 300 on it
    /// stays at 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(150f, 75f)]
    [InlineData(300f, 90f)]
    [InlineData(500f, 90f)]
    public void Field_of_view_widens_with_speed_between_60_and_90(float speed, float fov) =>
        Assert.Equal(fov, BikeCamera.FieldOfViewFor(speed), 4);

    /// <summary>
    /// Viewpoints are added while the bike is being built, and one frame runs so that both objects
    /// have started before a test uses them.
    /// </summary>
    private (BikeControl bike, BikeCamera camera) Rig(int viewpoints = 0)
    {
        var bike = BikeFixture.Build(b =>
        {
            for (int i = 0; i < viewpoints; i++)
                b.bikeSetting.cameraSwitchView.Add(new SceneObject("View" + i, b.Object).Transform);
        });
        var camObject = new SceneObject("Camera");
        var camera = camObject.AddComponent<BikeCamera>();
        camera.target = bike.Object;
        Frames(1);
        return (bike, camera);
    }

    [Fact]
    public void Camera_switch_cycles_through_the_follow_view_and_every_viewpoint()
    {
        var (_, camera) = Rig(viewpoints: 2);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            camera.CameraSwitch();
            seen.Add(camera.Switch);
        }
        Controls.Press(Key.C);
        Frames(1);
        // Two viewpoints and the follow view (0) make a cycle of three. Four calls end on 1, and
        // the C key takes the same step to 2.
        Assert.Equal([1, 2, 0, 1, 2], seen.Append(camera.Switch));
    }

    [Fact]
    public void Upright_reset_acts_once_per_two_seconds()
    {
        var (bike, camera) = Rig();
        bike.Transform.Rotation = Rotation.Euler(0f, 0f, 80f);
        camera.RestBike();
        Frames(1, 0.02f); // the body takes its new rotation on the next physics step
        Assert.Equal(0f, bike.Transform.EulerAngles.Z, 1);
        float cooling = camera.restTime;
        // One step of 0.02 s has been taken off the 2 s wait, leaving about 1.98.
        Assert.InRange(cooling, 1.9f, 2f);
        camera.RestBike();
        // A call during the wait must not refill it, or repeated presses would put off the next
        // reset. The 125 frames below last about 2.08 s, enough to bring it to exactly 0.
        Assert.Equal(cooling, camera.restTime);
        Frames(125);
        Assert.Equal(0f, camera.restTime);
        camera.RestBike();
        Assert.Equal(2f, camera.restTime);
    }

    [Fact]
    public void Upright_reset_pushes_with_the_bikes_own_force()
    {
        var (bike, camera) = Rig();
        bike.bikeSetting.uprightForce = 30000f;
        bike.Enabled = false; // no airborne down-force in the way
        camera.RestBike();
        // 30000 / 300 is 100 m/s², and 0.02 s of it adds 2 m/s upwards; gravity is off in the
        // fixture, so nothing is taken away.
        Frames(1, 0.02f);
        // One step of 30000 N on 300 kg.
        Assert.Equal(2f, bike.myRigidbody.Velocity.Y, 2);
    }

    [Fact]
    public void On_screen_pedals_show_while_they_are_used_hide_at_a_key_press_and_light_while_on()
    {
        var (bike, camera) = Rig();
        bike.activeControl = true;
        var pedal = new SceneObject("Throttle");
        var shown = new SceneObject("Hud").AddComponent<OnScreenControls>();
        shown.Camera = camera;
        var rest = new Color(1f, 1f, 1f, 0.3f);
        // Group carries the fade in and out, Back the colour that changes between Rest and the lit
        // one.
        shown.Controls = [new OnScreenControls.Control { Input = OnScreenInput.Throttle, Group = pedal.AddComponent<UiGroup>(), Back = pedal.AddComponent<UiImage>(), Rest = rest }];
        var group = shown.Controls[0].Group;
        Frames(30);
        Assert.Equal(0f, group.Alpha); // a desktop starts on the keyboard

        camera.BikeAccelForward(1f);
        Frames(30);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(shown.Lit, shown.Controls[0].Back.Color);

        // The pedal is let go before the key is pressed, so what hides the controls is the
        // keyboard taking over.
        camera.BikeAccelForward(0f);
        Controls.Press(Key.Up);
        Frames(30);
        Assert.Equal(0f, group.Alpha);
        Controls.Release(Key.Up);
        Frames(60);
        Assert.Equal(rest, shown.Controls[0].Back.Color);
    }

    [Fact]
    public void Hud_shows_whole_speed_gear_needle_and_boost_bar()
    {
        var (bike, camera) = Rig();
        var ui = camera.BikeUI;
        ui.speedText = new SceneObject("Speed").AddComponent<UiText>();
        ui.GearText = new SceneObject("Gear").AddComponent<UiText>();
        ui.tachometerNeedle = new SceneObject("Needle").AddComponent<UiImage>();
        ui.barShiftGUI = new SceneObject("Bar").AddComponent<UiImage>();
        // Switched off, as while it sinks into a hazard: the speed is the body's, not the last one measured.
        bike.Enabled = false;
        bike.speed = 12f;
        // Scales a mostly falling velocity so that its length times 2.7 is 87.9. The text must
        // read 87: vertical speed counts, the fraction is cut off rather than rounded, and the
        // stale 12 is not used.
        bike.myRigidbody.Velocity = new Vector3(0f, -30f, 12f) * (87.9f / 2.7f / new Vector3(0f, -30f, 12f).Length());
        bike.currentGear = 3;
        bike.motorRPM = 2000f;
        bike.powerShift = 40f;
        camera.ShowBikeUI();
        Assert.Equal(("87", "3"), (ui.speedText.Text, ui.GearText.Text));
        // 2000 rpm puts the angle at -75, and the needle is turned by its opposite, 75. At 9000
        // rpm the angle stops at its upper limit of 90.
        Assert.Equal(-75f, camera.thisAngle, 3);
        Assert.Equal(75f, ui.tachometerNeedle.Transform.EulerAngles.Z, 2);
        // The bar's width is the boost out of 100, so 40 gives 0.4.
        Assert.Equal(new Vector3(0.4f, 1f, 1f), ui.barShiftGUI.Transform.LocalScale);
        bike.motorRPM = 9000f;
        camera.ShowBikeUI();
        Assert.Equal(90f, camera.thisAngle);
    }

    [Fact]
    public void Follow_view_sits_behind_and_above_the_bike_at_its_pitch()
    {
        var (bike, camera) = Rig();
        bike.Enabled = false;
        Frames(120);
        // The pivot is 1 m above the bike and the camera 5 m behind it, tipped up by 20 degrees:
        // about 2.71 m above the bike and 4.70 m back.
        var expected = bike.Transform.Position + new Vector3(0f, 1f, 0f) + Vector3.Transform(Rotation.Back, Rotation.Euler(20f, 0f, 0f)) * 5f;
        Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 0.01f, $"camera at {camera.Transform.Position}");
    }

    [Fact]
    public void On_big_air_the_view_pulls_up_and_back_and_a_hop_keeps_the_riding_view()
    {
        var (bike, camera) = Rig();
        bike.Enabled = false;
        Frames(120);
        var riding = camera.Transform.Position - bike.Transform.Position;

        // Set by hand, which holds because the disabled controller does not measure the ground
        // again.
        bike.grounded = false;
        Frames(10); // a hop: under the delay
        Assert.Equal(0f, camera.airView);
        Frames(60);
        var flying = camera.Transform.Position - bike.Transform.Position;
        // Compares offsets from the bike: the flying view must be over 2 m higher and over 2 m
        // further back than the riding one.
        Assert.True(flying.Y > riding.Y + 2f && flying.Z < riding.Z - 2f, $"riding view {riding}, air view {flying}");

        bike.grounded = true;
        Frames(120);
        Assert.True(Vector3.Distance(riding, camera.Transform.Position - bike.Transform.Position) < 0.01f);
    }

    [Theory]
    // a wall 3 m behind the pivot on layer 9; the camera's line-of-sight layers → how far back it sits
    [InlineData(0, 5f)]                 // no layers: always at its distance
    [InlineData(1 << 9, 3f)]            // the wall's layer: pulled in front of the wall
    [InlineData(1 << 8, 5f)]            // other layers only: the wall is ignored
    public void Follow_view_comes_in_front_of_what_blocks_its_line_of_sight(int mask, float distance)
    {
        var (bike, camera) = Rig();
        bike.Enabled = false;
        // A level view makes the line of sight horizontal, so the distance to the wall can be read
        // straight off the z axis.
        camera.Angle = 0f;
        var wall = new SceneObject("Wall") { Layer = 9 };
        // The wall is 1 m thick and centred 3.5 m back, so its near face lies 3 m from the pivot.
        wall.Transform.Position = bike.Transform.Position + new Vector3(0f, 1f, -3.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 1f);
        camera.lineOfSightMask = mask;
        Frames(60);

        var pivot = bike.Transform.Position + new Vector3(0f, 1f, 0f);
        Assert.Equal(distance, Vector3.Distance(pivot, camera.Transform.Position), 2);
    }

    [Fact]
    public void A_viewpoint_puts_the_camera_on_it_and_turns_it_to_the_viewpoints_direction()
    {
        var (bike, camera) = Rig(viewpoints: 2);
        bike.Enabled = false;
        // Switch 0 is the follow view, so Switch 2 selects the viewpoint at index 1.
        var view = bike.bikeSetting.cameraSwitchView[1];
        view.LocalPosition = new Vector3(0.5f, 1.2f, 2f);
        view.LocalRotation = Rotation.Euler(10f, 180f, 0f);
        camera.Switch = 2;
        Frames(1);
        Assert.Equal(view.Position, camera.Transform.Position);
        // Position is taken over within one frame, while the rotation eases in and needs the
        // frames below to come within half a degree.
        Assert.True(Rotation.Angle(camera.Transform.Rotation, view.Rotation) > 1f, "it turns, it does not jump");

        Frames(120);
        Assert.Equal(view.Position, camera.Transform.Position);
        Assert.True(Rotation.Angle(camera.Transform.Rotation, view.Rotation) < 0.5f);
    }

    [Fact]
    public void After_a_crash_the_camera_watches_the_thrown_rider_and_closes_in_when_they_fly_far()
    {
        var (bike, camera) = Rig();
        bike.Enabled = false;
        var rider = new SceneObject("Rider");
        camera.BikerMan = rider;
        Frames(30);
        var where = camera.Transform.Position;

        bike.crash = true;
        // Distance over the ground only, because the camera's rise and the rider's height would
        // otherwise be mixed into it.
        float Along() => Vector2.Distance(new Vector2(camera.Transform.Position.X, camera.Transform.Position.Z), new Vector2(rider.Transform.Position.X, rider.Transform.Position.Z));
        for (int i = 0; i < 120; i++)
        {
            // The rider moves 0.3 m ahead per frame, 18 m/s at 60 frames, and ends near z = 36.7,
            // far enough to force the camera to follow.
            rider.Transform.Position = new Vector3(1f, 0.5f + i * 0.02f, 1f + i * 0.3f); // flying off ahead
            Frames(1);
            if (i == 0) Assert.Equal(where.X, camera.Transform.Position.X); // near: it stays where it is, only rising
            var toRider = Vector3.Normalize(rider.Transform.Position - camera.Transform.Position);
            // A dot product above 0.9999 keeps the view within about 0.8 degrees of the rider in
            // every frame.
            Assert.True(Vector3.Dot(camera.Transform.Forward, toRider) > 0.9999f, $"frame {i}: looking along {camera.Transform.Forward}");
        }
        Assert.Equal(where.Y + BikeCamera.CrashViewRise, camera.Transform.Position.Y, 1);
        // The 6 m of slack allows for the camera trailing a rider who is still moving away.
        Assert.InRange(Along(), BikeCamera.CrashViewDistance, BikeCamera.CrashViewDistance + 6f);
    }
}
