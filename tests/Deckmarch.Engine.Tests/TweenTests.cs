/*
 * Tests the easing curves as plain functions, then tweens as they run inside a scene. A tween
 * joins scene.tweens when it is made and advances on each scene tick by scaled time, so the tests
 * pick tick lengths that give round fractions and compare with values worked out by hand. They
 * follow a tween through its delay, start, completion and kill, including the loss of the object
 * it moves, and then cover rotations, paths and colours. Each test builds its own scene.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

public class EasingTests
{
    /// <summary>
    /// Reading the enum itself means a newly added ease is tested without touching this file.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // The ends must be exact, and times outside 0 to 1 are held at the nearest end rather than
        // carried on along the curve.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Close to the ends the curves must approach the ends, not jump to them.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1 - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    // 1 − cos(π/4) and sin(π/4)
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    // 8t⁴ below the middle, 1 − (2 − 2t)⁴ / 2 above it
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    // t²((s + 1)t − s) with s = 1.70158 (a 10% overshoot), and its mirror
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Curves_have_their_textbook_midpoints(Ease ease, float t, float expected)
    {
        // For InBack at 0.5: 0.25 × (2.70158 × 0.5 - 1.70158) = -0.0876975. OutBack is 1 -
        // InBack(1 - t), hence 1.0876975.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Overshooting_curves_overshoot(Ease ease)
    {
        // Samples 0.01 to 0.99, leaving out the fixed ends. A curve that never passes 1 would peak
        // just under it.
        var peak = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(ease, i / 100f));
        Assert.True(peak > 1.01f, $"{ease} peaked at {peak}");
    }
}

public class TweenTests
{
    /// <summary>
    /// Places the object before any tween is made; without a position it stands at the origin.
    /// </summary>
    private static GameObject NewObject(Scene scene, Vector3 at = default)
    {
        var go = scene.CreateObject("tweened");
        go.transform.position = at;
        return go;
    }

    [Fact]
    public void A_tween_eases_out_quad_by_default_and_lands_exactly_on_its_end()
    {
        var scene = new Scene();
        var t = NewObject(scene).transform;
        var tween = t.TweenPositionX(8, 1);

        scene.Run(2, 0.25f);
        Assert.Equal(Ease.OutQuad, tween.ease);
        Assert.Equal(6f, t.position.X, 5); // 8 × OutQuad(0.5) = 8 × 0.75
        scene.Run(2, 0.25f);

        // No tolerance here: the last step must write the end value itself, not a sum that comes
        // close. The finished tween also has to leave the manager.
        Assert.Equal(8f, t.position.X);
        Assert.True(tween.isComplete);
        Assert.False(tween.isActive);
        Assert.Equal(0, scene.tweens.activeCount);
    }

    /// <summary>
    /// 1/60 and 1/144 are not exact in floats, so hundreds of added steps drift. The completion
    /// frame must still be the plain product, such as (1 + 2) × 144 = 432.
    /// </summary>
    [Theory]
    [InlineData(60, 0f, 0.5f, 30)]
    [InlineData(60, 0.5f, 1f, 90)]
    [InlineData(60, 0f, 10f, 600)]
    [InlineData(144, 0f, 1f, 144)]
    [InlineData(144, 1f, 2f, 432)]
    [InlineData(120, 2.5f, 0f, 300)]
    public void A_tween_completes_on_the_exact_frame_its_delay_and_duration_add_up_to(int fps, float delay, float duration, int expectedFrame)
    {
        var scene = new Scene();
        var go = NewObject(scene);
        long startedAt = -1, completedAt = -1;
        var value = 0f;
        // The value lives in a local, reached through the getter and setter, while go is passed as
        // the object the tween belongs to.
        go.TweenFloat(go, () => value, v => value = v, 1, duration)
            .SetDelay(delay)
            .OnStart(() => startedAt = scene.time.frameCount)
            .OnComplete(() => completedAt = scene.time.frameCount);

        // Five spare frames let a late completion happen and show its frame number, instead of
        // leaving -1.
        scene.Run(expectedFrame + 5, 1f / fps);

        // Frames count from 1, so without a delay the start falls on frame 1, not 0. With a
        // duration of zero, start and completion share a frame, 300 in the last case.
        Assert.Equal(Math.Max(1, (long)MathF.Round(delay * fps)), startedAt);
        Assert.Equal(expectedFrame, completedAt);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        var scene = new Scene();
        var t = NewObject(scene).transform;
        t.TweenPositionX(10, 1).SetDelay(0.5f).SetEase(Ease.Linear);

        scene.Run(1, 0.25f);
        Assert.Equal(0f, t.position.X);
        t.position = t.position.WithX(4); // moved during the delay
        scene.Run(1, 0.25f); // delay over: starts from 4
        Assert.Equal(4f, t.position.X, 5);
        scene.Run(2, 0.25f);

        // Half of the way from 4 to 10 is 7. Had the start been read when the tween was made, the
        // result would be 5.
        Assert.Equal(7f, t.position.X, 5);
    }

    [Theory]
    [InlineData(false, false, "kill")]
    [InlineData(true, false, "complete kill")]
    [InlineData(false, true, "kill")]
    [InlineData(true, true, "start complete kill")]
    public void Kill_ends_a_tween_and_only_a_completing_kill_jumps_to_the_end(bool complete, bool duringDelay, string expectedCalls)
    {
        var scene = new Scene();
        var t = NewObject(scene).transform;
        int completes = 0, kills = 0;
        var calls = new List<string>();
        var tween = t.TweenPositionX(10, 1).SetEase(Ease.Linear).SetDelay(duringDelay ? 5 : 0)
            .OnStart(() => calls.Add("start")).OnComplete(() => completes++).OnKill(() => kills++);
        scene.Run(2, 0.25f);
        // Drops the start already logged when there is no delay, so the list holds only what the
        // kill itself causes. During a delay the start has not happened yet, and a completing kill
        // must call it first.
        calls.Clear();
        // Handlers add up rather than replace one another: the counters set earlier must still run
        // beside these.
        tween.OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));

        tween.Kill(complete);
        tween.Kill(complete); // a second kill is a no-op
        // More ticks after the kill, so a tween that was still alive would move the object on.
        scene.Run(4, 0.25f);

        // Two quarter-second ticks bring a linear tween to 5. In the delay it has not moved, so a
        // plain kill leaves it at 0.
        Assert.Equal(complete ? 10f : duringDelay ? 0f : 5f, t.position.X, 5);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.Equal(1, kills);
        Assert.Equal(complete, tween.isComplete);
        Assert.False(tween.isActive);
        Assert.Equal(expectedCalls, string.Join(" ", calls));
    }

    [Fact]
    public void Natural_completion_calls_complete_then_kill_once()
    {
        var scene = new Scene();
        var t = NewObject(scene).transform;
        var calls = new List<string>();
        t.TweenPositionX(1, 0.5f).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));

        // Runs for twice the duration, so a second round of calls would show up in the list.
        scene.Run(10, 0.1f);

        Assert.Equal(["complete", "kill"], calls);
    }

    [Fact]
    public void A_completing_kill_during_the_delay_still_lands_on_the_end()
    {
        var scene = new Scene();
        var t = NewObject(scene, new Vector3(2, 0, 0)).transform;
        bool completed = false;
        t.TweenPosition(new Vector3(5, 6, 0), 1).SetDelay(3).OnComplete(() => completed = true).Kill(complete: true);

        // There has been no tick at all: a completing kill writes the end value at once, skipping
        // the three-second delay.
        Assert.Equal(new Vector3(5, 6, 0), t.position);
        Assert.True(completed);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens()
    {
        var scene = new Scene();
        var a = NewObject(scene).transform;
        var b = NewObject(scene).transform;
        // The renderer sits on the same object as a, which shows that a kill goes by the exact
        // thing animated and not by the object that holds it.
        var renderer = a.gameObject.AddComponent<SpriteRenderer>();
        a.TweenPositionX(10, 1);
        a.TweenLocalScale(new Vector3(2), 1);
        renderer.TweenAlpha(0, 1);
        b.TweenPositionX(10, 1);
        scene.Run(1, 0.5f);

        // Kill returns how many tweens it ended, here the position and the scale. The alpha tween
        // belongs to the renderer and goes on.
        Assert.Equal(2, scene.tweens.Kill(a));

        Assert.False(scene.tweens.IsTweening(a));
        Assert.True(scene.tweens.IsTweening(renderer));
        Assert.True(scene.tweens.IsTweening(b));
        var frozen = a.position.X;
        scene.Run(2, 0.5f);
        // The survivors reach their ends during these ticks, which proves that the manager kept
        // running while a stood still.
        Assert.Equal(frozen, a.position.X);
        Assert.Equal(10f, b.position.X);
        Assert.Equal(0f, renderer.color.a);
        Assert.Equal(1f, renderer.color.r); // only the alpha moved
    }

    [Fact]
    public void Kill_by_target_with_complete_lands_every_tween_on_its_end()
    {
        var scene = new Scene();
        var t = NewObject(scene).transform;
        t.TweenPositionY(3, 1);
        t.TweenLocalScale(new Vector3(2, 2, 1), 1);
        scene.Tick(0.1f);

        // At a tenth of the duration neither value is near its end, so both must be set by the
        // kill itself.
        scene.tweens.Kill(t, complete: true);

        Assert.Equal(3f, t.position.Y);
        Assert.Equal(new Vector3(2, 2, 1), t.localScale);
    }

    /// <summary>
    /// The ways a tweened object can go: destroyed itself, with its parent, after a timer, or by
    /// another object's OnDestroy while that object is being destroyed.
    /// </summary>
    public enum OwnerGone { Destroyed, ParentDestroyed, DestroyedAfterADelay, DestroyedByAnotherOnDestroy }

    [Theory]
    [InlineData(OwnerGone.Destroyed)]
    [InlineData(OwnerGone.ParentDestroyed)]
    [InlineData(OwnerGone.DestroyedAfterADelay)]
    [InlineData(OwnerGone.DestroyedByAnotherOnDestroy)]
    public void A_tween_on_a_destroyed_object_is_dropped_without_completing(OwnerGone how)
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var go = NewObject(scene);
        go.transform.SetParent(parent.transform);
        bool completed = false;
        int killed = 0;
        long killedAt = -1;
        var tween = go.transform.TweenPositionX(10, 1).OnComplete(() => completed = true)
            .OnKill(() => { killed++; killedAt = scene.time.frameCount; });
        // Frame 1 starts the tween, so the destruction hits one that is under way.
        scene.Tick(0.25f);

        switch (how)
        {
            case OwnerGone.Destroyed: scene.Destroy(go); break;
            case OwnerGone.ParentDestroyed: scene.Destroy(parent); break;
            // The delay is as long as the next tick, so this case also falls due on frame 2 like
            // the others.
            case OwnerGone.DestroyedAfterADelay: Component.Destroy(go, 0.25f); break;
            case OwnerGone.DestroyedByAnotherOnDestroy:
                var other = scene.AddRecorder("other", new Trace());
                // The request to destroy go arrives while other is being destroyed, yet must be
                // carried out in the same frame.
                other.onDestroy = () => scene.Destroy(go);
                scene.Destroy(other.gameObject);
                break;
        }
        scene.Tick(0.25f);
        // Killed in the end of frame that destroyed its object, not in a later tween step.
        Assert.Equal(2, killedAt);
        Assert.Equal(0, scene.tweens.activeCount);
        // Two more seconds, well past the one-second tween, so one left behind would have
        // completed.
        scene.Run(8, 0.25f);

        Assert.False(tween.isActive);
        Assert.False(completed);
        Assert.Equal(1, killed); // clean-up hung on the kill action still runs
        Assert.Equal(0, scene.tweens.activeCount);
    }

    [Fact]
    public void Tweens_are_killed_by_what_they_animate_and_never_by_a_game_object()
    {
        // Kill(gameObject) once compiled and killed nothing; only the things tweens animate are accepted.
        var targets = typeof(TweenManager).GetMethods()
            .Where(m => m.Name is nameof(TweenManager.Kill) or nameof(TweenManager.IsTweening))
            .Select(m => m.GetParameters()[0].ParameterType)
            .ToList();

        // Guards the next check, which an empty list would pass without testing anything.
        Assert.NotEmpty(targets);
        // IsAssignableFrom also rules out a parameter of a base type such as object, which would
        // accept a GameObject without naming it.
        Assert.DoesNotContain(targets, p => p.IsAssignableFrom(typeof(GameObject)));
        Assert.Contains(typeof(Transform), targets);
        Assert.Contains(typeof(Renderer), targets);
        Assert.Contains(typeof(OpacityGroup), targets);
    }

    [Fact]
    public void Tweens_follow_scaled_game_time()
    {
        var scene = new Scene();
        var t = NewObject(scene).transform;
        t.TweenPositionX(1, 1).SetEase(Ease.Linear);

        scene.time.timeScale = 0;
        // With a time scale of zero, ticks still run but no tween time passes.
        scene.Run(10, 0.1f);
        Assert.Equal(0f, t.position.X);
        scene.time.timeScale = 2;
        scene.Run(2, 0.1f);

        // Two ticks of 0.1 at double speed make 0.4 of the one-second tween. Anything more would
        // mean that the stopped ticks were counted.
        Assert.Equal(0.4f, t.position.X, 5);
    }

    [Fact]
    public void A_literal_rotation_to_360_makes_a_full_turn_but_the_shortest_way_does_not_move()
    {
        var scene = new Scene();
        var literal = NewObject(scene).transform;
        var shortest = NewObject(scene).transform;
        // As rotations 0 and 360 are the same, so only a tween that works on the angles can make
        // this turn. The default mode compares rotations and finds nothing to do.
        literal.TweenRotation(new Vector3(0, 360, 0), 1, RotateMode.Literal).SetEase(Ease.Linear);
        shortest.TweenRotation(new Vector3(0, 360, 0), 1).SetEase(Ease.Linear);
        var literalYaws = new List<float>();

        for (int i = 0; i < 8; i++)
        {
            scene.Tick(0.125f);
            literalYaws.Add(literal.eulerAngles.Y);
            Fixtures.SameRotation(Quaternion.Identity, shortest.rotation);
        }

        // An eighth of a second turns 45 degrees. The last reading is 0 because 360 wraps round.
        Assert.Equal([45f, 90f, 135f, 180f, 225f, 270f, 315f, 0f], literalYaws.Select(y => MathF.Round(y, 2)));
        Fixtures.SameRotation(Quaternion.Identity, literal.rotation);
    }

    [Fact]
    public void A_literal_local_rotation_winds_each_axis_from_its_reading()
    {
        var scene = new Scene();
        var parent = NewObject(scene);
        parent.transform.rotation = MathUtil.Euler(0, 0, 30);
        var child = scene.CreateObject("child", parent.transform).transform;
        child.localEulerAngles = new Vector3(0, 0, 350);

        child.TweenLocalRotation(new Vector3(0, 0, -10), 1, RotateMode.Literal).SetEase(Ease.Linear);
        scene.Tick(0.5f);

        // Literal goes from the reading 350 down to -10: the long way round, through 170.
        Assert.Equal(170f, child.localEulerAngles.Z, 2);
        scene.Tick(0.5f);
        // The end, -10, reads as 350, the angle it started from, after a whole turn.
        Assert.Equal(350f, child.localEulerAngles.Z, 2);
        // The parent's 30 is added on top: 380 wraps to 20.
        Assert.Equal(20f, child.eulerAngles.Z, 2);
    }

    [Fact]
    public void The_shortest_way_takes_the_short_arc()
    {
        var scene = new Scene();
        var t = NewObject(scene).transform;
        t.eulerAngles = new Vector3(0, 0, 350);

        t.TweenRotation(new Vector3(0, 0, 30), 1).SetEase(Ease.Linear);
        scene.Tick(0.5f);

        // From 350 to 30 the short way is 40 degrees across the seam, so halfway is 370, read as
        // 10. The long way would pass 190.
        Assert.Equal(10f, t.eulerAngles.Z, 2);
    }

    [Fact]
    public void Rotating_by_720_about_local_z_spins_twice_and_ends_where_it_began()
    {
        var scene = new Scene();
        var t = NewObject(scene).transform;
        var start = MathUtil.Euler(20, 40, 0);
        t.rotation = start;
        t.TweenRotateByLocalZ(720, 1).SetEase(Ease.Linear);
        // The object's own z as it points in the world at the start; a spin about it must leave it
        // in place.
        var localAxis = Vector3.Transform(Vector3.UnitZ, start);
        var turns = new List<float>();

        for (int i = 0; i < 16; i++)
        {
            // 720 degrees in sixteen ticks is 45 a tick, small enough to tell two whole turns from
            // one or none.
            scene.Tick(1f / 16);
            // The turn is about the object's own z: that axis never moves.
            Fixtures.Near(localAxis, Vector3.Transform(Vector3.UnitZ, t.rotation));
            // Multiplying by the inverse on the left takes off the starting rotation and leaves
            // just the turn about the local z, which can be read as a single angle.
            var relative = Quaternion.Inverse(start) * t.rotation;
            turns.Add(MathUtil.ToEuler(relative).Z);
        }

        var expected = Enumerable.Range(1, 16).Select(i => i * 45f % 360f);
        // The gap is measured across the seam, as a full turn may read as 0 or as slightly under
        // 360.
        Assert.All(expected.Zip(turns), p => Assert.True(Fixtures.AngleGap(p.First, p.Second) < 0.05f, $"{p.First} vs {p.Second}"));
        Fixtures.SameRotation(start, t.rotation);
    }

    [Fact]
    public void A_path_tween_passes_through_every_waypoint_at_a_steady_speed_and_ends_exactly_on_the_last()
    {
        var scene = new Scene();
        var t = NewObject(scene, new Vector3(-2, -1, 0)).transform;
        // Legs of very different lengths, with sharp turns: walking the curve's own parameter would show.
        Vector3[] points = [new(0, 2, 0), new(3, 0, 0), new(1, -3, 0), new(4, 4, 0)];
        // Built from the same start and points as the tween below, to supply the length that the
        // distances are measured against. It must be made before the object moves.
        var path = new CatmullRomPath(t.position, points, 10);
        const int frames = 2000;
        t.TweenPath(points, 1).SetEase(Ease.Linear);
        var visited = new List<Vector3>();
        var travelled = new List<float>();
        var previous = t.position;
        float distance = 0;

        for (int i = 0; i < frames; i++)
        {
            scene.Tick(1f / frames);
            // Adds up the straight hops between frames. With 2000 frames they follow the curve
            // closely enough to stand for its length.
            distance += Vector3.Distance(previous, t.position);
            previous = t.position;
            visited.Add(t.position);
            travelled.Add(distance);
        }

        // The mean distance covered in a frame. At a steady speed some frame must fall within one
        // such step of every waypoint, though not necessarily on it.
        float step = path.length / frames;
        foreach (var p in points)
            Assert.True(visited.Min(v => Vector3.Distance(v, p)) <= step, $"never came within {step} of {p}");
        // Each eighth of the time covers an eighth of the length.
        for (int k = 1; k <= 8; k++)
        {
            float expected = path.length * k / 8;
            // Entry 0 is the state after the first tick, so the one after 250 ticks, an eighth of
            // the time, is at index 249.
            float actual = travelled[k * frames / 8 - 1];
            Assert.True(MathF.Abs(actual - expected) < path.length * 0.005f,
                $"after {k}/8 of the time: {actual} of {path.length} travelled, expected {expected}");
        }
        Assert.Equal(points[^1], t.position);
    }

    [Fact]
    public void A_path_starts_from_the_position_at_the_end_of_the_delay()
    {
        var scene = new Scene();
        var t = NewObject(scene).transform;
        t.TweenPath([new Vector3(10, 0, 0)], 1).SetDelay(0.5f).SetEase(Ease.Linear);
        scene.Tick(0.25f);
        t.position = new Vector3(6, 0, 0);

        scene.Tick(0.25f);
        // The delay ends on this tick, and the path must begin at the 6 where the object was
        // moved, not at the 0 where it stood when the tween was made.
        Fixtures.Near(new Vector3(6, 0, 0), t.position);
        scene.Tick(0.5f);

        // Halfway from 6 to 10; a path laid from 0 would be at 5.
        Fixtures.Near(new Vector3(8, 0, 0), t.position);
    }

    [Fact]
    public void Colour_tweens_interpolate_every_channel()
    {
        var scene = new Scene();
        var r = NewObject(scene).AddComponent<SpriteRenderer>();
        r.color = Color.Black;
        r.TweenColor(new Color(1, 0.5f, 0, 0), 1).SetEase(Ease.Linear);
        // Runs beside the first tween on the same renderer, so the two colours must be kept apart.
        r.TweenMaterialColor(Color.Red, 1).SetEase(Ease.Linear);

        scene.Tick(0.5f);

        // Alpha is blended like the rest: Black is opaque, so halfway to an alpha of 0 is 0.5.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), r.color);
        // The material colour was never set, so this also shows that it begins as opaque white:
        // halfway to red, green and blue fall to 0.5.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), r.materialColor);
    }
}
