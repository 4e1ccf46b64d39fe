namespace Moto.Content.Kit;

/// <summary>Small building blocks for synthesised sounds: oscillators, envelopes, filters and loop helpers.</summary>
internal static class Synth
{
    public const int Rate = 44100;
    private const float Tau = 2f * MathF.PI;

    public static float[] Seconds(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    /// <summary>Deterministic white noise in −1..1.</summary>
    public sealed class NoiseSource(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }

        /// <summary>Uniform in 0..1.</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
    }

    /// <summary>Band-limited sawtooth by the polynomial step correction; <paramref name="phase"/> in 0..1.</summary>
    public static float Saw(float phase, float increment) => 2f * phase - 1f - PolyBlep(phase, increment);

    public static float Square(float phase, float increment, float width = 0.5f)
    {
        float v = phase < width ? 1f : -1f;
        v += PolyBlep(phase, increment);
        float shifted = phase - width;
        if (shifted < 0f) shifted += 1f;
        return v - PolyBlep(shifted, increment);
    }

    public static float Triangle(float phase) => 1f - 4f * MathF.Abs(phase - 0.5f);

    public static float Sine(float phase) => MathF.Sin(Tau * phase);

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    public static float Wrap01(float phase) => phase - MathF.Floor(phase);

    /// <summary>Attack then exponential decay to silence: the shape of plucks, hits and clicks.</summary>
    public static float Pluck(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Linear attack, hold, linear release: pads and held notes (0 outside 0..length + release).</summary>
    public static float Hold(float t, float length, float attack, float release)
    {
        if (t < 0f || t > length + release) return 0f;
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        return t <= length ? a : a * (1f - (t - length) / release);
    }

    /// <summary>A resonant state-variable filter (Chamberlin); stable for cut-offs well under a sixth of the rate.</summary>
    public struct Filter
    {
        private float _low, _band;
        public float Low, Band, High;

        public void Run(float input, float cutoff, float resonance)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, Rate / 6.5f) / Rate);
            float q = 1f / MathF.Max(0.5f, resonance);
            _low += f * _band;
            High = input - _low - q * _band;
            _band += f * High;
            Low = _low;
            Band = _band;
        }
    }

    /// <summary>One-pole low-pass; run over a looped buffer twice so its state wraps seamlessly.</summary>
    public static void LowPassLoop(float[] samples, float cutoff)
    {
        float k = 1f - MathF.Exp(-Tau * cutoff / Rate), y = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < samples.Length; i++)
            {
                y += k * (samples[i] - y);
                if (pass == 1) samples[i] = y;
            }
    }

    public static void LowPass(float[] samples, float cutoff)
    {
        float k = 1f - MathF.Exp(-Tau * cutoff / Rate), y = 0f;
        for (int i = 0; i < samples.Length; i++) samples[i] = y += k * (samples[i] - y);
    }

    public static void HighPass(float[] samples, float cutoff)
    {
        float k = 1f - MathF.Exp(-Tau * cutoff / Rate), y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            y += k * (samples[i] - y);
            samples[i] -= y;
        }
    }

    /// <summary>Removes the mean so a loop does not carry an offset.</summary>
    public static void RemoveOffset(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s;
        float mean = (float)(sum / Math.Max(1, samples.Length));
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
    }

    /// <summary>
    /// Loudness as the ear roughly weighs it, in dB: RMS after a gentle high-pass, so deep bass counts
    /// for less. <paramref name="window"/> > 0 gives the loudest stretch of that many frames (half-overlapping).
    /// </summary>
    public static float LoudnessDb(float[] samples, int channels = 1, int window = 0)
    {
        int frames = samples.Length / channels;
        if (frames == 0) return float.NegativeInfinity;
        var weighted = new float[frames];
        float k = 1f - MathF.Exp(-Tau * 120f / Rate);
        for (int c = 0; c < channels; c++)
        {
            float low = 0f;
            for (int i = 0; i < frames; i++)
            {
                float x = samples[i * channels + c];
                low += k * (x - low);
                weighted[i] += (x - low) * (x - low) / channels;
            }
        }
        if (window <= 0 || window >= frames) window = frames;
        double loudest = 0;
        for (int start = 0; start + window <= frames; start += Math.Max(1, window / 2))
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += weighted[i];
            loudest = Math.Max(loudest, sum / window);
        }
        return 10f * MathF.Log10((float)loudest + 1e-12f);
    }

    /// <summary>The short stretch a one-shot's loudness is judged by.</summary>
    public const int CueWindow = Rate / 20;

    /// <summary>
    /// Scales a sound to a loudness (<see cref="LoudnessDb"/> of its loudest <see cref="CueWindow"/>, or of
    /// the whole buffer for loops and music) so the kit's sounds sit together at sensible levels,
    /// never letting the peak pass <paramref name="peakCap"/>.
    /// </summary>
    public static float[] Level(float[] samples, float targetDb, bool whole = false, int channels = 1, float peakCap = 0.89f)
    {
        float loudness = LoudnessDb(samples, channels, whole ? 0 : CueWindow);
        if (float.IsNegativeInfinity(loudness) || loudness < -150f) return samples;
        float gain = MathF.Pow(10f, (targetDb - loudness) / 20f);
        float peak = 0f;
        foreach (var x in samples) peak = MathF.Max(peak, MathF.Abs(x));
        gain = MathF.Min(gain, peakCap / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Short fades at both ends so one-shot sounds start and end at zero.</summary>
    public static float[] Fade(float[] samples, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int fin = Math.Min(samples.Length, (int)(inSeconds * Rate)), fout = Math.Min(samples.Length, (int)(outSeconds * Rate));
        for (int i = 0; i < fin; i++) samples[i] *= (float)i / fin;
        for (int i = 0; i < fout; i++) samples[samples.Length - 1 - i] *= (float)i / fout;
        return samples;
    }

    /// <summary>Adds <paramref name="value"/> at <paramref name="index"/> of a loop, wrapping past its end.</summary>
    public static void AddWrapped(float[] loop, int index, float value)
    {
        int n = loop.Length;
        index %= n;
        if (index < 0) index += n;
        loop[index] += value;
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}
