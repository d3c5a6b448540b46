/*
 * Checks the sine scale pulse frame by frame on a bare Scene: starting, stopping, the paused clock
 * and the phase of its axes. Pulse builds each object with the same speed, power and base scale,
 * so differences between two pulses come from the flags a test sets or from their own starting
 * phase. The tests read _time for the phase and localScale for the visible result.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class AnimationSinScaleTests
{
    private const float Frame = 1f / 60f;

    private static AnimationSinScale Pulse(Scene scene, bool animating, bool ignoreTimescale = false)
    {
        var go = scene.CreateObject("Hero");
        // The axes differ and are not 1, so a restored scale cannot be mistaken for a default one.
        go.transform.localScale = new Vector3(2, 3, 1);
        var pulse = go.AddComponent<AnimationSinScale>();
        pulse.speedXY = new Vector2(2, 2);
        pulse.powerXY = new Vector2(0.5f, 0.5f);
        pulse._isAnimating = animating;
        pulse.ignoreTimescale = ignoreTimescale;
        return pulse;
    }

    [Fact]
    public void StartOnARunningPulseAndStopOnAStoppedOneChangeNothing()
    {
        var scene = new Scene();
        var pulse = Pulse(scene, animating: true);
        // Ten frames carry the scale away from its base, so the restore after the stop is a
        // visible change.
        for (int i = 0; i < 10; i++) scene.Tick(Frame);
        var phase = pulse._time;
        var scale = pulse.transform.localScale;
        Assert.NotEqual(new Vector3(2, 3, 1), scale);

        pulse.StartAnimation();
        Assert.Equal(phase, pulse._time);
        Assert.Equal(scale, pulse.transform.localScale);

        pulse.StopAnimation();
        Assert.Equal(new Vector3(2, 3, 1), pulse.transform.localScale);
        // A scale set by hand while stopped shows whether the second stop writes the base scale
        // back; it must not.
        pulse.transform.localScale = new Vector3(5, 5, 5);
        pulse.StopAnimation();
        Assert.Equal(new Vector3(5, 5, 5), pulse.transform.localScale);
        Assert.False(pulse._isAnimating);

        // Resumes from where the phase stood.
        pulse.StartAnimation();
        scene.Tick(Frame);
        // Stopping kept the phase, so one frame adds just speed times frame time, 2 / 60 on each
        // axis.
        Assert.Equal(phase + pulse.speedXY * Frame, pulse._time);
    }

    [Fact]
    public void StopBeforeTheFirstFrameKeepsTheScale()
    {
        var scene = new Scene();
        var pulse = Pulse(scene, animating: true);

        pulse.StopAnimation();
        scene.Tick(Frame);

        Assert.Equal(new Vector3(2, 3, 1), pulse.transform.localScale);
        Assert.False(pulse._isAnimating);
    }

    [Fact]
    public void PausedClockFreezesOnlyThePulseOnScaledTime()
    {
        var scene = new Scene();
        var scaled = Pulse(scene, animating: true);
        var unscaled = Pulse(scene, animating: true, ignoreTimescale: true);
        // Both pulses run one frame before the clock stops, so the snapshots are of pulses already
        // under way.
        scene.Tick(Frame);
        var (scaledBefore, unscaledBefore) = (scaled.transform.localScale, unscaled.transform.localScale);

        scene.time.timeScale = 0;
        for (int i = 0; i < 10; i++) scene.Tick(Frame);

        Assert.Equal(scaledBefore, scaled.transform.localScale);
        Assert.NotEqual(unscaledBefore, unscaled.transform.localScale);
    }

    [Fact]
    public void SyncedAxesPulseInStepAndTwoPulsesStartOutOfPhase()
    {
        var scene = new Scene();
        var synced = Pulse(scene, animating: true);
        synced.syncAxis = true;
        var a = Pulse(scene, animating: true);
        var b = Pulse(scene, animating: true);

        scene.Tick(Frame);

        Assert.Equal(synced._time.X, synced._time.Y);
        // The two are set up alike and have run the same single frame, so unequal phases can come
        // only from where each one started.
        Assert.NotEqual(a._time, b._time);
    }
}
