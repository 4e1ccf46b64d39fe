using static Moto.Content.Kit.Synth;

namespace Moto.Content.Kit;

/// <summary>
/// A loop of whole bars that instruments write notes into. Everything that rings past the end
/// (note tails, echoes) wraps round to the start, so the finished loop repeats with no seam.
/// Notes are only written down as they are added; <see cref="Mix"/> renders them on all cores.
/// </summary>
internal sealed class Sequencer
{
    private const float Tau = 2f * MathF.PI;

    /// <summary>Fills <c>mono</c> with one note; <c>noise</c> is the note's own, so the result does not depend on the order notes render in.</summary>
    private delegate void Render(Span<float> mono, NoiseSource noise);

    private readonly record struct Note(int Start, int Count, float Pan, float Send, uint Seed, Render Render);

    private readonly List<Note> _notes = new();
    private const int StretchLength = Rate / 2;
    private readonly object[] _stretchLocks;
    private readonly float[] _left, _right, _sendLeft, _sendRight;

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
        _stretchLocks = new object[Length / StretchLength + 1];
        for (int i = 0; i < _stretchLocks.Length; i++) _stretchLocks[i] = new object();
    }

    public float Bpm { get; }
    public int Bars { get; }
    public float BeatSeconds { get; }
    public int Length { get; }

    private int SampleAt(float beat) => (int)MathF.Round(beat * BeatSeconds * Rate);

    /// <summary>Writes down a note at <paramref name="beat"/>; <paramref name="pan"/> −1 left … 1 right; <paramref name="send"/> feeds the echo.</summary>
    private void Add(float beat, float seconds, float pan, float send, Render render) =>
        _notes.Add(new Note(SampleAt(beat), (int)(seconds * Rate), pan, send, 77u + (uint)_notes.Count * 7919u, render));

    // ------------------------------------------------------------------ instruments

    /// <summary>Warm pad: two detuned saws and a sub sine through a slowly breathing low-pass.</summary>
    public void Pad(float beat, float beats, float note, float velocity, float pan = 0f)
    {
        float hz = MidiToHz(note), seconds = beats * BeatSeconds, at = beat * BeatSeconds;
        const float attack = 0.35f, release = 0.8f;
        Add(beat, seconds + release, pan, 0.15f, (mono, _) =>
        {
            float p1 = 0f, p2 = 0.37f, p3 = 0f;
            float inc1 = hz * 1.004f / Rate, inc2 = hz * 0.996f / Rate, inc3 = hz * 0.5f / Rate;
            var filter = new Filter();
            for (int i = 0; i < mono.Length; i++)
            {
                float t = (float)i / Rate;
                p1 = Wrap01(p1 + inc1);
                p2 = Wrap01(p2 + inc2);
                p3 = Wrap01(p3 + inc3);
                float raw = 0.5f * Saw(p1, inc1) + 0.5f * Saw(p2, inc2) + 0.35f * Sine(p3);
                filter.Run(raw, 900f + 500f * MathF.Sin(Tau * 0.15f * (t + at)), 0.9f);
                mono[i] = filter.Low * Hold(t, seconds, attack, release) * velocity;
            }
        });
    }

    /// <summary>Round plucked bass: saw and sine with a closing filter.</summary>
    public void Bass(float beat, float beats, float note, float velocity)
    {
        float hz = MidiToHz(note), seconds = beats * BeatSeconds;
        Add(beat, seconds + 0.08f, 0f, 0f, (mono, _) =>
        {
            float p = 0f, inc = hz / Rate;
            var filter = new Filter();
            for (int i = 0; i < mono.Length; i++)
            {
                float t = (float)i / Rate;
                p = Wrap01(p + inc);
                filter.Run(0.6f * Saw(p, inc) + 0.6f * Sine(p), 250f + 1400f * MathF.Exp(-t * 12f), 1.3f);
                mono[i] = filter.Low * Hold(t, seconds, 0.004f, 0.08f) * velocity;
            }
        });
    }

    /// <summary>Short plucked square: arpeggios.</summary>
    public void Pluck(float beat, float note, float velocity, float pan = 0f, float decay = 0.16f)
    {
        float hz = MidiToHz(note);
        Add(beat, decay * 6f, pan, 0.35f, (mono, _) =>
        {
            float p = 0f, inc = hz / Rate;
            var filter = new Filter();
            for (int i = 0; i < mono.Length; i++)
            {
                float t = (float)i / Rate;
                p = Wrap01(p + inc);
                filter.Run(0.6f * Square(p, inc, 0.3f) + 0.4f * Triangle(p), 1200f + 3500f * MathF.Exp(-t * 20f), 1f);
                mono[i] = filter.Low * Synth.Pluck(t, 0.002f, decay) * velocity;
            }
        });
    }

    /// <summary>Soft electric bell: two-operator FM.</summary>
    public void Bell(float beat, float note, float velocity, float pan = 0f)
    {
        float hz = MidiToHz(note);
        Add(beat, 2.4f, pan, 0.4f, (mono, _) =>
        {
            for (int i = 0; i < mono.Length; i++)
            {
                float t = (float)i / Rate;
                float env = Synth.Pluck(t, 0.004f, 0.55f);
                float v = MathF.Sin(Tau * hz * t + 1.2f * env * MathF.Sin(Tau * hz * 2f * t)) + 0.15f * MathF.Sin(Tau * hz * 4f * t) * env;
                mono[i] = v * env * velocity;
            }
        });
    }

    /// <summary>Singing lead: detuned saw pair with delayed vibrato.</summary>
    public void Lead(float beat, float beats, float note, float velocity, float pan = 0f)
    {
        float hz = MidiToHz(note), seconds = beats * BeatSeconds;
        Add(beat, seconds + 0.2f, pan, 0.45f, (mono, _) =>
        {
            float p1 = 0f, p2 = 0.5f;
            var filter = new Filter();
            for (int i = 0; i < mono.Length; i++)
            {
                float t = (float)i / Rate;
                float vibrato = 1f + 0.006f * MathF.Min(1f, t / 0.3f) * MathF.Sin(Tau * 5.5f * t);
                float inc1 = hz * vibrato * 1.003f / Rate, inc2 = hz * vibrato * 0.997f / Rate;
                p1 = Wrap01(p1 + inc1);
                p2 = Wrap01(p2 + inc2);
                filter.Run(0.5f * Saw(p1, inc1) + 0.5f * Square(p2, inc2), 2200f, 1.1f);
                mono[i] = filter.Low * Hold(t, seconds, 0.015f, 0.2f) * velocity;
            }
        });
    }

    public void Kick(float beat, float velocity) => Add(beat, 0.4f, 0f, 0f, (mono, _) =>
    {
        float phase = 0f;
        for (int i = 0; i < mono.Length; i++)
        {
            float t = (float)i / Rate;
            phase += (45f + 95f * MathF.Exp(-t * 28f)) / Rate;
            float click = t < 0.004f ? (1f - t / 0.004f) * 0.4f : 0f;
            mono[i] = (MathF.Sin(Tau * phase) * Synth.Pluck(t, 0.001f, 0.16f) + click) * velocity;
        }
    });

    public void Snare(float beat, float velocity) => Add(beat, 0.3f, 0.05f, 0.1f, (mono, noise) =>
    {
        var filter = new Filter();
        for (int i = 0; i < mono.Length; i++)
        {
            float t = (float)i / Rate;
            filter.Run(noise.Next(), 4500f, 0.8f);
            float body = MathF.Sin(Tau * 190f * t) * Synth.Pluck(t, 0.001f, 0.04f);
            mono[i] = (0.8f * filter.Band * Synth.Pluck(t, 0.001f, 0.09f) + 0.6f * body) * velocity;
        }
    });

    public void Clap(float beat, float velocity) => Add(beat, 0.25f, -0.1f, 0.2f, (mono, noise) =>
    {
        var filter = new Filter();
        for (int i = 0; i < mono.Length; i++)
        {
            float t = (float)i / Rate;
            filter.Run(noise.Next(), 1600f, 2f);
            float bursts = t < 0.03f ? (MathF.Sin(Tau * t / 0.01f) > 0f ? 1f : 0.3f) : 1f;
            mono[i] = filter.Band * Synth.Pluck(t, 0.001f, 0.07f) * bursts * velocity;
        }
    });

    public void Hat(float beat, float velocity, bool open = false, float pan = 0.25f)
    {
        float decay = open ? 0.12f : 0.025f;
        Add(beat, decay * 6f, pan, 0f, (mono, noise) =>
        {
            float previous = 0f;
            for (int i = 0; i < mono.Length; i++)
            {
                float t = (float)i / Rate;
                float n = noise.Next();
                float high = n - previous; // a first difference: only the fizz is left
                previous = n;
                mono[i] = 0.8f * high * Synth.Pluck(t, 0.0005f, decay) * velocity;
            }
        });
    }

    // ------------------------------------------------------------------ mix

    /// <summary>Renders every note, adds a ping-pong echo of the sends, gently saturates and returns interleaved stereo.</summary>
    public float[] Mix(float echoBeats = 0.75f, float feedback = 0.35f)
    {
        Parallel.ForEach(_notes, () => Array.Empty<float>(), (note, _, scratch) =>
        {
            if (scratch.Length < note.Count) scratch = new float[Math.Max(note.Count, Rate * 4)];
            var mono = scratch.AsSpan(0, note.Count);
            mono.Clear();
            note.Render(mono, new NoiseSource(note.Seed));
            Place(note, mono);
            return scratch;
        }, _ => { });
        return Finish(echoBeats, feedback);
    }

    /// <summary>Adds a rendered note into the loop, panned, wrapping past the end. The loop is locked a
    /// stretch at a time, so notes far apart are placed at the same time.</summary>
    private void Place(in Note note, ReadOnlySpan<float> mono)
    {
        float left = MathF.Sqrt(0.5f * (1f - note.Pan)), right = MathF.Sqrt(0.5f * (1f + note.Pan));
        int index = note.Start % Length, done = 0;
        while (done < mono.Length)
        {
            int stretch = index / StretchLength;
            int end = Math.Min(Length, (stretch + 1) * StretchLength);
            int count = Math.Min(mono.Length - done, end - index);
            lock (_stretchLocks[stretch])
            {
                for (int i = 0; i < count; i++)
                {
                    float l = mono[done + i] * left, r = mono[done + i] * right;
                    _left[index + i] += l;
                    _right[index + i] += r;
                    if (note.Send > 0f)
                    {
                        _sendLeft[index + i] += l * note.Send;
                        _sendRight[index + i] += r * note.Send;
                    }
                }
            }
            done += count;
            index = end == Length ? 0 : end;
        }
    }

    private float[] Finish(float echoBeats, float feedback)
    {
        int delay = SampleAt(echoBeats);
        var echoL = (float[])_sendRight.Clone();
        var echoR = (float[])_sendLeft.Clone();
        // A circular echo: a few passes round the loop let the feedback of the end reach the start.
        for (int pass = 0; pass < 4; pass++)
            for (int i = 0; i < Length; i++)
            {
                int j = i - delay;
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
        return Level(stereo, -21f, whole: true, channels: 2);
    }
}
