/*
 * Pins the frame period to one over a positive rate, and to null under a fixed step or a rate of
 * zero or below.
 */
using Deckmarch.Desktop;

namespace Deckmarch.Desktop.Tests;

public class FramePeriodTests
{
    [Theory]
    [InlineData(false, 60, 1 / 60.0)]
    [InlineData(false, 30, 1 / 30.0)]
    [InlineData(false, 0, null)]
    [InlineData(false, -1, null)]
    [InlineData(true, 60, null)]
    [InlineData(true, 0, null)]
    public void CountedAndScriptedRunsDoNotWaitForTheClock(bool fixedStep, int rate, double? seconds)
    {
        var period = DeckmarchGame.FramePeriod(fixedStep, rate);
        // TimeSpan holds whole 100 ns ticks, so 1/60 s is inexact; six decimals absorb that.
        if (seconds is { } s) Assert.Equal(s, period!.Value.TotalSeconds, 6);
        else Assert.Null(period);
    }
}
