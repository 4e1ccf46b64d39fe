/*
 * Runs particle effects through simulated frames, sixty to the second, and compares the live
 * particle count with what rate, bursts, cap, clock and looping should give. Effects mostly come
 * from the Effect helper, whose long lifetimes turn AliveCount into a count of what has been
 * emitted so far. Rate-driven counts are given a margin of one either way, while burst counts must
 * match exactly.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Rendering;

namespace Moto.Engine.Tests.Rendering;

public class ParticleEffectTests : WorldTest
{
    /// <summary>
    /// The component is already attached when setup runs, and setup runs last, so a test can
    /// override any of these defaults before the first frame. With 10-second lives no particle dies
    /// in the short runs below unless a test shortens them.
    /// </summary>
    private static ParticleEffect Effect(Action<ParticleEffect>? setup = null)
    {
        var e = new SceneObject("Effect").AddComponent<ParticleEffect>();
        e.LifetimeMin = e.LifetimeMax = 10f;
        e.EmissionRate = 20f;
        e.Duration = 100f;
        setup?.Invoke(e);
        return e;
    }

    [Fact]
    public void The_rate_emits_that_many_particles_a_second()
    {
        var e = Effect();
        Frames(60);
        Assert.InRange(e.AliveCount, 19, 21);
        Frames(60);
        Assert.InRange(e.AliveCount, 39, 41);
    }

    [Fact]
    public void Stopped_effects_let_their_particles_live_out_their_lives()
    {
        // Half-second lives: 30 frames fill the effect, and the 40 frames after Stop (0.67 s)
        // outlast the youngest particle.
        var e = Effect(x => x.LifetimeMin = x.LifetimeMax = 0.5f);
        Frames(30);
        Assert.True(e.AliveCount > 0);
        e.Stop();
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
        Frames(40);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsAlive);

        e.Play();
        Frames(30);
        e.Stop(clear: true);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_stops_after_its_duration()
    {
        var e = Effect(x =>
        {
            x.EmissionRate = 0f;
            x.Looping = false;
            x.Duration = 1f;
            // Added out of time order on purpose of the check: frame 1 fires only the burst of 12
            // at 0 s, and by frame 31 (0.52 s) the later one has brought the total to 42.
            x.Bursts.Add(new ParticleBurst(0.5f, 30));
            x.Bursts.Add(new ParticleBurst(0f, 12));
        });
        Frames(1);
        Assert.Equal(12, e.AliveCount);
        Frames(30);
        Assert.Equal(42, e.AliveCount);
        Frames(40);
        Assert.False(e.IsPlaying);
        Assert.Equal(42, e.AliveCount);
    }

    [Fact]
    public void A_looping_effect_repeats_its_bursts()
    {
        var e = Effect(x =>
        {
            x.EmissionRate = 0f;
            x.Duration = 1f;
            x.Bursts.Add(new ParticleBurst(0f, 10));
        });
        // Cycles start at 0, 1 and 2 seconds.
        Frames(150);
        // 150 frames are 2.5 s, so three cycles have each fired 10, and none of those particles
        // has reached its 10-second age.
        Assert.Equal(30, e.AliveCount);
    }

    [Fact]
    public void The_particle_cap_holds()
    {
        var e = Effect(x =>
        {
            x.MaxParticles = 25;
            x.EmissionRate = 1000f;
        });
        // Half a second at this rate would give about 500 particles without the cap.
        Frames(30);
        Assert.Equal(25, e.AliveCount);
    }

    [Fact]
    public void Frozen_time_freezes_scaled_effects_but_not_real_time_ones_or_a_manual_simulation()
    {
        var scaled = Effect();
        var real = Effect(x => x.UnscaledTime = true);
        GameTime.Scale = 0f;
        Frames(60);
        Assert.Equal(0, scaled.AliveCount);
        Assert.InRange(real.AliveCount, 19, 21);

        // Simulate brings its own time step, so it works at scale 0: 0.5 s at 20 a second gives
        // about 10 particles.
        scaled.Simulate(0.5f);
        Assert.InRange(scaled.AliveCount, 9, 11);
        Assert.Equal(0.5f, scaled.Time, 3);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves()
    {
        var e = Effect(x =>
        {
            x.EmissionRate = 0f;
            x.SpeedMin = x.SpeedMax = 0f;
            x.Shape = ParticleShape.Point;
        });
        e.Emit(1);
        e.Transform.Position = new Vector3(50f, 0f, 0f);
        Frames(1);
        Assert.Equal(Vector3.Zero, e.Alive[0].Position);
    }

    [Theory]
    [InlineData(ParticlePreset.Dust, true)]
    [InlineData(ParticlePreset.Dirt, true)]
    [InlineData(ParticlePreset.BoostFlame, true)]
    [InlineData(ParticlePreset.Fire, true)]
    [InlineData(ParticlePreset.Splash, false)]
    [InlineData(ParticlePreset.Sparks, false)]
    [InlineData(ParticlePreset.Confetti, false)]
    public void Every_preset_shows_particles_and_one_shots_end(ParticlePreset preset, bool looping)
    {
        var e = new SceneObject(preset.ToString()).AddComponent<ParticleEffect>().Apply(preset);
        Frames(20);
        Assert.True(e.AliveCount > 0);
        // Six seconds leave the one-shot presets time to stop and their last particles time to
        // die.
        Frames(60 * 6);
        Assert.Equal(looping, e.IsPlaying);
        if (!looping) Assert.Equal(0, e.AliveCount);
    }
}
