/*
 * Measures the sound effects in Sounds: loops must join without a click and keep an even level,
 * one-shots must start and end near zero, and all listed sounds must stay within limits of peak
 * and loudness. Get looks clips up by reflection, so the lists hold property names. The join test
 * plays loops through VoiceMixer, because pitch changes which samples meet at the join; the others
 * read the clip's samples directly.
 */
using Moto.Content.Kit;
using Moto.Engine.Audio;

namespace Moto.Content.Tests.Kit;

public class SoundsTests
{
    private static AudioClip Get(string name) => (AudioClip)typeof(Sounds).GetProperty(name)!.GetValue(null)!;

    public static TheoryData<string> Loops => ["EngineIdle", "EngineLow", "EngineHigh", "Boost", "Skid", "RollingDirt", "Siren", "SirenYelp", "DroneHum"];

    public static TheoryData<string> OneShots =>
    [
        "GearClick", "Crash", "Splash", "LavaPlunge", "ButtonClick", "ButtonPlay", "ButtonBrowse", "Coin", "CountdownBeep", "CountdownGo",
        "Checkpoint", "TypingTick", "LevelComplete", "LevelFail", "Scream", "ScareHit",
    ];

    /// <summary>
    /// Interleaved stereo keeps the left channel at even indices: L0, R0, L1, R1 becomes L0, L1.
    /// </summary>
    private static float[] Left(float[] stereo) => stereo.Where((_, i) => i % 2 == 0).ToArray();

    /// <summary>The largest step between neighbouring samples in <paramref name="s"/>[from, to).</summary>
    private static float LargestStep(float[] s, int from, int to)
    {
        float max = 0f;
        // Each step looks back one sample, so the index starts at 1 or later, and the step into
        // s[from] is included. The range is cut to the array, and an empty one gives 0.
        for (int i = Math.Max(1, from); i < Math.Min(s.Length, to); i++) max = MathF.Max(max, MathF.Abs(s[i] - s[i - 1]));
        return max;
    }

    public static TheoryData<string, float> LoopsAtPitches()
    {
        var data = new TheoryData<string, float>();
        foreach (var name in new[] { "EngineIdle", "EngineLow", "EngineHigh" })
            foreach (float pitch in new[] { 1f, 0.85f, 1.37f, 2.2f })
                data.Add(name, pitch);
        foreach (var name in new[] { "Boost", "Skid", "RollingDirt", "Siren", "SirenYelp", "DroneHum" }) data.Add(name, 1f);
        return data;
    }

    [Theory, MemberData(nameof(LoopsAtPitches))]
    public void Loops_join_end_to_start_without_a_click_at_any_pitch(string name, float pitch)
    {
        var clip = Get(name);
        var mixer = new VoiceMixer(clip.SampleRate);
        mixer.Submit([new AudioVoice(1, 0, clip, 0, 1f, pitch, true)]);
        // Three times round the loop, in device-sized blocks.
        int total = (int)(3 * clip.FrameCount / pitch);
        // Integer division rounds down to whole blocks of 1024 stereo frames, or 2048 floats, so
        // each Render call gets a full block. Up to 1023 frames of the third round are left out.
        var rendered = new float[total / 1024 * 1024 * 2];
        for (int at = 0; at < rendered.Length; at += 2048) mixer.Render(rendered.AsSpan(at, 2048));
        var left = Left(rendered);

        // A click is a step at the join much larger than the steps just before and after it.
        for (int wrap = 1; wrap * clip.FrameCount / pitch < left.Length - 16; wrap++)
        {
            // A loop of 1000 frames at pitch 0.85 wraps at output frame 1176, then at 2352. The
            // cast drops the fraction, so the window below takes in a few frames on both sides.
            int at = (int)(wrap * clip.FrameCount / pitch);
            float seam = LargestStep(left, at - 1, at + 3);
            // These windows reach from 12 frames before the join to 13 after it; the loop stops 16
            // frames short of the end so that they stay whole.
            float around = MathF.Max(LargestStep(left, at - 12, at - 1), LargestStep(left, at + 3, at + 14));
            // The fixed 0.005 keeps a join in a nearly flat stretch from failing over a tiny step.
            Assert.True(seam <= 1.5f * around + 0.005f, $"{name} at pitch {pitch}, wrap {wrap}: step {seam:F4} at the join, {around:F4} around it");
        }
    }

    [Theory, MemberData(nameof(Loops))]
    public void Loops_carry_no_offset_and_keep_an_even_level_all_the_way_round(string name)
    {
        var clip = Get(name);
        Assert.InRange(clip.Samples.Average(), -0.005, 0.005);
        // Loudness of each quarter: a loop that swells or dies away would pump as it repeats.
        int quarter = clip.Samples.Length / 4;
        // Root mean square of each quarter; up to three samples left over by the division are
        // ignored. The limit of 1.6 between loudest and quietest is about 4 dB.
        var levels = Enumerable.Range(0, 4).Select(q => Math.Sqrt(clip.Samples.Skip(q * quarter).Take(quarter).Average(x => (double)x * x))).ToArray();
        Assert.True(levels.Max() / levels.Min() < 1.6, $"{name} quarters: {string.Join(", ", levels.Select(l => l.ToString("F3")))}");
    }

    [Theory, MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_in_silence(string name)
    {
        var clip = Get(name);
        Assert.InRange(clip.Length, 0.02f, 3f);
        // Compared to three decimals, so a tiny remainder passes.
        Assert.Equal(0f, clip.Samples[0], 3);
        Assert.Equal(0f, clip.Samples[^1], 3);
    }

    /// <summary>
    /// The two sources add up: the test runs once for each name in either list.
    /// </summary>
    [Theory, MemberData(nameof(Loops)), MemberData(nameof(OneShots))]
    public void Every_sound_is_audible_with_headroom_and_finite(string name)
    {
        var clip = Get(name);
        Assert.Equal(Synth.Rate, clip.SampleRate);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 0.9f);
        Assert.InRange(Synth.LoudnessDb(clip.Samples, 1, Synth.CueWindow), -26f, -8f);
    }

    [Fact]
    public void Sounds_are_made_once()
    {
        Assert.Same(Sounds.EngineIdle, Sounds.EngineIdle);
        Assert.Same(Sounds.Coin, Sounds.Coin);
    }
}
