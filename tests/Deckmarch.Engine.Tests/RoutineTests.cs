using System.Collections;
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static Host NewHost(Scene scene, string name = "host") => scene.CreateObject(name).AddComponent<Host>();

    private static IEnumerator Mark(List<long> frames, Scene scene, params object?[] yields)
    {
        frames.Add(scene.time.frameCount);
        foreach (var y in yields)
        {
            yield return y;
            frames.Add(scene.time.frameCount);
        }
    }

    [Fact]
    public void The_first_step_runs_inside_StartCoroutine_and_null_resumes_next_frame()
    {
        var scene = new Scene();
        scene.Run(4);
        var frames = new List<long>();

        var routine = NewHost(scene).StartCoroutine(Mark(frames, scene, null, null));

        Assert.Equal([4L], frames);
        scene.Tick(Fixtures.Frame);
        Assert.Equal([4L, 5L], frames);
        scene.Run(3);
        Assert.Equal([4L, 5L, 6L], frames);
        Assert.True(routine.IsDone);
        Assert.Equal(0, scene.routineCount);
    }

    [Fact]
    public void A_routine_started_during_update_does_not_resume_in_the_same_frame()
    {
        var scene = new Scene();
        var frames = new List<long>();
        var host = scene.CreateObject("host").AddComponent<Recorder>();
        host.onUpdate = () =>
        {
            if (scene.time.frameCount == 1) host.StartCoroutine(Mark(frames, scene, [null]));
        };

        scene.Run(2);

        Assert.Equal([1L, 2L], frames);
    }

    [Theory]
    [InlineData(60, 0.5f, 30)]
    [InlineData(60, 1f, 60)]
    [InlineData(60, 5f, 300)]
    [InlineData(144, 1f, 144)]
    [InlineData(144, 2.5f, 360)]
    [InlineData(10, 0.3f, 3)]
    [InlineData(30, 0.7f, 21)]
    public void WaitForSeconds_resumes_on_the_exact_frame_despite_float_steps(int fps, float seconds, int expectedFrame)
    {
        var scene = new Scene();
        var frames = new List<long>();
        NewHost(scene).StartCoroutine(Mark(frames, scene, new WaitForSeconds(seconds)));

        scene.Run(expectedFrame - 1, 1f / fps);
        Assert.Single(frames);
        scene.Tick(1f / fps);

        Assert.Equal([0L, expectedFrame], frames);
    }

    [Fact]
    public void WaitForSeconds_counts_scaled_game_time()
    {
        var scene = new Scene();
        scene.time.timeScale = 0.5f;
        var frames = new List<long>();
        NewHost(scene).StartCoroutine(Mark(frames, scene, new WaitForSeconds(0.5f)));

        scene.Run(60);

        Assert.Equal([0L, 60L], frames);
    }

    [Fact]
    public void A_routine_can_start_another_and_wait_for_it_to_finish()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        var log = new List<(string what, long frame)>();

        IEnumerator Inner()
        {
            log.Add(("inner start", scene.time.frameCount));
            yield return new WaitForSeconds(0.1f);
            log.Add(("inner end", scene.time.frameCount));
        }

        IEnumerator Outer()
        {
            log.Add(("outer start", scene.time.frameCount));
            yield return host.StartCoroutine(Inner());
            log.Add(("outer resumed", scene.time.frameCount));
            yield return Inner(); // a bare iterator runs inline, within the same step
            log.Add(("outer done", scene.time.frameCount));
        }

        var outer = host.StartCoroutine(Outer());
        scene.Run(20, 0.05f);

        Assert.True(outer.IsDone);
        Assert.Equal(["outer start", "inner start", "inner end", "outer resumed", "inner start", "inner end", "outer done"],
            log.Select(e => e.what));
        Assert.Equal(2, log[2].frame);
        Assert.InRange(log[3].frame, 2, 3); // waiting on a routine may take up to a frame to notice
        Assert.Equal(log[3].frame, log[4].frame);
        Assert.Equal(log[4].frame + 2, log[5].frame);
        Assert.Equal(log[5].frame, log[6].frame);
    }

    [Fact]
    public void Waiting_on_a_routine_that_already_finished_continues_at_once()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        var frames = new List<long>();

        IEnumerator Outer()
        {
            yield return host.StartCoroutine(Mark(frames, scene));
            frames.Add(scene.time.frameCount);
        }

        host.StartCoroutine(Outer());

        Assert.Equal([0L, 0L], frames);
    }

    public enum Ending { DestroyOwner, DeactivateOwner, DeactivateParent, StopCoroutine, StopAll }

    [Theory]
    [InlineData(Ending.DestroyOwner)]
    [InlineData(Ending.DeactivateOwner)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.StopCoroutine)]
    [InlineData(Ending.StopAll)]
    public void Routines_stop_with_their_object(Ending ending)
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var host = scene.CreateObject("host", parent.transform).AddComponent<Host>();
        var steps = 0;

        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        var routine = host.StartCoroutine(Forever());
        scene.Run(2);
        Assert.Equal(3, steps);

        switch (ending)
        {
            case Ending.DestroyOwner: scene.Destroy(host.gameObject); break;
            case Ending.DeactivateOwner: host.gameObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.StopCoroutine: host.StopCoroutine(routine); break;
            case Ending.StopAll: host.StopAllCoroutines(); break;
        }
        scene.Run(3);
        if (ending is Ending.DeactivateOwner or Ending.DeactivateParent)
        {
            parent.SetActive(true);
            host.gameObject.SetActive(true);
            scene.Run(3);
        }

        Assert.True(routine.IsDone);
        Assert.Equal(ending == Ending.DestroyOwner ? 4 : 3, steps); // a destroy lands at the end of its frame
        Assert.Equal(0, scene.routineCount);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        host.gameObject.SetActive(false);
        var frames = new List<long>();

        var routine = host.StartCoroutine(Mark(frames, scene, [null]));

        Assert.True(routine.IsDone);
        Assert.Empty(frames);
        Assert.Contains(scene.log.entries, e => e.level == LogLevel.Warning);
    }
}
