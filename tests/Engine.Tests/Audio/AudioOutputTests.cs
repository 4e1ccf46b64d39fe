/*
 * Checks what the audio system sends to its output device, and that sound keeps its timing when
 * there is none. PlayingSource makes a source that starts by itself, and frames then push voices
 * either to a RecordingOutput or nowhere. The current output is shared by the whole process:
 * AudioOutput.Use installs a device, and AudioOutput.Reset or Runtime.Reset closes it and returns
 * to the silent one.
 */
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;

namespace Moto.Engine.Tests.Audio;

public class AudioOutputTests : WorldTest
{
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<AudioVoice[]> Pushes = new();
        public bool Closed;
        public string Name => "recording";
        /// <summary>
        /// Copies the voices, because a span cannot be stored and the test looks at them after the
        /// call.
        /// </summary>
        public void Push(ReadOnlySpan<AudioVoice> voices) => Pushes.Add(voices.ToArray());
        public void Close() => Closed = true;
    }

    /// <summary>
    /// The clip and PlayOnCreate are set between BeginBuild and EndBuild, so they are in place when
    /// the source comes to life and starts. The clip is 2000 samples at 1000 a second, two seconds.
    /// </summary>
    private static AudioSource PlayingSource()
    {
        var world = Runtime.World;
        world.BeginBuild();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tone", new float[2000], 1000);
        source.PlayOnCreate = true;
        world.EndBuild();
        return source;
    }

    private static int SilenceLines() => Log.Lines.Count(l => l.Text.Contains("running silent"));


    [Fact]
    public void Without_a_device_sources_run_the_same_and_one_line_says_so_for_the_whole_run()
    {
        Frames(5);
        Assert.Equal(0, SilenceLines()); // nothing tried to sound yet

        var first = PlayingSource();
        Frames(31);
        Assert.True(first.IsPlaying);
        // The first frame sounds the clip from position 0, and the 30 after it add half a second.
        Assert.Equal(0.5f, first.Time, 3);
        Assert.Equal(1, SilenceLines());

        // A scene load is the same run: it does not say it again.
        Scenes.SetBuildList([new SceneEntry(0, "next", () => PlayingSource())]);
        Scenes.LoadNow(0);
        Frames(200);
        Assert.False(Runtime.World.FindComponent<AudioSource>()!.IsPlaying); // a two-second clip that does not loop ends on time
        Assert.Equal(1, SilenceLines());

        // A new run says it once more.
        Runtime.Reset();
        PlayingSource();
        Frames(2);
        // The log lives on through Runtime.Reset, so the count covers both runs: one line from
        // each.
        Assert.Equal(2, SilenceLines());
        // Running silent is reported as a plain line, as neither a warning nor an error.
        Assert.Equal(0, Log.WarningCount + Log.ErrorCount);
    }

    [Fact]
    public void An_open_device_gets_the_voices_every_frame_and_is_closed_when_replaced()
    {
        var device = new RecordingOutput();
        AudioOutput.Use(device);
        var source = PlayingSource();
        Frames(3);
        Assert.Equal(0, SilenceLines());
        Assert.Equal(3, device.Pushes.Count);
        Assert.All(device.Pushes, p => Assert.Equal(source.Clip, Assert.Single(p).Clip));

        source.Stop();
        Frames(1);
        // A frame without voices is still pushed, as an empty list, which tells the device that
        // the sound has ended.
        Assert.Empty(device.Pushes[^1]);

        AudioOutput.Reset();
        Assert.True(device.Closed);
        Assert.IsType<NullAudioOutput>(AudioOutput.Current);

        // A world torn down closes its device.
        var next = new RecordingOutput();
        AudioOutput.Use(next);
        Runtime.Reset();
        Assert.True(next.Closed);
        Assert.IsType<NullAudioOutput>(AudioOutput.Current);
    }
}
