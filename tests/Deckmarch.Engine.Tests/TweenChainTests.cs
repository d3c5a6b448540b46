/*
 * Tests how Then joins tweens into a chain. One test runs a chain beside two separate tweens with
 * hand-added delays and compares them on every frame; the others kill a chain midway and build the
 * second step from a function. Tweens move only when the scene ticks, so the number and length of
 * ticks fix where an object should be.
 */
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

public class TweenChainTests
{
    private static Transform NewTransform(Scene scene) => scene.CreateObject("chained").transform;

    [Theory]
    // The hit flash, the attack turn and the enemy's tilt, at normal and at double speed.
    [InlineData(0f, 0.5f, 0f, 0.1f, 1 / 60f)]
    [InlineData(0f, 0.2f, 0f, 0.2f, 1 / 60f)]
    [InlineData(0.3f, 0.1f, 0f, 0.05f, 1 / 60f)]
    [InlineData(0.3f, 0.1f, 0f, 0.05f, 1 / 30f)]
    [InlineData(0.25f, 0.23f, 0.1f, 0.4f, 1 / 60f)]
    public void A_chain_moves_frame_for_frame_as_delays_worked_out_by_hand(float delay, float first, float gap, float second, float dt)
    {
        var scene = new Scene();
        var byHand = NewTransform(scene);
        var chained = NewTransform(scene);
        byHand.TweenPositionX(10, first, Ease.InBack).SetDelay(delay);
        // A separate tween counts its delay from the start, so it needs the sum, such as 0.25 +
        // 0.23 + 0.1 = 0.58. Inside the chain the gap alone is given, counted from the end of the
        // first step.
        byHand.TweenPositionX(-3, second, Ease.OutBack).SetDelay(delay + first + gap);
        chained.TweenPositionX(10, first, Ease.InBack).SetDelay(delay).Then(chained.TweenPositionX(-3, second, Ease.OutBack).SetDelay(gap));

        // Two seconds of frames, longer than the longest case, which ends at 0.98.
        for (int frame = 0; frame < 2 / dt; frame++)
        {
            scene.Tick(dt);
            // Exact equality, so a chain that starts its second step even one frame early or late
            // fails.
            Assert.Equal(byHand.position.X, chained.position.X);
        }
        Assert.Equal(-3f, chained.position.X);
    }

    [Theory]
    [InlineData(0.1f)]  // in the first step
    [InlineData(0.35f)] // in the second
    public void A_kill_midway_stops_a_chain_where_it_is(float killAt)
    {
        var scene = new Scene();
        var t = NewTransform(scene);
        int completed = 0;
        t.TweenPositionX(10, 0.3f, Ease.Linear).Then(t.TweenPositionX(0, 0.3f, Ease.Linear)).OnComplete(() => completed++);
        // A step lasts 18 frames: 6 frames stop inside the first, 21 stop three frames into the
        // second.
        scene.Run((int)Math.Round(killAt * 60));
        float at = t.position.X;

        scene.tweens.Kill(t);
        scene.Run(60);

        Assert.Equal(at, t.position.X);
        Assert.Equal(0, completed);
        // The kill must also remove a step still waiting its turn, not just the one that is
        // moving.
        Assert.Equal(0, scene.tweens.activeCount);
    }

    [Fact]
    public void A_step_made_on_completion_starts_from_where_the_first_left_it_and_a_kill_before_makes_none()
    {
        var scene = new Scene();
        var t = NewTransform(scene);
        var killed = NewTransform(scene);
        int made = 0;
        // The function runs only when the first tween completes, so the second reads its start
        // then.
        t.TweenPositionX(10, 0.2f, Ease.Linear).Then(() => { made++; return t.TweenPositionX(4, 0.2f, Ease.Linear); });
        killed.TweenPositionX(10, 0.2f, Ease.Linear).Then(() => { made++; return killed.TweenPositionX(4, 0.2f, Ease.Linear); });
        scene.Run(6);
        scene.tweens.Kill(killed);
        float stopped = killed.position.X;

        scene.Run(6); // the first ends on this frame; the second is made, not yet stepped
        Assert.Equal(10f, t.position.X);
        scene.Run(6);
        // Six of twelve frames from 10 to 4 gives 7; a start value read at the beginning, 0, would
        // give 2.
        Assert.Equal(7f, t.position.X, 4);
        scene.Run(12);

        Assert.Equal(4f, t.position.X);
        Assert.Equal(stopped, killed.position.X);
        // Only the chain that finished its first step called its function.
        Assert.Equal(1, made);
    }
}
