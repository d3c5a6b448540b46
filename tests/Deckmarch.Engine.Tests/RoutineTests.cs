/*
 * Checks when coroutines start, resume, finish and get stopped, by stepping a Scene by hand. The
 * usual path is to start an iterator on a Host component, advance frames with Tick or Run, and
 * compare the frame numbers or step counts the iterator recorded with ones worked out beforehand.
 * Since StartCoroutine runs the first step before it returns, whatever the iterator reads must be
 * set up before that call. Each test builds its own Scene, so nothing carries over between them.
 */
using System.Collections;
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Its type name and the default object name "host" are part of the error text that the failure
    /// tests look for, so renaming either breaks them.
    /// </summary>
    private sealed class Host : Component { }

    private static Host NewHost(Scene scene, string name = "host") => scene.CreateObject(name).AddComponent<Host>();

    /// <summary>
    /// Records the frame on entry and again after each yield resumes, so a run to the end with n
    /// yields leaves n + 1 entries. The body is lazy: nothing is recorded until the routine takes
    /// its first step.
    /// </summary>
    private static IEnumerator Mark(List<long> frames, Scene scene, params object?[] yields)
    {
        frames.Add(scene.time.frameCount);
        foreach (var y in yields)
        {
            yield return y;
            frames.Add(scene.time.frameCount);
        }
    }

    /// <summary>
    /// Starts at frame 4 so that a first step put off to a later frame would show. Two nulls give
    /// three entries, 4, 5 and 6; the last Run goes past the end to show that nothing more is
    /// recorded.
    /// </summary>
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
        Assert.True(routine.isDone);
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
            // The brackets matter: a bare null would be passed as the params array itself, and the
            // foreach in Mark would throw on it.
            if (scene.time.frameCount == 1) host.StartCoroutine(Mark(frames, scene, [null]));
        };

        scene.Run(2);

        // Resuming within the frame that started it would give 1, 1.
        Assert.Equal([1L, 2L], frames);
    }

    /// <summary>
    /// The expected frame is seconds times fps, for example 2.5 * 144 = 360. Steps of 1 / fps are
    /// rounded floats whose sum can fall just beside the target, which could shift the resume by a
    /// frame.
    /// </summary>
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

        // Stops one frame short, where only the starting entry may exist; the single Tick after it
        // must then resume the routine. For 30 fps and 0.7 s that is 20 frames, then the 21st.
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

        // At half speed, 0.5 s of game time takes 1 s of frame time, which is 60 default steps.
        // Unscaled time would resume at frame 30.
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
            // Goes through StartCoroutine, so Inner is a routine of its own and Outer waits on its
            // handle. Its first step runs inside this call, hence "inner start" directly after
            // "outer start".
            yield return host.StartCoroutine(Inner());
            log.Add(("outer resumed", scene.time.frameCount));
            yield return Inner(); // a bare iterator runs inline, within the same step
            log.Add(("outer done", scene.time.frameCount));
        }

        var outer = host.StartCoroutine(Outer());
        // With steps of 0.05 s, the 0.1 s wait in Inner lasts two frames.
        scene.Run(20, 0.05f);

        Assert.True(outer.isDone);
        Assert.Equal(["outer start", "inner start", "inner end", "outer resumed", "inner start", "inner end", "outer done"],
            log.Select(e => e.what));
        Assert.Equal(2, log[2].frame);
        Assert.InRange(log[3].frame, 2, 3); // waiting on a routine may take up to a frame to notice
        Assert.Equal(log[3].frame, log[4].frame);
        // The second Inner waits its own two frames, counted from the frame in which Outer
        // resumed.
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
            // Mark without yields finishes inside StartCoroutine, so Outer waits on a routine that
            // is already done. Both entries read frame 0 with no Tick in the test.
            yield return host.StartCoroutine(Mark(frames, scene));
            frames.Add(scene.time.frameCount);
        }

        host.StartCoroutine(Outer());

        Assert.Equal([0L, 0L], frames);
    }

    /// <summary>
    /// The order matters: members before StopsAllItselfAndEnds are applied by the test from
    /// outside, the rest by the routine itself, and the test tells them apart by comparing values.
    /// </summary>
    public enum Ending
    {
        DestroyOwner, DeactivateOwner, DeactivateParent, MoveUnderAnInactiveParent, StopCoroutine, StopAll,
        StopsAllItselfAndEnds, DeactivatesItsObjectAndEnds, DeactivatesItsObjectAndWaits, DeactivatesItsObjectInItsFirstStep,
        StopsAllItselfInItsFirstStep, StopsTheSceneInItsFirstStep,
    }

    /// <summary>
    /// The number is how many steps the routine gets in total. Starting gives step 1 and two frames
    /// give steps 2 and 3, so an ending from outside leaves 3, or 4 for the destroy. A routine that
    /// ends itself does so in step 4, or in step 1 for the first-step cases.
    /// </summary>
    [Theory]
    [InlineData(Ending.DestroyOwner, 4)] // a destroy lands at the end of its frame
    [InlineData(Ending.DeactivateOwner, 3)]
    [InlineData(Ending.DeactivateParent, 3)]
    [InlineData(Ending.MoveUnderAnInactiveParent, 3)]
    [InlineData(Ending.StopCoroutine, 3)]
    [InlineData(Ending.StopAll, 3)]
    [InlineData(Ending.StopsAllItselfAndEnds, 4)]
    [InlineData(Ending.DeactivatesItsObjectAndEnds, 4)]
    [InlineData(Ending.DeactivatesItsObjectAndWaits, 4)]
    [InlineData(Ending.DeactivatesItsObjectInItsFirstStep, 1)]
    [InlineData(Ending.StopsAllItselfInItsFirstStep, 1)]
    [InlineData(Ending.StopsTheSceneInItsFirstStep, 1)]
    public void Routines_stop_with_their_object(Ending ending, int expectedSteps)
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var asleep = scene.CreateObject("asleep");
        asleep.SetActive(false);
        var host = scene.CreateObject("host", parent.transform).AddComponent<Host>();
        var steps = 0;
        bool firstStep = ending is Ending.DeactivatesItsObjectInItsFirstStep or Ending.StopsAllItselfInItsFirstStep
            or Ending.StopsTheSceneInItsFirstStep;
        // Endings from outside also get 4 here, but the switch in Forever has no case for them, so
        // the loop simply goes on.
        int stepThatEnds = firstStep ? 1 : 4;
        bool external = ending < Ending.StopsAllItselfAndEnds;

        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                if (steps == stepThatEnds)
                {
                    switch (ending)
                    {
                        case Ending.StopsAllItselfAndEnds:
                            host.StopAllCoroutines();
                            yield break;
                        case Ending.DeactivatesItsObjectAndEnds:
                            host.gameObject.SetActive(false);
                            yield break;
                        // Leaves only the switch, so the routine still yields null after its
                        // object went inactive. It must not be resumed from that yield.
                        case Ending.DeactivatesItsObjectAndWaits or Ending.DeactivatesItsObjectInItsFirstStep:
                            host.gameObject.SetActive(false);
                            break;
                        case Ending.StopsAllItselfInItsFirstStep:
                            host.StopAllCoroutines();
                            break;
                        case Ending.StopsTheSceneInItsFirstStep:
                            scene.StopAllRoutines();
                            break;
                    }
                }
                yield return null;
            }
        }

        var routine = host.StartCoroutine(Forever());
        // Back at once: the routine must not come back with its object.
        if (ending == Ending.DeactivatesItsObjectInItsFirstStep) host.gameObject.SetActive(true);
        scene.Run(2);
        // Only the first-step endings have stopped by now, with 1 step; all others stand at 3.
        Assert.Equal(Math.Min(3, expectedSteps), steps);

        // Endings the routine brings about itself match nothing here; those due in step 4 happen
        // during the next Run.
        switch (ending)
        {
            case Ending.DestroyOwner: scene.Destroy(host.gameObject); break;
            case Ending.DeactivateOwner: host.gameObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.MoveUnderAnInactiveParent: host.transform.SetParent(asleep.transform); break;
            case Ending.StopCoroutine: host.StopCoroutine(routine); break;
            case Ending.StopAll: host.StopAllCoroutines(); break;
        }
        // Stopping from outside takes effect at once; a destroy waits for the end of the frame.
        if (external) Assert.Equal(ending != Ending.DestroyOwner, routine.isDone);
        scene.Run(3);
        // Undoes the deactivation and the move, then runs on: a stopped routine must stay stopped
        // when its object is active again.
        parent.SetActive(true);
        host.transform.SetParent(parent.transform);
        host.gameObject.SetActive(true);
        scene.Run(3);

        Assert.True(routine.isDone);
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(0, scene.routineCount);
    }

    /// <summary>
    /// The method name appears in the expected error text, "routine Yields of Host on host".
    /// </summary>
    private static IEnumerator Yields(object value)
    {
        yield return value;
    }

    /// <summary>
    /// Each string picks a value in Unwaitable and must also appear in the error message, so it has
    /// to match the engine's wording.
    /// </summary>
    public static TheoryData<string> Unwaitables() => new("a tween", "a number", "a word");

    /// <summary>
    /// Builds the value inside the test because the tween needs that test's scene. Any kind not
    /// listed falls through to the string.
    /// </summary>
    private static object Unwaitable(string kind, Scene scene) => kind switch
    {
        "a tween" => scene.CreateObject("tweened").transform.TweenPositionX(1, 1),
        "a number" => 0.5f,
        _ => "later",
    };

    [Theory]
    [MemberData(nameof(Unwaitables))]
    public void A_routine_that_yields_what_it_cannot_wait_for_fails_naming_itself(string kind)
    {
        var scene = new Scene();
        var host = NewHost(scene);

        // The yield happens in the first step, so the exception comes straight out of
        // StartCoroutine.
        var error = Assert.Throws<InvalidOperationException>(() => host.StartCoroutine(Yields(Unwaitable(kind, scene))));

        Assert.Contains("routine Yields of Host on host", error.Message);
        Assert.Contains(kind, error.Message);
        Assert.Equal(0, scene.routineCount);
    }

    [Fact]
    public void In_the_shipped_game_the_failed_routine_is_logged_and_stopped()
    {
        // With catchExceptions set, the same kind of failure does not reach the caller:
        // StartCoroutine returns a finished routine. The count is still 1 after two more frames,
        // so the step is not tried again.
        var scene = new Scene { catchExceptions = true };
        var host = NewHost(scene);

        var routine = host.StartCoroutine(Yields(3));
        scene.Run(2);

        Assert.True(routine.isDone);
        Assert.Equal(1, scene.failureCount);
        Assert.Contains(scene.log.entries, e => e.level == LogLevel.Error && e.message.Contains("routine Yields of Host on host"));
    }

    /// <summary>
    /// The 0.5 s tween takes 30 default frames, so the routine resumes at 31; killed after frame
    /// 10, it resumes at 11.
    /// </summary>
    [Theory]
    [InlineData(false, 31)]
    [InlineData(true, 11)]
    public void WaitForTween_resumes_the_frame_after_the_tween_ends(bool killedEarly, long expectedFrame)
    {
        var scene = new Scene();
        var host = NewHost(scene);
        var tween = host.transform.TweenPositionX(1, 0.5f);
        var frames = new List<long>();
        host.StartCoroutine(Mark(frames, scene, new WaitForTween(tween)));

        scene.Run(10);
        if (killedEarly) tween.Kill();
        scene.Run(30);

        Assert.Equal([0L, expectedFrame], frames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaitForTween_on_a_tween_already_over_goes_on_in_the_same_step(bool killed)
    {
        var scene = new Scene();
        var host = NewHost(scene);
        var tween = host.transform.TweenPositionX(1, 0.1f);
        if (killed) tween.Kill();
        else scene.Run(10);
        Assert.False(tween.isActive);
        var frames = new List<long>();

        // The trailing null holds the routine after its second entry. Both entries must show the
        // current frame, as no Tick follows.
        host.StartCoroutine(Mark(frames, scene, new WaitForTween(tween), null));

        Assert.Equal([scene.time.frameCount, scene.time.frameCount], frames);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        host.gameObject.SetActive(false);
        var frames = new List<long>();

        // Returns a finished routine and does not throw; the iterator's body is never entered, so
        // frames stays empty.
        var routine = host.StartCoroutine(Mark(frames, scene, [null]));

        Assert.True(routine.isDone);
        Assert.Empty(frames);
        Assert.Contains(scene.log.entries, e => e.level == LogLevel.Warning);
    }
}
