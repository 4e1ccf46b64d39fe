using Moto.Engine.Core;
using Moto.Engine.Diagnostics;

namespace Moto.Engine.Audio;

/// <summary>
/// What one sounding voice should be doing this frame. <see cref="Id"/> stays the same while the
/// voice keeps playing; <see cref="Generation"/> changes when it restarts or seeks, which is the
/// output's cue to jump to <see cref="Position"/>. Otherwise the output keeps its own cursor, so
/// pitch changes and loops stay continuous.
/// </summary>
public readonly record struct AudioVoice(int Id, int Generation, AudioClip Clip, double Position, float Volume, float Pitch, bool Loop);

/// <summary>A sound device. The audio system pushes every sounding voice to it once per frame.</summary>
public interface IAudioOutput
{
    string Name { get; }

    /// <summary>The voices to sound from now on; a voice missing from the list falls silent.</summary>
    void Push(ReadOnlySpan<AudioVoice> voices);

    void Close();
}

/// <summary>No device: every source behaves the same, nothing is heard.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();
    private NullAudioOutput() { }
    public string Name => "none";
    public void Push(ReadOnlySpan<AudioVoice> voices) { }
    public void Close() { }
}

/// <summary>The running world's sound device; the null output until a host opens a real one. A world torn down closes it.</summary>
public static class AudioOutput
{
    public static IAudioOutput Current => Runtime.World.AudioOutput;

    /// <summary>Makes <paramref name="output"/> the device; the previous one is closed.</summary>
    public static void Use(IAudioOutput output)
    {
        var world = Runtime.World;
        if (ReferenceEquals(output, world.AudioOutput)) return;
        var previous = world.AudioOutput;
        world.AudioOutput = output;
        previous.Close();
    }

    /// <summary>Closes the device and goes back to silence.</summary>
    public static void Reset() => Use(NullAudioOutput.Instance);

    /// <summary>Says once per run (world) why nothing will be heard; later calls say nothing more.</summary>
    public static void ReportSilence(string reason = "no sound device")
    {
        var world = Runtime.World;
        if (world.ReportedSilence || world.AudioOutput is not NullAudioOutput) return;
        world.ReportedSilence = true;
        Log.Info($"Audio: {reason}, running silent");
    }
}
