/*
 * Checks components that act after a delay: switching objects on or off, destroying them and
 * repeating a sound, plus particles that ignore the game clock. Scenes are assembled inside Built
 * where the fields must be in place before the enable hook starts the delay. Time passes through
 * Frames at 60 frames a second, and checks sit a little before and a little after the moment
 * something is due. Hiding a holder cancels its pending delay and showing it starts a new one,
 * which several tests rely on.
 */
using Moto.Engine.Core;
using Moto.Engine.Rendering;
using Moto.Game.Actors;

namespace Moto.Game.Tests.Actors;

/// <summary>Delayed switching, removal and repeating sounds; real-time particles under a stopped clock.</summary>
public sealed class ActivationTests : WorldTest
{
    // As a scene builder does: the fields are set before the creation and enable hooks run.
    private static void Built(Action build)
    {
        // Hooks are held back until EndBuild. Without the bracket a component would be enabled as
        // soon as it is added, before its Delay and targets are assigned.
        Runtime.World.BeginBuild();
        build();
        Runtime.World.EndBuild();
    }

    [Fact]
    public void A_self_hiding_popup_hides_two_seconds_after_every_time_it_is_shown()
    {
        SceneObject popup = null!;
        Built(() =>
        {
            popup = new SceneObject("Popup");
            var self = popup.AddComponent<SetActiveStatus>();
            self.activeStatus = ActiveStatus.DeActive;
            self.Delay = 2f;
        });
        for (int round = 0; round < 2; round++)
        {
            // 110 frames are 1.83 s, just short of the 2 s delay; the 15 after them bring it to
            // 2.08 s.
            Frames(110);
            Assert.True(popup.ActiveSelf);
            Frames(15);
            Assert.False(popup.ActiveSelf);
            Frames(30);
            // Showing the popup again starts the second round, which passes only if the delay
            // restarts on every enable and not just on the first.
            popup.SetActive(true);
        }
    }

    [Theory]
    [InlineData(Status.Active, true)]
    [InlineData(Status.DeActive, false)]
    [InlineData((Status)5, true)] // neither value: nothing is switched
    public void Auto_active_switches_its_targets_after_the_delay_unless_hidden_first(Status status, bool afterwards)
    {
        var target = new SceneObject("Target");
        // Starts in the opposite state to the one requested, so a switch is visible. For the
        // undefined value the target starts active and must stay so.
        target.SetActive(status != Status.Active);
        SceneObject holder = null!;
        Built(() =>
        {
            holder = new SceneObject("Holder");
            var auto = holder.AddComponent<AutoActive>();
            auto.activeStatus = status;
            auto.TargetObj = [target];
            auto.Delay = 3f;
        });
        bool before = target.ActiveSelf;
        // 185 frames, 3.08 s, five frames past the delay.
        Frames(60 * 3 + 5);
        Assert.Equal(status == (Status)5 ? before : afterwards, target.ActiveSelf);

        // Hidden 1 s into the delay: that run is cancelled.
        target.SetActive(before);
        holder.SetActive(false);
        // Off and on again starts a fresh 3 s delay, since the first one has already run out.
        holder.SetActive(true);
        Frames(60);
        holder.SetActive(false);
        // Long enough for the cancelled delay to have ended, had it kept running while the holder
        // was hidden.
        Frames(60 * 4);
        Assert.Equal(before, target.ActiveSelf);
    }

    [Fact]
    public void Auto_active_objects_acts_once_per_scene_load_and_de_active_objects_every_enable()
    {
        var shown = new SceneObject("Shown");
        shown.SetActive(false);
        var hidden = new SceneObject("Hidden");
        SceneObject holder = null!;
        Built(() =>
        {
            holder = new SceneObject("Holder");
            var on = holder.AddComponent<AutoActiveObjects>();
            on.ObjectsToActive = [shown];
            on.Delay = 1f;
            var off = holder.AddComponent<AutoDeActiveObjects>();
            off.ObjectsToActive = [hidden];
            off.Delay = 1f;
        });
        // 70 frames are 1.17 s, past both 1 s delays.
        Frames(70);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);

        // Both targets are put back to their starting state, so a second action by either
        // component would be seen.
        shown.SetActive(false);
        hidden.SetActive(true);
        holder.SetActive(false);
        holder.SetActive(true);
        Frames(70);
        // Still hidden: AutoActiveObjects ignores the second enable, whereas AutoDeActiveObjects
        // has acted again.
        Assert.False(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void A_stopped_clock_holds_the_delays_while_real_time_particles_keep_moving()
    {
        var target = new SceneObject("Target");
        target.SetActive(false);
        Built(() =>
        {
            var auto = new SceneObject("Holder").AddComponent<AutoActive>();
            auto.TargetObj = [target];
            auto.Delay = 0.5f;
        });
        var sparks = new SceneObject("Sparks");
        var fx = sparks.AddComponent<ParticleEffect>();
        fx.EmissionRate = 50f;
        sparks.AddComponent<UnscaledTimeParticle>();
        // The control effect: the same emission rate, but without the component that moves it to
        // real time.
        var still = new SceneObject("Still").AddComponent<ParticleEffect>();
        still.EmissionRate = 50f;
        // One frame at normal speed starts the delay and both effects before the clock stops.
        Frames(1);
        GameTime.Scale = 0f;
        // Two seconds of real time. At 50 a second the unscaled effect emits far more than 20,
        // while the other keeps about the one particle it could emit in the first frame.
        Frames(120);
        Assert.False(target.ActiveSelf);
        Assert.True(fx.AliveCount > 20, $"{fx.AliveCount} particles, playing {fx.IsPlaying}");
        Assert.True(still.AliveCount < 3, $"{still.AliveCount} particles");
        GameTime.Scale = 1f;
        // With the first frame that makes 36 frames, 0.6 s of game time, past the 0.5 s delay. The
        // stopped stretch counts for nothing.
        Frames(35);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void Removal_and_the_repeating_sound_keep_their_times()
    {
        var auto = new SceneObject("AutoDestroy");
        auto.AddComponent<AutoDestroy>();
        var quick = new SceneObject("Destroy");
        quick.AddComponent<Destroy>();
        var speaker = new SceneObject("Speaker");
        var source = speaker.AddComponent<Engine.Audio.AudioSource>();
        // 441 samples at 44100 Hz last 10 ms, so each play is over long before the next and shows
        // up as a separate start.
        source.Clip = new Engine.Audio.AudioClip("tick", new float[441], 44100, 1);
        speaker.AddComponent<Invoke>();
        int plays = 0;
        for (int i = 0; i < 60 * 21; i++)
        {
            bool was = source.IsPlaying;
            Frames(1);
            // Counts starts, not playing frames: stopped before the frame and playing after it.
            if (source.IsPlaying && !was) plays++;
            float t = (i + 1) / 60f;
            // Narrow windows on both sides of the due times, 2 s for Destroy and 3 s for
            // AutoDestroy, leave room for a few frames of rounding. The last window proves that
            // the sound has not started before 5 s.
            if (t is > 1.9f and < 1.95f) Assert.False(quick.IsDestroyed);
            if (t is > 2.1f and < 2.15f) Assert.True(quick.IsDestroyed);
            if (t is > 2.9f and < 2.95f) Assert.False(auto.IsDestroyed);
            if (t is > 3.1f and < 3.15f) Assert.True(auto.IsDestroyed);
            if (t is > 4.9f and < 4.95f) Assert.Equal(0, plays);
        }
        Assert.Equal(2, plays); // at 5 s and 20 s
    }
}
