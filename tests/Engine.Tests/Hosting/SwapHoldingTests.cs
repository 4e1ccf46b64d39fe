using Moto.Engine.Hosting;

namespace Moto.Engine.Tests.Hosting;

public class SwapHoldingTests
{
    // Frame times in milliseconds against a 60 fps target (16.7 ms), and whether each next frame holds.
    [Theory]
    [InlineData(new[] { 10f, 16.7f, 17.5f }, new[] { false, false, false })]          // keeping up, or just behind: shown at once
    [InlineData(new[] { 20f, 17f, 16f, 14f }, new[] { true, true, true, false })]     // behind: holds until well ahead again
    [InlineData(new[] { 19f, 15f, 19f, 15f }, new[] { true, true, true, true })]      // around the target: no switching each frame
    [InlineData(new[] { 40f, float.NaN, 10f }, new[] { true, true, false })]          // a time that is no number changes nothing
    public void Holds_while_the_frames_fall_behind_the_target(float[] frameMs, bool[] holds)
    {
        var holding = new SwapHolding(60);
        Assert.False(holding.Holding);
        for (int i = 0; i < frameMs.Length; i++)
            Assert.Equal(holds[i], holding.Next(frameMs[i] / 1000f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Uncapped_always_holds(int targetFrameRate)
    {
        var holding = new SwapHolding(targetFrameRate);
        Assert.True(holding.Holding);
        Assert.True(holding.Next(0.001f));
        Assert.True(holding.Next(1f));
    }
}
