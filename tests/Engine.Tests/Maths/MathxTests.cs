/*
 * Checks the scalar and angle helpers against worked values, and the damped ones by stepping them
 * as a frame loop would. Angles are in degrees, and results may lie outside 0 to 360.
 */
using Moto.Engine.Maths;

namespace Moto.Engine.Tests.Maths;

public class MathxTests
{
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]   // never past the target
    [InlineData(5f, -5f, 4f, 1f)]
    public void MoveToward_steps_by_at_most_d(float a, float b, float d, float expected) =>
        Assert.Equal(expected, Mathx.MoveToward(a, b, d), 5);

    /// <summary>
    /// The result lies from 0 up to but not including the length: -1 wraps to 4, and 10 in a length
    /// of 5 gives 0, not 5.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 5f, 2.5f)]
    [InlineData(-1f, 5f, 4f)]
    [InlineData(10f, 5f, 0f)]
    public void Repeat_wraps_into_the_length(float t, float length, float expected) =>
        Assert.Equal(expected, Mathx.Repeat(t, length), 5);

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    public void PingPong_runs_up_and_back(float t, float expected) => Assert.Equal(expected, Mathx.PingPong(t, 1f), 5);

    /// <summary>
    /// From 350 to 10 is +20 degrees, so halfway is 360 and is not wrapped back to 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]  // through 0, not back through 180
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]       // t is clamped
    public void LerpAngle_takes_the_shorter_way(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathx.LerpAngle(a, b, t), 4);

    [Fact]
    public void SmoothDampAngle_settles_on_the_target_across_the_wrap_without_overshooting()
    {
        float angle = 350f, velocity = 0f;
        float previousGap = float.MaxValue;
        // 240 steps of 1/60 second are 4 seconds, many times the 0.3 smoothing time, so the gap
        // should have closed. The small allowance in the check below absorbs float rounding.
        for (int i = 0; i < 240; i++)
        {
            angle = Mathx.SmoothDampAngle(angle, 20f, ref velocity, 0.3f, 1f / 60f);
            float gap = MathF.Abs(Mathx.DeltaAngle(angle, 20f));
            Assert.True(gap <= previousGap + 1e-4f, $"moved away from the target at step {i}");
            previousGap = gap;
        }
        Assert.True(velocity >= 0f);
        Assert.True(previousGap < 0.01f, $"still {previousGap} degrees away");
        // The angle climbs from 350 toward 380, which is 20 plus a full turn; falling toward 20
        // would be the long way.
        Assert.True(angle > 350f, "went the long way round");
    }

    [Fact]
    public void SmoothDamp_with_zero_time_step_keeps_value_and_velocity_finite()
    {
        float v = 0f;
        // A velocity found by dividing by a step of zero would be infinite or NaN, and would spoil
        // later calls that reuse it.
        float x = Mathx.SmoothDamp(1f, 5f, ref v, 0.2f, 0f);
        Assert.Equal(1f, x);
        Assert.True(float.IsFinite(v));
    }
}
