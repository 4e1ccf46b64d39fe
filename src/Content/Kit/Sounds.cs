using System.Collections.Concurrent;
using Moto.Engine.Audio;
using static Moto.Content.Kit.Synth;

namespace Moto.Content.Kit;

/// <summary>
/// Synthesised sound effects, made on first use and kept. The engine, boost, skid, rolling and
/// siren sounds are loops whose last sample runs straight into the first.
/// </summary>
public static class Sounds
{
    private const float Tau = 2f * MathF.PI;
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new();
    /// <summary>Each engine loop on its own; the bike's mix plays two or three at once.</summary>
    private const float EngineLoudness = -23f;

    private static AudioClip Get(string name, Func<float[]> make) =>
        Cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => new AudioClip(n, make(), Rate))).Value;

    // ------------------------------------------------------------------ engine loops

    /// <summary>A lumpy single-cylinder idle, about 17 firing pulses a second.</summary>
    public static AudioClip EngineIdle => Get("EngineIdle", () => EngineLoop(firingHz: 17, body: 95f, bark: 0.35f, brightness: 900f, seed: 1));

    public static AudioClip EngineLow => Get("EngineLow", () => EngineLoop(firingHz: 26, body: 120f, bark: 0.6f, brightness: 1600f, seed: 2));

    public static AudioClip EngineHigh => Get("EngineHigh", () => EngineLoop(firingHz: 38, body: 160f, bark: 0.9f, brightness: 2600f, seed: 3));

    /// <summary>
    /// Two seconds of firing pulses, each a damped exhaust resonance with a puff of noise, a little
    /// uneven in strength and timing (the slower the engine, the more) so the loop does not sound
    /// mechanical. Pulse tails wrap round the end, so the loop repeats with no seam.
    /// </summary>
    private static float[] EngineLoop(int firingHz, float body, float bark, float brightness, uint seed)
    {
        const int seconds = 2;
        var loop = new float[seconds * Rate];
        var noise = new NoiseSource(seed);
        int period = Rate / firingHz;
        int tail = period * 3;
        float jitter = 0.02f / bark;
        for (int k = 0; k < seconds * firingHz; k++)
        {
            int start = (int)((long)k * Rate / firingHz + (noise.Unit() - 0.5f) * 2f * jitter * period);
            float strength = 0.8f + 0.35f * noise.Unit();
            float tone = body * (0.96f + 0.08f * noise.Unit());
            for (int i = 0; i < tail; i++)
            {
                float t = (float)i / Rate;
                // A millisecond of attack: the pulse thumps instead of clicking.
                float env = MathF.Exp(-t * firingHz * 2.2f) * MathF.Min(1f, t / 0.001f);
                float thump = MathF.Sin(Tau * tone * t) + 0.5f * MathF.Sin(Tau * tone * 2.03f * t + 0.7f) + 0.3f * bark * MathF.Sin(Tau * tone * 3.1f * t);
                float puff = noise.Next() * bark * MathF.Exp(-t * firingHz * 6f) * MathF.Min(1f, t / 0.001f);
                AddWrapped(loop, start + i, strength * env * (thump + puff));
            }
        }
        // Mechanical rattle: gear-whine harmonics of the firing rate keep the loop periodic.
        for (int i = 0; i < loop.Length; i++)
        {
            float t = (float)i / Rate;
            loop[i] += 0.04f * bark * MathF.Sin(Tau * firingHz * 11 * t) + 0.03f * MathF.Sin(Tau * firingHz * t);
        }
        LowPassLoop(loop, brightness);
        LowPassLoop(loop, brightness * 1.5f);
        RemoveOffset(loop);
        return Level(loop, EngineLoudness, whole: true);
    }

    // ------------------------------------------------------------------ bike

    public static AudioClip GearClick => Get("GearClick", () =>
    {
        var s = Seconds(0.14f);
        var noise = new NoiseSource(11);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            s[i] = 0.5f * noise.Next() * Pluck(t, 0.0005f, 0.004f)
                 + 0.5f * MathF.Sin(Tau * 1850f * t) * Pluck(t, 0.0005f, 0.02f)
                 + 0.3f * MathF.Sin(Tau * 3120f * t) * Pluck(t, 0.0005f, 0.012f)
                 + 0.7f * MathF.Sin(Tau * 110f * t) * Pluck(t, 0.002f, 0.04f);
        }
        return Fade(Level(s, -17f));
    });

    /// <summary>A heavy hit, then smaller bangs as the bike tumbles, over a metal scrape and a short clang.</summary>
    public static AudioClip Crash => Get("Crash", () =>
    {
        var s = Seconds(1.4f);
        var noise = new NoiseSource(12);
        Filter scrape = new(), crunch = new();
        float thumpPhase = 0f;
        float[] clang = [611f, 1187f, 1731f, 2453f, 3320f, 4170f];
        (float At, float Size)[] hits = [(0f, 1f), (0.11f, 0.55f), (0.23f, 0.4f), (0.41f, 0.3f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            thumpPhase += (40f + 80f * MathF.Exp(-t * 15f)) / Rate;
            float thump = MathF.Sin(Tau * thumpPhase) * Pluck(t, 0.002f, 0.12f);
            float impacts = 0f;
            foreach (var (at, size) in hits) impacts += size * Pluck(t - at, 0.001f, 0.05f);
            float n = noise.Next();
            crunch.Run(n, 2500f, 0.7f);
            scrape.Run(n, 1200f + 1800f * MathF.Exp(-t * 2f), 1.5f);
            float metal = 0f;
            for (int k = 0; k < clang.Length; k++) metal += MathF.Sin(Tau * clang[k] * t + k) * Pluck(t - 0.005f * k, 0.001f, 0.25f / (1 + k * 0.4f));
            s[i] = 0.9f * thump + impacts * (0.8f * crunch.Low + 0.35f * n) + 0.45f * scrape.Band * Pluck(t, 0.02f, 0.5f) + 0.08f * metal;
        }
        return Fade(Level(s, -9f));
    });

    public static AudioClip Splash => Get("Splash", () =>
    {
        var s = Seconds(1.3f);
        var noise = new NoiseSource(13);
        var wash = new Filter();
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            wash.Run(noise.Next(), 2600f * MathF.Exp(-t * 1.6f) + 300f, 0.8f);
            s[i] = wash.Band * Pluck(t, 0.015f, 0.35f) + 0.3f * wash.Low * Pluck(t, 0.005f, 0.15f);
        }
        // Bubbles: short rising blips scattered after the hit.
        for (int b = 0; b < 26; b++)
        {
            float at = 0.05f + 0.9f * noise.Unit() * noise.Unit();
            float f0 = 350f + 700f * noise.Unit(), size = 0.02f + 0.03f * noise.Unit();
            float phase = 0f;
            int start = (int)(at * Rate), len = (int)(size * 3 * Rate);
            for (int i = 0; i < len && start + i < s.Length; i++)
            {
                float t = (float)i / Rate;
                phase += f0 * (1f + t / size) / Rate;
                s[start + i] += 0.25f * MathF.Sin(Tau * phase) * Pluck(t, 0.002f, size);
            }
        }
        return Fade(Level(s, -12f));
    });

    /// <summary>
    /// Falling into lava: a heavy gloop as the bike goes under (a low, sinking thud and a fat bubble
    /// bursting), then a long sizzling hiss with crackles as the molten rock closes over it.
    /// </summary>
    public static AudioClip LavaPlunge => Get("LavaPlunge", () =>
    {
        var s = Seconds(2.2f);
        var noise = new NoiseSource(17);
        Filter hiss = new(), body = new();
        float gloopPhase = 0f, bubblePhase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            // The gloop: a thud sinking from 110 Hz to 40 Hz, and at 0.12 s a bubble that swells and pops.
            gloopPhase += (40f + 70f * MathF.Exp(-t * 9f)) / Rate;
            float gloop = MathF.Sin(Tau * gloopPhase) * Pluck(t, 0.004f, 0.22f);
            float b = t - 0.12f;
            bubblePhase += (b < 0f ? 0f : 90f + 260f * b / 0.09f) / Rate;
            float bubble = b < 0f || b > 0.12f ? 0f : MathF.Sin(Tau * bubblePhase) * MathF.Sin(MathF.PI * b / 0.12f);
            float n = noise.Next();
            body.Run(n, 300f, 1.2f);
            // The hiss: bright noise that swells in over a fifth of a second and fades over the rest.
            hiss.Run(n, 3600f, 0.8f);
            float sizzle = (hiss.Band + 0.4f * hiss.High) * Hold(t, 1.2f, 0.2f, 0.95f) * (0.75f + 0.25f * MathF.Sin(Tau * 13f * t));
            s[i] = 0.95f * gloop + 0.5f * bubble + 0.5f * body.Low * Pluck(t, 0.003f, 0.15f) + 0.16f * sizzle;
        }
        // Crackles: short sharp ticks scattered through the hiss.
        for (int c = 0; c < 60; c++)
        {
            float at = 0.15f + 1.7f * noise.Unit();
            float amp = 0.1f + 0.25f * noise.Unit() * noise.Unit() * Hold(at, 1.2f, 0.2f, 0.95f);
            int start = (int)(at * Rate);
            for (int i = 0; i < 200 && start + i < s.Length; i++)
                s[start + i] += amp * noise.Next() * MathF.Exp(-i / 30f);
        }
        return Fade(Level(s, -11f));
    });

    /// <summary>The boost flame's roar, looped.</summary>
    public static AudioClip Boost => Get("Boost", () =>
    {
        var s = Seconds(2f);
        var input = LoopNoise(s.Length, 14);
        var roar = new Filter();
        // Two passes over the same input: the filter enters the kept pass in its looping state.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / Rate;
                float flutter = 1f + 0.25f * MathF.Sin(Tau * 9f * t) + 0.15f * MathF.Sin(Tau * 23f * t);
                roar.Run(input[i], 700f * flutter, 2.5f);
                if (pass == 1) s[i] = 0.8f * roar.Band + 0.5f * roar.Low + 0.2f * MathF.Sin(Tau * 55f * t) * flutter;
            }
        LowPassLoop(s, 3000f);
        RemoveOffset(s);
        return Level(s, -17f, whole: true);
    });

    /// <summary>Tyre squeal, looped.</summary>
    public static AudioClip Skid => Get("Skid", () =>
    {
        const float length = 1.5f;
        var s = Seconds(length);
        var input = LoopNoise(s.Length, 15);
        var band = new Filter();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / Rate;
                band.Run(input[i], 1500f, 6f);
                // 1100 Hz and 6 Hz vibrato both make whole cycles in the loop.
                float squeal = MathF.Sin(Tau * 1100f * t + 3f * MathF.Sin(Tau * 6f * t)) * (0.6f + 0.4f * MathF.Sin(Tau * 4f / length * t));
                if (pass == 1) s[i] = 0.55f * band.Band + 0.35f * squeal;
            }
        RemoveOffset(s);
        return Level(s, -19f, whole: true);
    });

    /// <summary>Gravel crunching under a rolling tyre, looped.</summary>
    public static AudioClip RollingDirt => Get("RollingDirt", () =>
    {
        var s = Seconds(2f);
        var noise = new NoiseSource(16);
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * noise.Next();
        LowPassLoop(s, 260f);
        for (int g = 0; g < 240; g++)
        {
            int at = (int)(noise.Unit() * s.Length);
            float amp = 0.2f + 0.8f * noise.Unit() * noise.Unit(), ring = 1200f + 2500f * noise.Unit();
            for (int i = 0; i < 300; i++)
            {
                float t = (float)i / Rate;
                AddWrapped(s, at + i, amp * 0.25f * MathF.Sin(Tau * ring * t) * MathF.Exp(-t * 900f) + amp * 0.1f * noise.Next() * MathF.Exp(-t * 1500f));
            }
        }
        LowPassLoop(s, 4000f);
        RemoveOffset(s);
        return Level(s, -21f, whole: true);
    });

    // ------------------------------------------------------------------ interface

    /// <summary>An ordinary button: a soft wooden tock.</summary>
    public static AudioClip ButtonClick => Get("ButtonClick", () => Fade(Level(Tone(0.09f, (t, _) =>
        MathF.Sin(Tau * (700f + 500f * MathF.Exp(-t * 80f)) * t) * Pluck(t, 0.001f, 0.022f)), -16f)));

    /// <summary>Play and confirm: a bright rising two-note pop.</summary>
    public static AudioClip ButtonPlay => Get("ButtonPlay", () => Fade(Level(Tone(0.4f, (t, _) =>
    {
        float a = Chime(t, 659.3f, 0.07f), b = Chime(t - 0.08f, 987.8f, 0.2f);
        return a + b;
    }), -14f)));

    /// <summary>Next and previous: a quick swish and tick.</summary>
    public static AudioClip ButtonBrowse => Get("ButtonBrowse", () =>
    {
        var noise = new NoiseSource(17);
        var f = new Filter();
        return Fade(Level(Tone(0.12f, (t, _) =>
        {
            f.Run(noise.Next(), 3500f - 18000f * t, 2f);
            return 0.7f * f.Band * Pluck(t, 0.01f, 0.03f) + 0.4f * MathF.Sin(Tau * 2400f * t) * Pluck(t - 0.05f, 0.0005f, 0.006f);
        }), -17f));
    });

    public static AudioClip Coin => Get("Coin", () => Fade(Level(Tone(0.5f, (t, _) =>
        0.8f * Bright(t, 987.8f, 0.03f, 0.075f) + Bright(t - 0.075f, 1318.5f, 0.16f, 1f)), -14f)));

    public static AudioClip CountdownBeep => Get("CountdownBeep", () => Fade(Level(Tone(0.3f, (t, _) =>
        Bright(t, 880f, 0.09f, 0.22f)), -14f)));

    public static AudioClip CountdownGo => Get("CountdownGo", () => Fade(Level(Tone(0.75f, (t, _) =>
        Bright(t, 1760f, 0.22f, 0.6f) + 0.5f * Bright(t, 880f, 0.25f, 0.6f)), -13f)));

    /// <summary>A checkpoint passed: a short rising bell pair.</summary>
    public static AudioClip Checkpoint => Get("Checkpoint", () => Fade(Level(Tone(0.7f, (t, _) =>
        Chime(t, 1046.5f, 0.25f) + Chime(t - 0.09f, 1568f, 0.35f)), -14f)));

    /// <summary>The level clock's last ten seconds: two urgent high beeps a second, as a loop.</summary>
    public static AudioClip TimeAlarm => Get("TimeAlarm", () => Level(Tone(1f, (t, _) =>
        Bright(t, 1480f, 0.05f, 0.09f) + Bright(t - 0.15f, 1480f, 0.05f, 0.09f)), -12f));

    public static AudioClip TypingTick => Get("TypingTick", () =>
    {
        var noise = new NoiseSource(18);
        return Fade(Level(Tone(0.035f, (t, _) =>
            0.6f * MathF.Sin(Tau * 3200f * t) * Pluck(t, 0.0003f, 0.004f) + 0.4f * noise.Next() * Pluck(t, 0.0002f, 0.002f)), -22f), 0.0005f, 0.005f);
    });

    // ------------------------------------------------------------------ stingers

    /// <summary>Level complete: a rising brass arpeggio into a held major chord with sparkle.</summary>
    public static AudioClip LevelComplete => Get("LevelComplete", () =>
    {
        float[] arpeggio = [60, 64, 67, 72];
        var s = Seconds(2.8f);
        for (int n = 0; n < arpeggio.Length; n++) AddBrass(s, 0.12f * n, 0.14f, arpeggio[n], 0.7f);
        foreach (float note in (ReadOnlySpan<float>)[60, 64, 67, 72, 76]) AddBrass(s, 0.5f, 1.5f, note, 0.45f);
        var noise = new NoiseSource(19);
        for (int k = 0; k < 14; k++)
        {
            float at = 0.55f + 1.4f * noise.Unit(), f = MidiToHz(84 + 12 * noise.Unit());
            AddTone(s, at, 0.5f, (t, _) => 0.12f * Chime(t, f, 0.12f));
        }
        return Fade(Level(s, -13f), 0.002f, 0.2f);
    });

    /// <summary>Level failed: four falling notes, the last one wobbling down.</summary>
    public static AudioClip LevelFail => Get("LevelFail", () =>
    {
        var s = Seconds(2.4f);
        float[] notes = [67, 66, 65];
        for (int n = 0; n < notes.Length; n++) AddBrass(s, 0.35f * n, 0.3f, notes[n], 0.6f, wah: true);
        AddTone(s, 1.05f, 1.3f, (t, _) =>
        {
            float f = MidiToHz(64 - 1.5f * MathF.Min(1f, t / 1.1f)) * (1f + 0.015f * MathF.Sin(Tau * 6f * t));
            return 0.6f * BrassVoice(t, f) * Hold(t, 1f, 0.03f, 0.3f);
        });
        return Fade(Level(s, -13f), 0.002f, 0.15f);
    });

    // ------------------------------------------------------------------ actors

    /// <summary>
    /// A shrill scream: a hoarse buzz that leaps up, wavers and sags, through bright vowel formants,
    /// with breath, driven a little into saturation for strain.
    /// </summary>
    public static AudioClip Scream => Get("Scream", () =>
    {
        var s = Seconds(1.7f);
        var noise = new NoiseSource(20);
        Filter f1 = new(), f2 = new(), f3 = new();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float contour = 480f + 620f * (1f - MathF.Exp(-t / 0.06f)) - 180f * MathF.Max(0f, t - 1.1f);
            float pitch = contour * (1f + 0.03f * MathF.Sin(Tau * 6.5f * t) + 0.015f * noise.Next());
            phase = Wrap01(phase + pitch / Rate);
            float source = Saw(phase, pitch / Rate) + 0.5f * noise.Next();
            f1.Run(source, 900f, 5f);
            f2.Run(source, 1600f + 600f * MathF.Min(1f, t / 0.2f), 7f);
            f3.Run(source, 3000f, 9f);
            s[i] = 0.5f * f1.Band + f2.Band + 0.8f * f3.Band;
        }
        float peak = s.Max(MathF.Abs);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(2f * s[i] / peak) * Hold((float)i / Rate, 1.3f, 0.02f, 0.35f);
        HighPass(s, 250f);
        return Fade(Level(s, -12f));
    });

    /// <summary>A police wail, looped (the pitch sweeps once per loop).</summary>
    public static AudioClip Siren => Get("Siren", () => SirenLoop(length: 4f, sweepsPerLoop: 1, low: 650f, high: 1350f));

    /// <summary>The fast yelping siren, looped.</summary>
    public static AudioClip SirenYelp => Get("SirenYelp", () => SirenLoop(length: 2f, sweepsPerLoop: 12, low: 700f, high: 1500f));

    private static float[] SirenLoop(float length, int sweepsPerLoop, float low, float high)
    {
        var s = Seconds(length);
        float mean = (low + high) / 2f, depth = (high - low) / 2f, sweep = sweepsPerLoop / length;
        // The pitch integral over a loop is mean × length, a whole number of cycles: the phase wraps exactly.
        mean = MathF.Round(mean * length) / length;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float phase = mean * t - depth / (Tau * sweep) * MathF.Cos(Tau * sweep * t);
            float p = Wrap01(phase);
            s[i] = 0.6f * Triangle(p) + 0.25f * MathF.Sin(Tau * 3f * phase) + 0.15f * MathF.Sin(Tau * 5f * phase);
        }
        LowPassLoop(s, 3500f);
        RemoveOffset(s);
        return Level(s, -16f, whole: true);
    }

    /// <summary>A hovering drone's buzz, looped: four rotors a little out of tune, their blades beating.</summary>
    public static AudioClip DroneHum => Get("DroneHum", () =>
    {
        const float length = 2f;
        var s = Seconds(length);
        // Every rate is a whole number of cycles per loop, so the loop joins exactly.
        float[] rotors = [181f, 184f, 188f, 193f];
        var input = LoopNoise(s.Length, 21);
        LowPassLoop(input, 900f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float v = 0f;
            for (int r = 0; r < rotors.Length; r++)
            {
                float p = Wrap01(rotors[r] * t + 0.25f * r);
                float blade = 0.55f + 0.45f * MathF.Sin(Tau * rotors[r] / 2f * t);
                v += (0.6f * Saw(p, rotors[r] / Rate) + 0.4f * MathF.Sin(Tau * 2f * rotors[r] * t)) * blade;
            }
            s[i] = 0.25f * v + 0.35f * input[i] * (0.7f + 0.3f * MathF.Sin(Tau * 8f * t));
        }
        LowPassLoop(s, 2500f);
        RemoveOffset(s);
        return Level(s, -20f, whole: true);
    });

    /// <summary>A scare: a rising whoosh into a hit and a dissonant cluster that dies away.</summary>
    public static AudioClip ScareHit => Get("ScareHit", () =>
    {
        var s = Seconds(2.2f);
        var noise = new NoiseSource(22);
        var whoosh = new Filter();
        const float hit = 0.45f;
        float[] cluster = [55f, 58.3f, 61.7f, 82.4f, 116.5f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float rise = t < hit ? MathF.Pow(t / hit, 3f) : 0f;
            whoosh.Run(noise.Next(), 400f + 3500f * MathF.Min(1f, t / hit), 3f);
            float boom = t < hit ? 0f : MathF.Sin(Tau * 45f * (t - hit)) * Pluck(t - hit, 0.002f, 0.25f);
            float chord = 0f;
            foreach (float note in cluster) chord += Saw(Wrap01(note * 2f * t), note * 2f / Rate) * Pluck(t - hit, 0.005f, 0.7f);
            s[i] = 0.6f * whoosh.Band * rise + 0.9f * boom + 0.12f * chord + 0.25f * noise.Next() * Pluck(t - hit, 0.001f, 0.04f);
        }
        LowPass(s, 6000f);
        return Fade(Level(s, -10f), 0.002f, 0.3f);
    });

    // ------------------------------------------------------------------ voices

    private static float[] LoopNoise(int length, uint seed)
    {
        var noise = new NoiseSource(seed);
        var s = new float[length];
        for (int i = 0; i < length; i++) s[i] = noise.Next();
        return s;
    }

    private static float[] Tone(float seconds, Func<float, int, float> sample)
    {
        var s = Seconds(seconds);
        for (int i = 0; i < s.Length; i++) s[i] = sample((float)i / Rate, i);
        return s;
    }

    private static void AddTone(float[] into, float at, float seconds, Func<float, int, float> sample)
    {
        int start = (int)(at * Rate), length = (int)(seconds * Rate);
        for (int i = 0; i < length && start + i < into.Length; i++) into[start + i] += sample((float)i / Rate, i);
    }

    /// <summary>A bell-like sine with a touch of its octave and twelfth.</summary>
    private static float Chime(float t, float hz, float decay) =>
        t < 0f ? 0f : (MathF.Sin(Tau * hz * t) + 0.3f * MathF.Sin(Tau * 2f * hz * t) + 0.1f * MathF.Sin(Tau * 3f * hz * t)) * Pluck(t, 0.002f, decay);

    /// <summary>A square-ish chip tone, cut after <paramref name="length"/>.</summary>
    private static float Bright(float t, float hz, float decay, float length)
    {
        if (t < 0f || t > length) return 0f;
        float p = Wrap01(hz * t);
        float edge = MathF.Min(1f, (length - t) / 0.01f);
        return (0.6f * Square(p, hz / Rate) * 0.5f + 0.5f * MathF.Sin(Tau * p)) * Pluck(t, 0.002f, decay) * edge;
    }

    private static float BrassVoice(float t, float hz)
    {
        float p = Wrap01(hz * t);
        return 0.6f * Saw(p, hz / Rate) + 0.4f * Square(Wrap01(hz * 1.003f * t), hz / Rate);
    }

    private static void AddBrass(float[] into, float at, float length, float note, float volume, bool wah = false)
    {
        float hz = MidiToHz(note);
        var filter = new Filter();
        AddTone(into, at, length + 0.3f, (t, _) =>
        {
            float open = wah ? 500f + 2200f * MathF.Sin(MathF.PI * MathF.Min(1f, t / length)) : 900f + 3000f * MathF.Min(1f, t / 0.05f) * MathF.Exp(-t * 2f);
            filter.Run(BrassVoice(t, hz), open, 1.2f);
            return volume * filter.Low * Hold(t, length, 0.02f, 0.25f);
        });
    }
}
