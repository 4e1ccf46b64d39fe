/*
 * Follows the level clock from its start to running out, with its text, alarm and extra-time
 * offer. Timed loads a scene with one time limit and starts the ride; Frames then moves the clock
 * on by 1/60 s a frame, so the expected values follow from frame counts. The clock moves only
 * after StartRide, and it stands still during a pause and after completion.
 */
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Game.Run;

namespace Moto.Game.Tests.Run;

public class LevelTimerTests : WorldTest
{
    /// <summary>
    /// The limit function ignores its argument, so the result does not depend on the level played.
    /// The clock has not ticked yet when this returns, so a test's next Frames(1) is the first
    /// tick.
    /// </summary>
    private static RunScene Timed(float seconds)
    {
        var scene = RunScene.Load(timeLimit: _ => seconds);
        Frames(1);
        scene.StartRide();
        return scene;
    }

    /// <summary>
    /// Two digits is a minimum, not a limit: 120 minutes keep their three digits, and 91 hundredths
    /// are shown as given.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "00:00:00")]
    [InlineData(1, 5, 7, "01:05:07")]
    [InlineData(12, 59, 91, "12:59:91")]
    [InlineData(120, 0, 3, "120:00:03")]
    public void The_display_shows_two_digits_per_field(int minutes, int seconds, int hundredths, string shown) =>
        Assert.Equal(shown, TimerText.Format(minutes, seconds, hundredths));

    [Fact]
    public void An_untimed_level_never_shows_the_timer_nor_runs_out()
    {
        var scene = RunScene.Load();
        Frames(1);
        scene.StartRide();
        Frames(60 * 20);

        Assert.False(scene.TimeUi.ActiveSelf);
        Assert.False(scene.Run.IsTimeOver);
        Assert.False(scene.Dialogs[gameManager.ExtraTimeDialog].ActiveSelf);
    }

    [Fact]
    public void The_timer_waits_for_the_ride_to_start_and_shows_minutes_and_seconds_left()
    {
        var scene = RunScene.Load(timeLimit: _ => 75f);
        Frames(60);
        Assert.Equal(75f, scene.Run.gameTime);
        Assert.False(scene.TimeUi.ActiveSelf);

        scene.StartRide();
        Frames(60);
        Assert.True(scene.TimeUi.ActiveSelf);
        Assert.Equal(74f, scene.Run.gameTime, 2);
        // The text reads 73 s although the time left rounds to 74.00, so an expected text cannot
        // be had by rounding gameTime.
        Assert.StartsWith("01:13:", scene.Timer.Text);
        Assert.False(scene.Alarm.ActiveSelf);
    }

    /// <summary>
    /// After one tick, 10 s has become about 9.98 and 10.5 s about 10.48, so the two cases lie
    /// close on either side of the ten-second limit.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(4f, true)]
    [InlineData(10.5f, false)]
    public void Only_a_level_of_ten_seconds_or_less_raises_the_alarm_on_the_first_tick(float seconds, bool alarm)
    {
        var scene = Timed(seconds);
        Frames(1);
        Assert.Equal(alarm, scene.Alarm.ActiveSelf);
        Assert.Equal(alarm, scene.Run.IsTimeLess);
    }

    [Fact]
    public void The_hundredths_count_up_on_their_own_and_start_again_after_passing_90()
    {
        var scene = Timed(60f);
        var shown = new List<int>();
        for (int i = 0; i < 150; i++)
        {
            Frames(1);
            shown.Add(int.Parse(scene.Timer.Text[^2..]));
        }
        // 1/60 s frames add 1.67 hundredths each: 2, 3, 5, … 90, 92, then 2 again
        Assert.Equal(92, shown.Max());
        int top = shown.IndexOf(92);
        Assert.Equal([90, 92, 2, 3], shown[(top - 1)..(top + 3)]);
        // One climb to 92 takes 55 frames, so 150 frames hold two full climbs and 40 frames of a
        // third, which gives exactly two readings of 92.
        Assert.Equal(2, shown.Count(h => h == 92));
    }

    [Fact]
    public void Running_out_shows_zero_then_offers_extra_time_once_with_the_bike_held()
    {
        var scene = Timed(12f);
        Frames(60);
        // With 12 s at the start, 11 s are left here and 9 s after the next two seconds, so the
        // alarm comes on between the two checks.
        Assert.False(scene.Alarm.ActiveSelf);
        Frames(60 * 2);
        Assert.True(scene.Alarm.ActiveSelf);

        // The frames so far add up to 722, two more than the 720 of 12 s, so rounding in the
        // summed time cannot leave the clock just above zero.
        Frames(60 * 9 + 2);
        Assert.Equal(GameStatus.GamePlaying, scene.Run.gameStatus);
        Assert.Equal("00:00:00", scene.Timer.Text);
        Assert.Equal(0f, scene.Run.gameTime);
        Assert.True(scene.Run.IsTimeOver);
        Assert.True(scene.Run.isGameOver);
        Assert.False(scene.Alarm.ActiveSelf);
        Assert.True(scene.Player.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(scene.Hud.ActiveSelf);
        Assert.False(scene.Dialogs[gameManager.ExtraTimeDialog].ActiveSelf);

        Frames(60);
        Assert.True(scene.Dialogs[gameManager.ExtraTimeDialog].ActiveSelf);
        // Closing the dialog by hand while the time is still up shows that the offer is not made
        // again in the next three seconds.
        scene.Dialogs[gameManager.ExtraTimeDialog].SetActive(false);
        Frames(60 * 3);
        Assert.False(scene.Dialogs[gameManager.ExtraTimeDialog].ActiveSelf);
    }

    [Fact]
    public void Extra_time_counts_down_again_without_a_second_alarm()
    {
        var scene = Timed(3f);
        Frames(60 * 4);
        Assert.True(scene.Run.IsTimeOver);

        // What the extra-time reward writes.
        scene.Run.gameTime = 60f;
        scene.Run.isGameOver = false;
        scene.Run.IsTimeOver = false;
        // From 60 s, 51 s of frames leave about 9 s. That is under the ten-second limit, so a
        // second alarm would be showing by now.
        Frames(60 * 51);
        Assert.InRange(scene.Run.gameTime, 8f, 10f);
        Assert.False(scene.Alarm.ActiveSelf);
        Frames(60 * 10);
        Assert.True(scene.Run.IsTimeOver);
    }

    [Fact]
    public void The_timer_stops_while_paused_and_after_completion()
    {
        var scene = Timed(30f);
        Frames(60);
        scene.Run.Pause();
        float paused = scene.Run.gameTime;
        Frames(60);
        Assert.Equal(paused, scene.Run.gameTime);
        scene.Run.Resume();
        // No frame passes between Resume and completion, so the second reading shows the stop
        // caused by completion alone.
        scene.Run.OnLevelComplete();
        float completed = scene.Run.gameTime;
        Frames(120);
        Assert.Equal(completed, scene.Run.gameTime);
    }
}
