/*
 * Exercises the guard that tracks checkpoints, hearts and the way back after the bike has been
 * over a hazard. Riding builds ground, a pool, hearts and fire around a loaded scene and starts
 * the ride; the tests then move the player by setting its position and let frames pass. A drop
 * runs in order: the ray sees the hazard, time adds up, a heart goes and control is taken, and
 * about two seconds later the bike is put back. The flag once stays set during that sequence. The
 * finish tests depend on the last checkpoint being passed first, because that activates the finish
 * object.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Physics;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Game.Tests.Run;

public class PlayerGuardTests : WorldTest
{
    /// <summary>
    /// Lies 20 units to the side of the track, inside the pool's 16 to 24 in x and clear of the
    /// level 1 ground, which ends at 4. The height of 1 is 1.2 above the water, near enough for the
    /// guard's ray.
    /// </summary>
    private static readonly Vector3 HazardSpot = new(20f, 1f, 0f);

    private static void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>
    /// Takes the centre of the top face, not of the box, and moves the object down by half its
    /// height. The pool's top at -0.2 with height 1 puts its centre at -0.7.
    /// </summary>
    private static BoxCollider Surface(string name, int layer, Vector3 topCenter, Vector3 size)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = topCenter - new Vector3(0f, size.Y / 2f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Level 1 with ground along the checkpoints and a pool of water beside the start.</summary>
    private static (RunScene scene, BoxCollider water) Riding(int checkpoints = 3, int levelNumber = 1)
    {
        RunScene.Store(levelNumber);
        var scene = RunScene.Load(checkpoints: checkpoints);
        Frames(1);
        // The ground moves with the level, one unit in x for each level number: level 1 at 0,
        // level 2 at 1. The pool stays where it is.
        int x = levelNumber - 1;
        Surface("Ground", Layers.Ground, new Vector3(x, 0f, 40f), new Vector3(8f, 1f, 120f));
        var water = Surface("Water", Layers.Hazard, new Vector3(HazardSpot.X, -0.2f, 0f), new Vector3(8f, 1f, 8f));
        var hearts = new SceneObject("Hearts");
        // Three images match the three hearts the guard starts with. They are assigned after the
        // guard's first frame, so the guard has to read the array when a heart changes.
        scene.Guard.Hearts = Enumerable.Range(0, 3).Select(i => new SceneObject("Heart" + i, hearts).AddComponent<UiImage>()).ToArray();
        scene.Guard.Fire = new SceneObject("Fire");
        scene.Guard.Fire.SetActive(false);
        // So heavy that the bike's own airborne push does not move it: the guard is under test, not the ride.
        scene.Player.GetComponent<RigidBody>()!.Mass = 1e9f;
        scene.StartRide();
        Frames(2);
        return (scene, water);
    }

    /// <summary>
    /// Places the bike on the checkpoint and gives physics three frames to notice. It counts only
    /// if that checkpoint is the one now shown, so indexes must be passed in order.
    /// </summary>
    private static void PassCheckpoint(RunScene scene, int index)
    {
        scene.Player.Transform.Position = scene.Guard.Cp[index].Transform.Position;
        Frames(3);
    }

    [Fact]
    public void Only_the_next_checkpoint_is_shown_and_each_counts_once()
    {
        var (scene, _) = Riding();
        var guard = scene.Guard;
        Assert.Same(guard, RayCast.instance);
        Assert.Equal([true, false, false], guard.Cp.Select(c => c.ActiveSelf));
        Assert.False(scene.Controls.Enabled);

        PassCheckpoint(scene, 0);
        Assert.Equal(1, guard.CP_Num);
        Assert.Same(guard.Cp[0], guard.LastCP);
        Assert.Equal([false, true, false], guard.Cp.Select(c => c.ActiveSelf));
        Assert.True(guard.StartPoint!.ActiveSelf);

        // Checkpoint 0 is hidden after its first pass, so returning to it leaves the count at 1.
        PassCheckpoint(scene, 0);
        Assert.Equal(1, guard.CP_Num);

        // StartPoint shows between the first and second pass, and FinalPoint only after the last,
        // so with three checkpoints neither is on here.
        PassCheckpoint(scene, 1);
        Assert.Equal(2, guard.CP_Num);
        Assert.False(guard.StartPoint.ActiveSelf);
        Assert.False(guard.FinalPoint!.ActiveSelf);

        PassCheckpoint(scene, 2);
        Assert.Equal(3, guard.CP_Num);
        Assert.True(guard.FinalPoint.ActiveSelf);
        Assert.All(guard.Cp, c => Assert.False(c.ActiveSelf));
        Assert.Equal(3, Probes.Number("run.checkpoints"));
    }

    [Fact]
    public void With_one_checkpoint_passing_it_shows_the_finish_and_plays_the_last_checkpoint_sound()
    {
        var (scene, _) = Riding(checkpoints: 1);
        var lastSound = scene.LastCheckpoint;
        // The one checkpoint is both first and last. The last rule wins: FinalPoint comes on and
        // StartPoint stays off.
        PassCheckpoint(scene, 0);

        Assert.True(scene.Guard.FinalPoint!.ActiveSelf);
        Assert.False(scene.Guard.StartPoint!.ActiveSelf);
        Assert.True(lastSound.IsPlaying);
        Assert.True(Log.Contains("Level Complete"));
    }

    [Fact]
    public void A_level_without_checkpoints_shows_its_finish_at_once()
    {
        var (scene, _) = Riding(checkpoints: 0);
        // With nothing to pass, no checkpoint could ever bring up the finish, so the guard shows
        // it at the start and logs a warning.
        Assert.True(scene.Guard.FinalPoint!.ActiveSelf);
        Assert.True(Log.Contains("no checkpoints", LogLevel.Warning));
    }

    [Fact]
    public void A_hazard_under_the_bike_for_more_than_a_tenth_of_a_second_costs_a_heart_and_puts_it_back()
    {
        var (scene, water) = Riding();
        var guard = scene.Guard;
        PassCheckpoint(scene, 0);
        scene.Player.Transform.Position = HazardSpot;
        Frames(3); // two physics steps: not yet
        Assert.Equal(3, guard.HealthCounter);
        Assert.True(guard.resetRequest);

        // Nine frames in all are 0.15 s, past the tenth of a second that turns the pending request
        // into a drop.
        Frames(6);
        Assert.Equal(2, guard.HealthCounter);
        Assert.True(guard.once);
        Assert.False(guard.Control.Enabled);
        Assert.False(guard.Control.activeControl);
        Assert.True(guard.Fire!.ActiveSelf);
        Assert.False(scene.Hud.ActiveSelf);
        // The water's collider is switched off so that the bike can sink through it, and it comes
        // back on with the return.
        Assert.False(water.Enabled);
        // Hearts go out from the highest index down: falling from 3 to 2 disables Hearts[2].
        Assert.False(guard.Hearts[2].Enabled);
        Assert.True(guard.Hearts[1].Enabled);

        Seconds(2.05f);
        Assert.Equal(guard.Cp[0].Transform.Position, scene.Player.Transform.Position);
        Assert.True(water.Enabled);
        Assert.False(guard.Fire.ActiveSelf);
        Assert.True(scene.Hud.ActiveSelf);
        Assert.True(guard.Control.activeControl);
        Assert.False(guard.once);
        // The return gives back activeControl and clears once. The request and its timer are
        // checked a few frames later, when the ray has had steps to see the ground.
        Frames(3);
        Assert.True(guard.Control.Enabled);
        Assert.False(guard.resetRequest);
        Assert.Equal(0f, guard.ResetTimer);
    }

    [Fact]
    public void Before_any_checkpoint_a_drop_returns_the_bike_to_the_start_pose()
    {
        var (scene, _) = Riding();
        // Read before the move to the pool, because without a passed checkpoint this pose is where
        // the bike must come back to.
        var start = scene.Player.Transform.Position;
        scene.Player.Transform.Position = HazardSpot;
        Frames(10);
        Assert.Equal(2, scene.Guard.HealthCounter);
        Seconds(2.1f);
        Assert.Equal(start, scene.Player.Transform.Position);
    }

    [Fact]
    public void Short_dips_add_up_until_the_ray_sees_ground_again()
    {
        var (scene, _) = Riding();
        var guard = scene.Guard;
        var ground = scene.Player.Transform.Position;
        // One frame of exactly one physics step each: over water, high above it (the ray sees
        // nothing and the time is kept), over water again.
        foreach (var at in new[] { HazardSpot, HazardSpot + new Vector3(0f, 5f, 0f), HazardSpot })
        {
            scene.Player.Transform.Position = at;
            // A frame of exactly one physics step makes the added time countable; ordinary 1/60 s
            // frames do not line up with the steps.
            Frames(1, GameTime.StepTime);
        }
        Assert.Equal(3, guard.HealthCounter);
        Assert.True(guard.resetRequest);
        // Three steps passed but two count: the one high above the water adds nothing and clears
        // nothing. The total is still under the limit, so no heart is lost.
        Assert.Equal(2 * GameTime.StepTime, guard.ResetTimer, 1e-5f);

        scene.Player.Transform.Position = ground;
        Frames(1, GameTime.StepTime);
        Assert.Equal(0f, guard.ResetTimer);
        Assert.False(guard.resetRequest);
    }

    [Fact]
    public void Flying_higher_than_the_ray_over_water_costs_nothing()
    {
        var (scene, _) = Riding();
        // At height 4 the bike is 4.2 above the water, out of the ray's reach, so not even a
        // request is raised in half a second.
        scene.Player.Transform.Position = HazardSpot + new Vector3(0f, 3f, 0f);
        Frames(30);
        Assert.Equal(3, scene.Guard.HealthCounter);
        Assert.False(scene.Guard.resetRequest);
    }

    [Fact]
    public void The_third_drop_keeps_the_last_heart_and_opens_the_revive_offer()
    {
        var (scene, water) = Riding();
        var guard = scene.Guard;
        // Each round is a full drop: ten frames to lose the heart, then 2.1 s for the return. Two
        // rounds take the hearts from 3 to 1.
        for (int drop = 0; drop < 2; drop++)
        {
            scene.Player.Transform.Position = HazardSpot;
            Frames(10);
            Seconds(2.1f);
        }
        Assert.Equal(1, guard.HealthCounter);
        scene.Player.Transform.Position = HazardSpot;
        Frames(10);
        Assert.Equal(1, guard.HealthCounter);
        Assert.True(guard.Hearts[0].Enabled);
        Assert.True(guard.once);
        // The third drop leads to the revive dialog after about a second, with the player switched
        // off, instead of a return to the track.
        Seconds(1.1f);
        Assert.True(scene.Dialogs[gameManager.ReviveDialog].ActiveSelf);
        Assert.False(scene.Player.ActiveSelf);
        Assert.Equal(1, Probes.Number("run.hearts"));

        // The revive reward's part of the guard.
        scene.Player.SetActive(true);
        // Restores all three hearts and also closes the drop that was left open: once is cleared,
        // control is returned and the water is solid again.
        guard.HealthReset();
        Assert.Equal(3, guard.HealthCounter);
        Assert.False(guard.once);
        Assert.All(guard.Hearts, h => Assert.True(h.Enabled));
        Assert.True(guard.Control.activeControl);
        // The surface the bike sank through on the last drop is solid again.
        Assert.True(water.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drop_cut_short_by_a_pause_or_the_reset_button_still_closes_and_the_next_one_counts(bool pause)
    {
        var (scene, water) = Riding();
        var guard = scene.Guard;
        PassCheckpoint(scene, 0);
        scene.Player.Transform.Position = HazardSpot;
        Frames(10);
        Assert.True(guard.once);
        // Half a second into the two-second return, so the drop is still open when the pause or
        // the reset comes.
        Seconds(0.5f);
        if (pause)
        {
            scene.Run.Pause();
            Frames(30);
            scene.Run.Resume();
            // If the wait went on from where it stopped, 1.5 s would be enough. Still being open
            // after 1.9 s and closed after 2.1 s shows that the full two seconds start again.
            Seconds(1.9f);
            Assert.True(guard.once); // the return waits its time again after the pause
            Seconds(0.2f);
        }
        else
        {
            // The reset does the return at once, without the remaining wait, and leaves the same
            // closed state as the other branch.
            guard.ResetOnLastCP();
        }
        Assert.False(guard.once);
        Assert.True(water.Enabled);
        Assert.True(scene.Hud.ActiveSelf);
        Assert.Equal(guard.Cp[0].Transform.Position, scene.Player.Transform.Position);

        Frames(3);
        scene.Player.Transform.Position = HazardSpot;
        Frames(10);
        // Starting from 3, the interrupted drop and this one leave 1. A drop left open would have
        // kept the second from counting.
        Assert.Equal(1, guard.HealthCounter);
    }

    [Fact]
    public void The_reset_button_puts_the_bike_on_the_last_checkpoint_and_follows_the_ground_contact()
    {
        var (scene, _) = Riding();
        var guard = scene.Guard;
        var button = new SceneObject("Reset").AddComponent<UiButton>();
        guard.ResetBtn = button;
        PassCheckpoint(scene, 0);
        PassCheckpoint(scene, 1);
        scene.Player.Transform.Position = new Vector3(0f, 1f, 5f);
        var body = scene.Player.GetComponent<RigidBody>()!;
        // A high speed is set so that the reset must be seen to stop the bike as well as move it.
        body.Velocity = new Vector3(0f, 0f, 30f);

        guard.ResetOnLastCP();
        Assert.Equal(guard.Cp[1].Transform.Position, scene.Player.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.False(button.Interactable);
        Assert.True(guard.Control.activeControl);

        // The button follows the wheels' ground contact on every physics step.
        // The wheels report their contact one step late, so give it two steps.
        scene.Player.Transform.Position = new Vector3(0f, 0.1f, 30f);
        Frames(3);
        Assert.True(guard.Control.grounded);
        Assert.True(button.Interactable);
        scene.Player.Transform.Position = new Vector3(0f, 5f, 30f);
        Frames(3);
        Assert.False(guard.Control.grounded);
        Assert.False(button.Interactable);
    }

    /// <summary>
    /// The line is a child of FinalPoint, so it can be crossed only once the last checkpoint has
    /// activated that object. Tests call PassCheckpoint before riding to it.
    /// </summary>
    private static SceneObject FinishLine(RunScene scene)
    {
        var line = new SceneObject("FinishLine", scene.Guard.FinalPoint!) { Tag = Tags.Finish };
        line.Transform.Position = new Vector3(0f, 1f, 80f);
        var gate = line.AddComponent<BoxCollider>();
        gate.IsTrigger = true;
        gate.Size = new Vector3(0.8f, 4f, 2f);
        return line;
    }

    [Fact]
    public void After_the_finish_a_drop_into_water_costs_nothing_and_gives_no_control_back()
    {
        var (scene, water) = Riding(checkpoints: 1);
        var line = FinishLine(scene);
        PassCheckpoint(scene, 0);
        scene.Player.Transform.Position = line.Transform.Position;
        Frames(3, GameTime.StepTime);
        Assert.True(scene.Guard.Finished);

        scene.Player.Transform.Position = HazardSpot;
        // Even at a quarter of normal speed these frames hold one second of game time, ten times
        // what a drop needs, so the unchanged hearts are not a matter of too short a wait.
        Seconds(4f);
        Assert.Equal(3, scene.Guard.HealthCounter);
        Assert.False(scene.Guard.once);
        Assert.True(water.Enabled);
        Assert.False(scene.Guard.Control.activeControl);
        Assert.True(scene.Run.IsCompleted);
    }

    [Fact]
    public void Crossing_the_finish_slows_time_completes_the_level_and_holds_the_bike()
    {
        var (scene, _) = Riding(checkpoints: 1);
        var line = FinishLine(scene);
        var celebration = new SceneObject("Celebration", line);
        celebration.SetActive(false);
        PassCheckpoint(scene, 0);

        scene.Player.Transform.Position = line.Transform.Position;
        // One step a frame, to look right after the step that met the line: the controller's own
        // input step, with the rider's control off, lets go of the brake on the next one.
        for (int f = 0; f < 5 && !scene.Run.IsCompleted; f++) Frames(1, GameTime.StepTime);
        // The line slows time to a quarter; the completion that it starts takes it to a half at once.
        Assert.Equal(0.5f, GameTime.Scale);
        Assert.True(celebration.ActiveSelf);
        Assert.True(scene.Run.IsCompleted);
        Assert.False(scene.Guard.Control.activeControl);
        Assert.True(scene.Guard.Control.brake);
        // The half speed set by the completion does not last: 2.6 s later the scale is down to a
        // quarter.
        Seconds(2.6f);
        Assert.Equal(0.25f, GameTime.Scale);
    }

    [Fact]
    public void Crossing_the_finish_itself_slows_time_to_a_quarter()
    {
        // Without a run manager the completion does not take the time scale on to a half in the same call.
        var (scene, _) = Riding(checkpoints: 1);
        var line = FinishLine(scene);
        PassCheckpoint(scene, 0);
        // The run is removed only after the checkpoint is passed, and a frame goes by before the
        // crossing, so the guard meets the line with no run present.
        Component.Destroy(scene.Run);
        Frames(1, GameTime.StepTime);

        scene.Player.Transform.Position = line.Transform.Position;
        // Waits on the guard's own Finished flag, since there is no run left to report completion.
        // The loop stops on the step that sets it, or after five.
        for (int f = 0; f < 5 && !scene.Guard.Finished; f++) Frames(1, GameTime.StepTime);
        Assert.True(scene.Guard.Finished);
        Assert.Equal(0.25f, GameTime.Scale);
        Assert.False(scene.Guard.Control.activeControl);
    }
}
