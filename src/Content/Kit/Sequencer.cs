using static Moto.Content.Kit.Synth;

namespace Moto.Content.Kit;

/// <summary>
/// A loop of whole bars that instruments write notes into. Everything that rings past the end
/// (note tails, echoes) wraps round to the start, so the finished loop repeats with no seam.
/// </summary>
internal sealed class Sequencer
{
    private const float Tau = 2f * MathF.PI;
    private readonly float[] _left, _right, _sendLeft, _sendRight;
    private readonly NoiseSource _noise = new(77);

    public Sequencer(float bpm, int bars)
    {
        Bpm = bpm;
        Bars = bars;
        BeatSeconds = 60f / bpm;
        Length = (int)MathF.Round(bars * 4 * BeatSeconds * Rate);
        _left = new float[Length];
        _right = new float[Length];
        _sendLeft = new float[Length];
        _sendRight = new float[Length];
    }

    public float Bpm { get; }
    public int Bars { get; }
    public float BeatSeconds { get; }
    public int Length { get; }

    private int SampleAt(float beat) => (int)MathF.Round(beat * BeatSeconds * Rate);

    /// <summary>Writes a sample pair at a loop position; <paramref name="pan"/> −1 left … 1 right; <paramref name="send"/> feeds the echo.</summary>
    private void Put(int index, float value, float pan, float send)
    {
        index %= Length;
        float l = value * MathF.Sqrt(0.5f * (1f - pan)), r = value * MathF.Sqrt(0.5f * (1f + pan));
        _left[index] += l;
        _right[index] += r;
        if (send > 0f)
        {
            _sendLeft[index] += l * send;
            _sendRight[index] += r * send;
        }
    }

    // ------------------------------------------------------------------ instruments

    /// <summary>Warm pad: two detuned saws and a sub sine through a slowly breathing low-pass.</summary>
    public void Pad(float beat, float beats, float note, float velocity, float pan = 0f)
    {
        float hz = MidiToHz(note), seconds = beats * BeatSeconds;
        const float attack = 0.35f, release = 0.8f;
        int start = SampleAt(beat), count = (int)((seconds + release) * Rate);
        float p1 = 0f, p2 = 0.37f, p3 = 0f;
        float inc1 = hz * 1.004f / Rate, inc2 = hz * 0.996f / Rate, inc3 = hz * 0.5f / Rate;
        var filter = new Filter();
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            p1 = Wrap01(p1 + inc1);
            p2 = Wrap01(p2 + inc2);
            p3 = Wrap01(p3 + inc3);
            float raw = 0.5f * Saw(p1, inc1) + 0.5f * Saw(p2, inc2) + 0.35f * Sine(p3);
            filter.Run(raw, 900f + 500f * MathF.Sin(Tau * 0.15f * (t + beat * BeatSeconds)), 0.9f);
            float env = Hold(t, seconds, attack, release) * velocity;
            Put(start + i, filter.Low * env, pan, 0.15f);
        }
    }

    /// <summary>Round plucked bass: saw and sine with a closing filter.</summary>
    public void Bass(float beat, float beats, float note, float velocity)
    {
        float hz = MidiToHz(note), seconds = beats * BeatSeconds;
        int start = SampleAt(beat), count = (int)((seconds + 0.08f) * Rate);
        float p = 0f, inc = hz / Rate;
        var filter = new Filter();
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            p = Wrap01(p + inc);
            filter.Run(0.6f * Saw(p, inc) + 0.6f * Sine(p), 250f + 1400f * MathF.Exp(-t * 12f), 1.3f);
            Put(start + i, filter.Low * Hold(t, seconds, 0.004f, 0.08f) * velocity, 0f, 0f);
        }
    }

    /// <summary>Short plucked square: arpeggios.</summary>
    public void Pluck(float beat, float note, float velocity, float pan = 0f, float decay = 0.16f)
    {
        float hz = MidiToHz(note);
        int start = SampleAt(beat), count = (int)(decay * 6f * Rate);
        float p = 0f, inc = hz / Rate;
        var filter = new Filter();
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            p = Wrap01(p + inc);
            filter.Run(0.6f * Square(p, inc, 0.3f) + 0.4f * Triangle(p), 1200f + 3500f * MathF.Exp(-t * 20f), 1f);
            Put(start + i, filter.Low * Synth.Pluck(t, 0.002f, decay) * velocity, pan, 0.35f);
        }
    }

    /// <summary>Soft electric bell: two-operator FM.</summary>
    public void Bell(float beat, float note, float velocity, float pan = 0f)
    {
        float hz = MidiToHz(note);
        int start = SampleAt(beat), count = (int)(2.4f * Rate);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            float env = Synth.Pluck(t, 0.004f, 0.55f);
            float v = MathF.Sin(Tau * hz * t + 1.2f * env * MathF.Sin(Tau * hz * 2f * t)) + 0.15f * MathF.Sin(Tau * hz * 4f * t) * env;
            Put(start + i, v * env * velocity, pan, 0.4f);
        }
    }

    /// <summary>Singing lead: detuned saw pair with delayed vibrato.</summary>
    public void Lead(float beat, float beats, float note, float velocity, float pan = 0f)
    {
        float hz = MidiToHz(note), seconds = beats * BeatSeconds;
        int start = SampleAt(beat), count = (int)((seconds + 0.2f) * Rate);
        float p1 = 0f, p2 = 0.5f;
        var filter = new Filter();
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            float vibrato = 1f + 0.006f * MathF.Min(1f, t / 0.3f) * MathF.Sin(Tau * 5.5f * t);
            float inc1 = hz * vibrato * 1.003f / Rate, inc2 = hz * vibrato * 0.997f / Rate;
            p1 = Wrap01(p1 + inc1);
            p2 = Wrap01(p2 + inc2);
            filter.Run(0.5f * Saw(p1, inc1) + 0.5f * Square(p2, inc2), 2200f, 1.1f);
            Put(start + i, filter.Low * Hold(t, seconds, 0.015f, 0.2f) * velocity, pan, 0.45f);
        }
    }

    public void Kick(float beat, float velocity)
    {
        int start = SampleAt(beat), count = (int)(0.4f * Rate);
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            phase += (45f + 95f * MathF.Exp(-t * 28f)) / Rate;
            float click = t < 0.004f ? (1f - t / 0.004f) * 0.4f : 0f;
            Put(start + i, (MathF.Sin(Tau * phase) * Synth.Pluck(t, 0.001f, 0.16f) + click) * velocity, 0f, 0f);
        }
    }

    public void Snare(float beat, float velocity)
    {
        int start = SampleAt(beat), count = (int)(0.3f * Rate);
        var filter = new Filter();
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            filter.Run(_noise.Next(), 4500f, 0.8f);
            float body = MathF.Sin(Tau * 190f * t) * Synth.Pluck(t, 0.001f, 0.04f);
            Put(start + i, (0.8f * filter.Band * Synth.Pluck(t, 0.001f, 0.09f) + 0.6f * body) * velocity, 0.05f, 0.1f);
        }
    }

    public void Clap(float beat, float velocity)
    {
        int start = SampleAt(beat), count = (int)(0.25f * Rate);
        var filter = new Filter();
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            filter.Run(_noise.Next(), 1600f, 2f);
            float bursts = t < 0.03f ? (MathF.Sin(Tau * t / 0.01f) > 0f ? 1f : 0.3f) : 1f;
            Put(start + i, filter.Band * Synth.Pluck(t, 0.001f, 0.07f) * bursts * velocity, -0.1f, 0.2f);
        }
    }

    public void Hat(float beat, float velocity, bool open = false, float pan = 0.25f)
    {
        float decay = open ? 0.12f : 0.025f;
        int start = SampleAt(beat), count = (int)(decay * 6f * Rate);
        float previous = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            float n = _noise.Next();
            float high = n - previous; // a first difference: only the fizz is left
            previous = n;
            Put(start + i, 0.5f * high * Synth.Pluck(t, 0.0005f, decay) * velocity, pan, 0f);
        }
    }

    // ------------------------------------------------------------------ mix

    /// <summary>Adds a ping-pong echo of the sends, gently saturates and returns interleaved stereo.</summary>
    public float[] Mix(float echoBeats = 0.75f, float feedback = 0.35f)
    {
        int delay = SampleAt(echoBeats);
        var echoL = (float[])_sendRight.Clone();
        var echoR = (float[])_sendLeft.Clone();
        // A circular echo: a few passes round the loop let the feedback of the end reach the start.
        for (int pass = 0; pass < 4; pass++)
            for (int i = 0; i < Length; i++)
            {
                int j = (i - delay) % Length;
                if (j < 0) j += Length;
                float l = _sendRight[i] + feedback * echoR[j];
                float r = _sendLeft[i] + feedback * echoL[j];
                echoL[i] = l;
                echoR[i] = r;
            }
        var stereo = new float[Length * 2];
        for (int i = 0; i < Length; i++)
        {
            stereo[2 * i] = MathF.Tanh(1.2f * (_left[i] + 0.5f * echoL[i]));
            stereo[2 * i + 1] = MathF.Tanh(1.2f * (_right[i] + 0.5f * echoR[i]));
        }
        // Music sits under the bike and the cues.
        return Level(stereo, -20f, whole: true, channels: 2);
    }
}
