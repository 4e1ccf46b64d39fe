/*
 * Checks the playback rules of AudioSource: play, pause, stop and seek, the listener's volume and
 * pause, one-shots, and odd input. Source builds a speaker, frames move its clock, and the tests
 * compare its own state with the voices the AudioSystem sends out. Time advances in steps of 1/60
 * s, and the first frame after a start sounds the clip from its starting position without
 * advancing. That is why many tests run one frame more than the time they expect.
 */
using Moto.Engine.Audio;
using Moto.Engine.Core;

namespace Moto.Engine.Tests.Audio;

public class AudioSourceTests : WorldTest
{
    /// <summary>One second of silence at 1 kHz: easy to reason about in sixtieths.</summary>
    private static AudioClip Clip(float seconds = 1f) => new("test", new float[(int)(1000 * seconds)], 1000);

    /// <summary>
    /// Sets the clip and the options between BeginBuild and EndBuild, so that an option such as
    /// PlayOnCreate is already there when the source comes to life.
    /// </summary>
    private static AudioSource Source(AudioClip? clip, Action<AudioSource>? setUp = null)
    {
        var world = Runtime.World;
        world.BeginBuild();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        setUp?.Invoke(source);
        world.EndBuild();
        return source;
    }

    private static AudioSystem System => Runtime.World.Module<AudioSystem>();

    /// <summary>
    /// Matches the id as well as the clip, so a one-shot of the same clip is not taken for the
    /// source's own voice. Null means that the source is not being sounded at the moment.
    /// </summary>
    private static AudioVoice? VoiceOf(AudioSource s)
    {
        foreach (var v in System.Voices)
            if (v.Clip == s.Clip && v.Id == s.VoiceId) return v;
        return null;
    }

    [Fact]
    public void Pause_then_play_continues_while_stop_or_play_again_restarts()
    {
        var s = Source(Clip(10f));
        s.Play();
        Frames(31);
        Assert.Equal(0.5f, s.Time, 3);

        s.Pause();
        Frames(30);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        Assert.Null(VoiceOf(s));

        s.Play();
        // Resuming has no starting frame: all 30 frames count, from 0.5 to 1 s.
        Frames(30);
        Assert.Equal(1f, s.Time, 3);

        // Play on a source that is already playing starts over, unlike Play after Pause.
        s.Play();
        Assert.Equal(0f, s.Time);
        Frames(13);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        s.Play();
        Frames(1);
        Assert.Equal(0f, s.Time);
        Assert.Equal(0.0, VoiceOf(s)!.Value.Position);
    }

    /// <summary>
    /// 31 frames give half a second of real time. On the 0.75 s clip, pitch 2 makes that 1 s: a
    /// looping source wraps to 0.25, while one that does not loop has ended and reads 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, true)]
    [InlineData(true, 1f, 0.5f, true)]
    [InlineData(false, 2f, 0f, false)]
    [InlineData(true, 2f, 0.25f, true)]
    [InlineData(true, 0.5f, 0.25f, true)]
    public void Time_follows_real_time_times_pitch_and_wraps_only_when_looping(bool loop, float pitch, float expectedTime, bool stillPlaying)
    {
        var s = Source(Clip(0.75f), x => { x.Loop = loop; x.Pitch = pitch; });
        s.Play();
        GameTime.Scale = 0f; // sound runs on real time: the pause menu keeps its music
        Frames(31);
        Assert.Equal(expectedTime, s.Time, 3);
        Assert.Equal(stillPlaying, s.IsPlaying);
    }

    /// <summary>
    /// With the listener at 0.5, ignoring it gives the full volume of 1. Mute wins over both and
    /// gives 0, yet the voice is still sent and its time runs on.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.5f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, 0f)]
    [InlineData(true, true, 0f)]
    public void Listener_volume_scales_sources_unless_they_ignore_it(bool ignoreVolume, bool mute, float expected)
    {
        var s = Source(Clip(), x => { x.IgnoreListenerVolume = ignoreVolume; x.Mute = mute; });
        AudioListener.Volume = 0.5f;
        s.Play();
        Frames(2);
        Assert.Equal(expected, VoiceOf(s)!.Value.Volume, 4);
        Assert.True(s.Time > 0f, "a muted source still plays on");
    }

    [Fact]
    public void Listener_pause_holds_sources_unless_they_ignore_it()
    {
        var held = Source(Clip(5f));
        var music = Source(Clip(5f), x => x.IgnoreListenerPause = true);
        held.Play();
        music.Play();
        Frames(7);
        AudioListener.Paused = true;
        Frames(30);
        // Six of the seven first frames count, 0.1 s, and the 30 paused ones add nothing. The
        // music goes on through them to 36 frames, 0.6 s.
        Assert.Equal(0.1f, held.Time, 3);
        // Held by the listener is not the same as paused: the source still counts as playing,
        // though it has no voice, and goes on by itself when the pause ends.
        Assert.True(held.IsPlaying);
        Assert.Null(VoiceOf(held));
        Assert.Equal(0.6f, music.Time, 3);

        AudioListener.Paused = false;
        Frames(6);
        Assert.Equal(0.2f, held.Time, 3);
    }

    [Fact]
    public void Listener_state_belongs_to_the_world()
    {
        AudioListener.Volume = 0f;
        AudioListener.Paused = true;
        // A new world starts with its own listener at full volume and not paused, so a muted game
        // cannot carry over.
        Runtime.Reset();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Paused);
    }

    [Fact]
    public void Play_on_create_plays_when_built_and_on_every_enable()
    {
        var s = Source(Clip(), x => x.PlayOnCreate = true);
        Assert.True(s.IsPlaying);
        Frames(10);

        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        // Enabling starts the clip from the beginning; it does not resume where disabling cut it
        // off.
        Assert.Equal(0f, s.Time);

        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        // Play on a source whose object is inactive does nothing.
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_end_on_their_own_and_stop_with_the_source()
    {
        var s = Source(Clip(10f), x => x.Volume = 0.5f);
        var shot = Clip(0.25f);
        s.Play();
        s.PlayOneShot(shot, 0.5f);
        Frames(6);
        s.PlayOneShot(shot);
        Frames(1);
        var voices = System.Voices.ToArray();
        Assert.Equal(3, voices.Length);
        // A one-shot's own scale multiplies the source's volume of 0.5: 0.5 times 0.5 gives 0.25,
        // and the second, without a scale, gives 0.5.
        Assert.Equal([0.25f, 0.5f], voices.Where(v => v.Clip == shot).Select(v => v.Volume).Order());
        Assert.NotEqual(voices[1].Id, voices[2].Id);

        // A shot lasts 15 frames. The first has now had 17 and is gone, the second 11 and still
        // sounds; ten more end that one too.
        Frames(10);
        Assert.Equal(1, System.OneShotCount);
        Frames(10);
        Assert.Equal(0, System.OneShotCount);
        Assert.True(s.IsPlaying, "one-shots leave the source's own clip alone");

        s.PlayOneShot(shot);
        s.Stop();
        Assert.Equal(0, System.OneShotCount);
    }

    [Fact]
    public void A_destroyed_source_falls_silent()
    {
        var s = Source(Clip(), x => x.Loop = true);
        s.Play();
        s.PlayOneShot(Clip());
        Frames(2);
        // The looping clip and the one-shot, both of which must go when the object is destroyed.
        Assert.Equal(2, System.Voices.Length);
        SceneObject.Destroy(s.Object);
        Frames(2);
        Assert.Equal(0, System.Voices.Length);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_and_setting_the_same_clip_does_not()
    {
        var clip = Clip();
        var s = Source(clip);
        s.Play();
        Frames(5);
        // Assigning the clip it already has must not interrupt the sound; a different one stops it
        // and sets the time back to 0.
        s.Clip = clip;
        Assert.True(s.IsPlaying);
        s.Clip = Clip();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Seeking_restarts_the_output_cursor_and_a_stopped_source_plays_from_the_seek()
    {
        var s = Source(Clip(2f));
        s.Time = 1.5f;
        s.Play();
        Frames(1);
        var first = VoiceOf(s)!.Value;
        Assert.Equal(1.5, first.Position, 3);
        s.Time = 0.25f;
        Frames(1);
        var sought = VoiceOf(s)!.Value;
        // A new generation with the same id tells the output that this is still the same voice but
        // that its position has jumped.
        Assert.NotEqual(first.Generation, sought.Generation);
        Assert.Equal(first.Id, sought.Id);
        // A seek while playing has no starting frame, so one frame's time is already added to
        // 0.25.
        Assert.Equal(0.25 + 1 / 60.0, sought.Position, 3);
    }

    [Fact]
    public void Playing_nothing_or_odd_values_never_throws()
    {
        var s = Source(null);
        s.Play();
        s.PlayOneShot(null);
        s.Volume = float.NaN;
        s.Pitch = float.PositiveInfinity;
        s.Time = float.NaN;
        Frames(2);
        Assert.False(s.IsPlaying);
        // Values that are not finite are ignored, and volume and pitch keep their default of 1.
        Assert.Equal(1f, s.Volume);
        Assert.Equal(1f, s.Pitch);

        // A clip without samples is accepted, but the source is not playing afterwards.
        s.Clip = new AudioClip("empty", [], 1000);
        s.Play();
        Frames(2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        var sources = Enumerable.Range(0, 20).Select(_ => Source(Clip(0.3f), x => x.Loop = true)).ToArray();
        foreach (var s in sources)
        {
            s.Play();
            // Five seconds outlast the 200 updates, about 3.3 s, so the number of voices stays the
            // same, while the looping 0.3 s clips wrap many times within the measurement.
            s.PlayOneShot(Clip(5f));
        }
        var system = System;
        // One update before the measurement lets the system do the allocations of its first pass,
        // such as making room for 40 voices.
        system.AfterLateUpdate(Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) system.AfterLateUpdate(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
