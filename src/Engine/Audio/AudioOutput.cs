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

/// <summary>The process-wide sound device; the null output until a host opens a real one.</summary>
public static class AudioOutput
{
    private static bool _reportedSilence;

    public static IAudioOutput Current { get; private set; } = NullAudioOutput.Instance;

    /// <summary>Makes <paramref name="output"/> the device; the previous one is closed.</summary>
    public static void Use(IAudioOutput output)
    {
        if (ReferenceEquals(output, Current)) return;
        var previous = Current;
        Current = output;
        previous.Close();
    }

    /// <summary>Closes the device and goes back to silence.</summary>
    public static void Reset() => Use(NullAudioOutput.Instance);

    /// <summary>Says once per run why nothing will be heard; later calls (and worlds) say nothing more.</summary>
    public static void ReportSilence(string reason = "no sound device")
    {
        if (_reportedSilence || Current is not NullAudioOutput) return;
        _reportedSilence = true;
        Log.Info($"Audio: {reason}, running silent");
    }

    /// <summary>Lets a test see the first report again.</summary>
    internal static void ForgetSilenceReport() => _reportedSilence = false;
}
