/*
 * Checks that a queue of pointer events keeps their order, hands each out once, loses none added
 * from several threads, and holds a bounded number when nobody reads it. Take is given a list and
 * returns the waiting events.
 */
using Deckmarch.Desktop;

namespace Deckmarch.Desktop.Tests;

public class WindowPointerQueueTests
{
    [Fact]
    public void EventsComeOutInTheOrderTheyWentInAndOnlyOnce()
    {
        var queue = new WindowPointerQueue();
        for (int i = 0; i < 5; i++) queue.Add(new WindowPointerEvent(WindowPointerKind.MouseMove, i, 0));

        var first = queue.Take(new List<WindowPointerEvent>());
        var second = queue.Take(new List<WindowPointerEvent>());

        Assert.Equal([0f, 1f, 2f, 3f, 4f], first.Select(e => e.x));
        Assert.Empty(second);
    }

    [Fact]
    public void EventsAddedFromOtherThreadsAreAllKept()
    {
        var queue = new WindowPointerQueue();
        var taken = new List<WindowPointerEvent>();
        var spare = new List<WindowPointerEvent>();
        var adders = Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 1000; i++) queue.Add(new WindowPointerEvent(WindowPointerKind.MouseMove, t, i));
        })).ToArray();
        // Takes while the adders still run, so the two overlap. The events are copied out before
        // the list goes back as the next spare.
        while (!Task.WhenAll(adders).IsCompleted)
        {
            var got = queue.Take(spare);
            taken.AddRange(got);
            spare = got;
        }
        // Events added after the loop's last Take are still waiting here.
        taken.AddRange(queue.Take(spare));

        Assert.Equal(4000, taken.Count);
        // Each thread's own events stay in its order.
        for (int t = 0; t < 4; t++) Assert.Equal(Enumerable.Range(0, 1000).Select(i => (float)i), taken.Where(e => e.x == t).Select(e => e.y));
    }

    [Fact]
    public void AQueueNobodyTakesFromStopsGrowingAtItsCapacity()
    {
        var queue = new WindowPointerQueue();
        for (int i = 0; i < WindowPointerQueue.Capacity + 10; i++) queue.Add(new WindowPointerEvent(WindowPointerKind.MouseMove, i, 0));

        var taken = queue.Take(new List<WindowPointerEvent>());

        Assert.Equal(WindowPointerQueue.Capacity, taken.Count);
        // x is the index of the add, so ending at Capacity - 1 shows that the ten late events were
        // dropped, not the oldest.
        Assert.Equal(WindowPointerQueue.Capacity - 1, taken[^1].x);
    }
}
