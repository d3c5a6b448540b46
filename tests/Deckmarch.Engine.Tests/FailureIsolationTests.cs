/*
 * Checks what one failing script does to a scene's frame. Private components and a routine throw
 * on purpose, and a counter on a healthy object shows whether the frame carried on. With
 * catchExceptions set, the scene counts failures and goes on; without it the exception leaves
 * Tick.
 */
using System.Collections;
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

public class FailureIsolationTests
{
    private sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counts : Component
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    private sealed class Host : Component { }

    private static IEnumerator FailsOnSecondStep(List<int> steps)
    {
        steps.Add(1);
        yield return null;
        throw new InvalidOperationException("routine boom");
    }

    /// <summary>
    /// All five frames fail, so failureCount reaches 5 while the identical log line appears once.
    /// The good object is made after the bad one, so its 5 updates show that the loop went on past
    /// the throw.
    /// </summary>
    [Fact]
    public void AFailingUpdateIsLoggedOnceAndTheRestOfTheFrameGoesOn()
    {
        var scene = new Scene { catchExceptions = true };
        scene.CreateObject("bad").AddComponent<Throws>();
        var after = scene.CreateObject("good").AddComponent<Counts>();
        for (int i = 0; i < 5; i++) scene.Tick(0.1f);
        Assert.Equal(5, after.updates);
        Assert.Equal(5, scene.failureCount);
        Assert.Equal(1, scene.log.Count("Update of Throws on bad failed: InvalidOperationException: boom"));
    }

    [Fact]
    public void AFailingRoutineStopsAndAFailingTweenCallbackIsDropped()
    {
        var scene = new Scene { catchExceptions = true };
        var host = scene.CreateObject("host").AddComponent<Host>();
        var steps = new List<int>();
        var routine = host.StartCoroutine(FailsOnSecondStep(steps));
        var tween = host.transform.TweenPositionX(1, 0.1f).OnUpdate(() => throw new InvalidOperationException("tween boom"));
        // StartCoroutine has already run the routine to its first yield, so this tick raises both
        // failures; the next adds none, which leaves the count at 2.
        scene.Tick(0.05f);
        scene.Tick(0.05f);
        Assert.True(routine.isDone);
        Assert.Equal([1], steps);
        Assert.False(tween.isActive);
        Assert.Equal(2, scene.failureCount);
    }

    [Fact]
    public void WithoutCatchingTheExceptionEscapesTheTick()
    {
        var scene = new Scene { catchExceptions = false };
        scene.CreateObject("bad").AddComponent<Throws>();
        Assert.Throws<InvalidOperationException>(() => scene.Tick(0.1f));
    }
}
