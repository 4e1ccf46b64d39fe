/*
 * Wraps a sample array with its rate and channel count, from which the frame count and length in
 * seconds are derived.
 */
namespace Moto.Engine.Audio;

/// <summary>PCM sound: interleaved float samples in −1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>
    /// Integer division leaves out an incomplete last frame: 5 samples in 2 channels count as 2
    /// frames.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;
}
