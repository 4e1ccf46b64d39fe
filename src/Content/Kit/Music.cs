using System.Diagnostics;
using Moto.Engine.Audio;
using Moto.Engine.Diagnostics;
using static Moto.Content.Kit.Synth;

namespace Moto.Content.Kit;

/// <summary>
/// The two music loops, composed on background tasks once something asks for them (<see cref="Prepare"/>,
/// or <see cref="PrepareIfHeard"/> from the components that play them); reading a track before it is
/// ready waits for it.
/// </summary>
public static class Music
{
    private static readonly Lazy<Task<AudioClip>> MenuTask = new(() => Compose("MenuMusic", ComposeMenu));
    private static readonly Lazy<Task<AudioClip>> GameplayTask = new(() => Compose("GameplayMusic", ComposeGameplay));

    private static Task<AudioClip> Compose(string name, Func<float[]> compose) => Task.Run(() =>
    {
        var clock = Stopwatch.StartNew();
        var clip = new AudioClip(name, compose(), Rate, 2);
        Log.Info($"Kit: {name} composed in {clock.Elapsed.TotalMilliseconds:F0} ms");
        return clip;
    });

    /// <summary>A relaxed loop in A minor, 92 beats a minute, sixteen bars (about 42 s).</summary>
    public static AudioClip Menu => MenuTask.Value.GetAwaiter().GetResult();

    /// <summary>A driving loop in E minor, 126 beats a minute, twenty-four bars (about 46 s).</summary>
    public static AudioClip Gameplay => GameplayTask.Value.GetAwaiter().GetResult();

    public static bool IsReady => MenuTask.IsValueCreated && MenuTask.Value.IsCompleted && GameplayTask.IsValueCreated && GameplayTask.Value.IsCompleted;

    /// <summary>Starts composing both tracks in the background.</summary>
    public static void Prepare()
    {
        _ = MenuTask.Value;
        _ = GameplayTask.Value;
    }

    /// <summary>Starts composing when a sound device can play the tracks: a run without one (headless, or no
    /// device) never spends the second of processor time they take.</summary>
    public static void PrepareIfHeard()
    {
        if (AudioOutput.Current is not NullAudioOutput) Prepare();
    }

    // ------------------------------------------------------------------ harmony

    private static readonly Dictionary<char, int> PitchClass = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>Chord tones as pitch classes, root first: "Am", "F", "E7", "Bm".</summary>
    private static int[] Chord(string name)
    {
        int root = PitchClass[name[0]];
        bool minor = name.Contains('m');
        var tones = new List<int> { root, (root + (minor ? 3 : 4)) % 12, (root + 7) % 12 };
        if (name.EndsWith('7')) tones.Add((root + 10) % 12);
        return tones.ToArray();
    }

    /// <summary>The chord's tones placed at or above <paramref name="floor"/>, rising.</summary>
    private static int[] Voice(int[] chord, int floor)
    {
        var notes = chord.Select(pc => floor + ((pc - floor) % 12 + 12) % 12).Order().ToArray();
        return notes;
    }

    /// <summary>Chord tone <paramref name="degree"/> counted upward from <paramref name="floor"/> (past the top it climbs an octave).</summary>
    private static int Tone(int[] chord, int floor, int degree)
    {
        var notes = Voice(chord, floor);
        int octave = Math.DivRem(degree, notes.Length, out int index);
        if (index < 0)
        {
            index += notes.Length;
            octave--;
        }
        return notes[index] + 12 * octave;
    }

    private static int Root(int[] chord, int floor) => floor + ((chord[0] - floor) % 12 + 12) % 12;

    // ------------------------------------------------------------------ menu

    private static float[] ComposeMenu()
    {
        string[] bars = ["Am", "F", "C", "G", "Am", "F", "C", "E", "F", "G", "Em", "Am", "Dm", "G", "C", "E"];
        var song = new Sequencer(92f, bars.Length);
        // Bell tune as (beat, chord degree, velocity) per two bars; the second half answers the first.
        (float Beat, int Degree)[][] motif =
        [
            [(0, 4), (1, 3), (1.5f, 2), (2, 3), (3, 4), (4, 5), (4.5f, 4), (6, 3)],
            [(0, 2), (1, 3), (2, 4), (2.5f, 3), (3, 2), (4, 1), (5, 2), (6, 0)],
            [(0, 3), (0.5f, 4), (1, 5), (2, 4), (3, 3), (4, 4), (5.5f, 5), (6, 6)],
            [(0, 5), (1, 4), (1.5f, 3), (2, 2), (3, 3), (4, 2), (5, 1), (6, 2)],
        ];
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var chord = Chord(bars[bar]);
            float at = bar * 4f;
            foreach (var (note, i) in Voice(chord, 55).Select((n, i) => (n, i))) song.Pad(at, 4f, note, 0.16f, (i - 1) * 0.5f);
            int root = Root(chord, 33);
            song.Bass(at, 1.5f, root, 0.5f);
            song.Bass(at + 1.5f, 0.5f, root, 0.35f);
            song.Bass(at + 2f, 2f, Tone(chord, root, 2), 0.45f);

            for (int e = 0; e < 8; e++) song.Hat(at + e * 0.5f, e % 2 == 0 ? 0.22f : 0.12f, open: e == 7);
            if (bar >= 4)
            {
                song.Kick(at, 0.75f);
                song.Kick(at + 2.5f, 0.55f);
                song.Clap(at + 1f, 0.3f);
                song.Clap(at + 3f, 0.3f);
                for (int e = 0; e < 8; e++) song.Pluck(at + e * 0.5f, Tone(chord, 60, e % 4 == 3 ? 1 : e % 4), 0.1f, e % 2 == 0 ? -0.6f : 0.6f, 0.2f);
            }
        }
        // Bells: the motif over each pair of bars, following the chords under it.
        for (int pair = 0; pair < bars.Length / 2; pair++)
        {
            var phrase = motif[pair % motif.Length];
            foreach (var (beat, degree) in phrase)
            {
                int bar = pair * 2 + (int)(beat / 4f);
                song.Bell(bar * 4f + beat % 4f, Tone(Chord(bars[bar]), 67, degree), 0.28f, 0.2f);
            }
        }
        // A little roll in the last bar leads back to the top.
        for (int k = 0; k < 4; k++) song.Snare(15 * 4f + 3f + k * 0.25f, 0.12f + 0.08f * k);
        return song.Mix(echoBeats: 0.75f, feedback: 0.38f);
    }

    // ------------------------------------------------------------------ gameplay

    private static float[] ComposeGameplay()
    {
        string[] a = ["Em", "C", "G", "D", "Em", "C", "G", "D"];
        string[] b = ["C", "D", "Bm", "Em", "C", "D", "B", "B"];
        string[] bars = [.. a, .. b, .. a];
        var song = new Sequencer(126f, bars.Length);
        int[] bassPattern = [0, 0, 12, 0, 0, 12, 0, 7];
        int[] arpPattern = [0, 1, 2, 3, 2, 1, 2, 3, 4, 3, 2, 1, 2, 3, 2, 1];
        (float Beat, float Length, int Degree)[][] tune =
        [
            [(0, 1.5f, 4), (1.5f, 0.5f, 3), (2, 1f, 2), (3, 1f, 3)],
            [(0, 0.5f, 4), (0.5f, 0.5f, 5), (1, 2f, 4), (3, 0.5f, 3), (3.5f, 0.5f, 2)],
            [(0, 1f, 3), (1, 1f, 4), (2, 1.5f, 5), (3.5f, 0.5f, 4)],
            [(0, 2f, 3), (2, 1f, 2), (3, 1f, 1)],
        ];
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var chord = Chord(bars[bar]);
            float at = bar * 4f;
            bool bridge = bar >= 8 && bar < 16, reprise = bar >= 16;
            foreach (var (note, i) in Voice(chord, 52).Select((n, i) => (n, i))) song.Pad(at, 4f, note, 0.09f, (i - 1) * 0.6f);

            int root = Root(chord, 28);
            for (int e = 0; e < 8; e++) song.Bass(at + e * 0.5f, 0.4f, root + bassPattern[e], e % 2 == 0 ? 0.55f : 0.4f);

            for (int beat = 0; beat < 4; beat++)
            {
                song.Kick(at + beat, 0.85f);
                if (beat % 2 == 1)
                {
                    song.Snare(at + beat, 0.55f);
                    if (reprise) song.Clap(at + beat, 0.3f);
                }
            }
            for (int s = 0; s < 16; s++)
            {
                bool offBeat = s % 4 == 2;
                if (bridge && offBeat) song.Hat(at + s * 0.25f, 0.3f, open: true, pan: -0.3f);
                else song.Hat(at + s * 0.25f, s % 2 == 0 ? 0.28f : 0.14f);
                song.Pluck(at + s * 0.25f, Tone(chord, 64, arpPattern[s]), s % 4 == 0 ? 0.13f : 0.08f, s % 2 == 0 ? -0.5f : 0.5f, 0.11f);
            }
            if (bridge || reprise)
                foreach (var (beat, length, degree) in tune[bar % tune.Length])
                    song.Lead(at + beat, length, Tone(chord, 67, degree), bridge ? 0.2f : 0.17f, 0.1f);
            if (bar % 8 == 7)
                for (int k = 0; k < 8; k++) song.Snare(at + 2f + k * 0.25f, 0.15f + 0.06f * k);
        }
        return song.Mix(echoBeats: 0.75f, feedback: 0.3f);
    }
}
