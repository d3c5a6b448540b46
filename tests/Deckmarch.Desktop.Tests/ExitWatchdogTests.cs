using System.Collections.Concurrent;

namespace Deckmarch.Desktop.Tests;

/// <summary>
/// The exit's watchdog, with short graces and a stand-in for ending the process: what it ends with, when, and
/// what it leaves alone.
/// </summary>
public sealed class ExitWatchdogTests
{
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private sealed class Ends
    {
        public readonly BlockingCollection<int> codes = new();
        public readonly ConcurrentQueue<string> notes = new();
        public int rescues;
    }

    private static (ExitWatchdog dog, Ends ends) Make(int rescueCode = 7)
    {
        var ends = new Ends();
        var dog = new ExitWatchdog(ends.notes.Enqueue, () =>
        {
            Interlocked.Increment(ref ends.rescues);
            return rescueCode;
        }, ends.codes.Add);
        return (dog, ends);
    }

    [Fact]
    public void AWindowThatDoesNotCloseEndsTheProcessWithTheSessionsCode()
    {
        var (dog, ends) = Make();
        dog.Closing(3, Short);

        Assert.True(ends.codes.TryTake(out int code, Wait));
        Assert.Equal(3, code);
        Assert.Equal(0, ends.rescues);
        Assert.Contains(ends.notes, n => n.Contains("did not close", StringComparison.Ordinal));
    }

    [Fact]
    public void AFrameLoopThatDoesNotEndAfterAQuitIsRescuedAndEndsWithTheRescuesCode()
    {
        var (dog, ends) = Make(rescueCode: 7);
        dog.QuitAsked(Short);

        Assert.True(ends.codes.TryTake(out int code, Wait));
        Assert.Equal(7, code);
        Assert.Equal(1, ends.rescues);
    }

    [Fact]
    public void ALoopThatEndsInTimeIsNotRescuedAndItsWritingHasNoDeadline()
    {
        var (dog, ends) = Make();
        dog.QuitAsked(Short);
        dog.LoopEnded();

        // Past the quit's grace, the session writes its files for as long as they take.
        Assert.False(ends.codes.TryTake(out _, TimeSpan.FromMilliseconds(600)));
        dog.Closing(0, Short);
        Assert.True(ends.codes.TryTake(out int code, Wait));
        Assert.Equal(0, code);
        Assert.Equal(0, ends.rescues);
    }
}
