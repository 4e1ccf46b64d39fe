using Moto.Engine.Audio;

namespace Moto.Engine.Tests.Audio;

public class VoiceMixerTests
{
    private const int Rate = 8000;

    /// <summary>A loop of exactly <paramref name="cycles"/> sine periods.</summary>
    private static AudioClip Sine(int frames, int cycles, int channels = 1)
    {
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                s[i * channels + c] = (c == 0 ? 0.5f : -0.5f) * MathF.Sin(2 * MathF.PI * cycles * i / frames);
        return new AudioClip("sine", s, Rate, channels);
    }

    private static float[] Left(float[] stereo) => stereo.Where((_, i) => i % 2 == 0).ToArray();

    private static float LargestJump(float[] mono)
    {
        float max = 0f;
        for (int i = 1; i < mono.Length; i++) max = MathF.Max(max, MathF.Abs(mono[i] - mono[i - 1]));
        return max;
    }

    private static float[] RenderBlocks(VoiceMixer mixer, int blocks, int frames, Action<int>? beforeBlock = null)
    {
        var all = new List<float>();
        var block = new float[frames * 2];
        for (int b = 0; b < blocks; b++)
        {
            beforeBlock?.Invoke(b);
            mixer.Render(block);
            all.AddRange(block);
        }
        return all.ToArray();
    }

    [Fact]
    public void A_loop_wraps_on_the_exact_sample_and_pitch_changes_glide()
    {
        var clip = Sine(400, 10); // 40 frames per cycle: adjacent samples differ by at most ~0.08
        var mixer = new VoiceMixer(Rate);
        float[] pitches = [1f, 1.7f, 0.6f, 2.5f, 1f];
        var left = Left(RenderBlocks(mixer, 40, 97, b => mixer.Submit([new AudioVoice(1, 0, clip, 0, 1f, pitches[b % pitches.Length], true)])));
        Assert.Equal(0f, left[0], 4);
        Assert.InRange(LargestJump(left), 0.01f, 0.5f * 2 * MathF.PI / 40 * 2.5f * 1.05f);
    }

    [Fact]
    public void A_restart_jumps_to_the_pushed_position_but_a_repeat_push_does_not()
    {
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray(), Rate);
        var mixer = new VoiceMixer(Rate);
        var block = new float[200];
        mixer.Submit([new AudioVoice(7, 1, ramp, 0.0, 1f, 1f, false)]);
        mixer.Render(block);
        Assert.Equal(0f, block[0], 4);
        Assert.Equal(0.099f, block[^1], 4); // from the top: full level from the first frame
        mixer.Submit([new AudioVoice(7, 1, ramp, 0.0, 1f, 1f, false)]);
        mixer.Render(block);
        Assert.Equal(0.1f, block[0], 4);
        mixer.Submit([new AudioVoice(7, 2, ramp, 0.0, 1f, 1f, false)]);
        mixer.Render(block); // the old sound fades out under it
        mixer.Render(block);
        Assert.Equal(0.1f, block[0], 4);
    }

    [Fact]
    public void Restarts_resumes_and_loops_joined_mid_wave_never_step()
    {
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 4000).Select(i => i / 4000f).ToArray(), Rate);
        var mixer = new VoiceMixer(Rate);
        var block = new float[1024];
        mixer.Submit([new AudioVoice(7, 1, ramp, 0.0, 1f, 1f, false)]);
        mixer.Render(block);
        mixer.Render(block); // the voice is at 0.256 of the ramp now

        // Restarted further on: the old sound fades out while the new one fades in.
        mixer.Submit([new AudioVoice(7, 2, ramp, 0.25, 1f, 1f, false)]);
        mixer.Render(block);
        var left = Left(block);
        Assert.Equal(0.256f, left[0], 3);
        Assert.Equal((2000 + 511) / 4000f, left[^1], 2); // by the end, only the new one
        Assert.True(LargestJump(left) < 0.01f, $"jump {LargestJump(left)}");

        // Gone a while (paused), then back in the middle: it fades in from silence.
        mixer.Submit([]);
        mixer.Render(block);
        mixer.Render(block);
        mixer.Submit([new AudioVoice(7, 2, ramp, 0.1, 1f, 1f, false)]);
        mixer.Render(block);
        left = Left(block);
        Assert.Equal(0f, left[0], 3);
        Assert.True(LargestJump(left) < 0.01f, $"jump {LargestJump(left)}");

        // A loop whose first sample is far from zero, started from the top, fades in too.
        var loud = new AudioClip("dc", Enumerable.Repeat(0.5f, 4000).ToArray(), Rate);
        mixer.Submit([new AudioVoice(9, 1, loud, 0, 1f, 1f, true)]);
        mixer.Render(block);
        mixer.Render(block);
        left = Left(block);
        Assert.True(LargestJump(left) < 0.01f, $"jump {LargestJump(left)}");
        Assert.Equal(0.5f, left[^1], 3);
    }

    [Fact]
    public void A_voice_no_longer_pushed_fades_out_within_one_block_and_is_dropped()
    {
        var clip = new AudioClip("dc", Enumerable.Repeat(0.5f, 8000).ToArray(), Rate);
        var mixer = new VoiceMixer(Rate);
        var block = new float[200];
        mixer.Submit([new AudioVoice(1, 0, clip, 0, 1f, 1f, true)]);
        for (int i = 0; i < 4; i++) mixer.Render(block); // past its brief fade-in
        Assert.All(block, s => Assert.Equal(0.5f, s, 5));
        mixer.Submit([]);
        mixer.Render(block);
        Assert.Equal(0.5f, block[0], 2);
        Assert.True(block[^1] < 0.01f);
        Assert.True(Left(block).Zip(Left(block).Skip(1)).All(p => p.First >= p.Second), "the fade only falls");
        Assert.Equal(0, mixer.ActiveVoices);
        mixer.Render(block);
        Assert.All(block, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_in_silence_and_stereo_keeps_its_sides()
    {
        var clip = Sine(100, 1, channels: 2);
        var mixer = new VoiceMixer(Rate);
        mixer.Submit([new AudioVoice(1, 0, clip, 0, 1f, 1f, false)]);
        var out1 = new float[300 * 2];
        mixer.Render(out1);
        Assert.Equal(0.5f, out1[2 * 25], 3);
        Assert.Equal(-0.5f, out1[2 * 25 + 1], 3);
        Assert.All(out1.Skip(2 * 100), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Loud_mixes_are_turned_down_whole_instead_of_clipped_and_come_back_up()
    {
        var loud = Sine(400, 10);
        var mixer = new VoiceMixer(Rate);
        // Three voices in phase: 0.5 + 0.5 + 0.4 = 1.4 at the crests.
        mixer.Submit([new AudioVoice(1, 0, loud, 0, 1f, 1f, true), new AudioVoice(2, 0, loud, 0, 1f, 1f, true), new AudioVoice(4, 0, loud, 0, 0.8f, 1f, true)]);
        var left = Left(RenderBlocks(mixer, 10, 400));
        Assert.All(left, s => Assert.InRange(s, -1f, 1f));
        // After the first block the mix is a scaled copy of the sum: turned down, not flattened.
        var settled = left.Skip(400).ToArray();
        Assert.InRange(settled.Max(), VoiceMixer.Ceiling - 0.01f, VoiceMixer.Ceiling + 1e-4f);
        for (int i = 0; i < 400; i++)
            Assert.Equal(settled[i] / settled.Max(), MathF.Sin(2 * MathF.PI * 10 * i / 400), 2);

        // Quiet again: within a second and a half the mix is back at (nearly) its own level.
        mixer.Submit([new AudioVoice(3, 0, Sine(400, 10), 0, 0.5f, 1f, true)]);
        var after = Left(RenderBlocks(mixer, 30, 400));
        Assert.InRange(after.TakeLast(400).Max(), 0.24f, 0.25f);
    }
}
