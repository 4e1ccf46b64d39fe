/*
 * Holds both music tracks to what an endless backing loop needs: two channels, enough length, no
 * jump where the end meets the start, and a moderate loudness. Both tests call Music.Prepare
 * before they read a track. Get finds tracks by reflection, so the names in Tracks must match
 * public static properties of Music.
 */
using Moto.Content.Kit;
using Moto.Engine.Audio;

namespace Moto.Content.Tests.Kit;

public class MusicTests
{
    public static TheoryData<string> Tracks => ["Menu", "Gameplay"];

    private static AudioClip Get(string name) => (AudioClip)typeof(Music).GetProperty(name)!.GetValue(null)!;

    [Theory, MemberData(nameof(Tracks))]
    public void Each_track_is_a_stereo_loop_of_at_least_thirty_seconds_that_joins_end_to_start(string name)
    {
        Music.Prepare();
        var track = Get(name);
        Assert.Equal(2, track.Channels);
        Assert.True(track.Length >= 30f, $"{name} repeats after {track.Length:F1} s");
        Assert.InRange(track.Samples.Max(MathF.Abs), 0.2f, 0.9f);
        for (int c = 0; c < 2; c++)
        {
            // Samples are interleaved, so channel c starts at [c] and ends at [^(2 - c)]: ^2 for
            // the left, ^1 for the right. The loop below steps by 2 to stay within one channel.
            float seam = MathF.Abs(track.Samples[c] - track.Samples[^(2 - c)]);
            float largest = 0f;
            for (int i = c + 2; i < track.Samples.Length; i += 2) largest = MathF.Max(largest, MathF.Abs(track.Samples[i] - track.Samples[i - 2]));
            Assert.True(seam < largest * 0.5f, $"{name}: step {seam:F4} at the seam, {largest:F4} at most inside");
        }
    }

    [Fact]
    public void The_two_tracks_differ_and_sit_under_the_effects()
    {
        Music.Prepare();
        Assert.NotEqual(Music.Menu.Length, Music.Gameplay.Length);
        Assert.True(Music.IsReady);
        foreach (var track in new[] { Music.Menu, Music.Gameplay })
            Assert.InRange(Synth.LoudnessDb(track.Samples, 2), -23f, -17f);
    }
}
