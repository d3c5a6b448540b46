/*
 * Drives a ToggleObjects component through a bare scene in steps of 1/60 s and checks which hint
 * is active at chosen moments. Fixture builds the component with its inactive hints; a test then
 * notes the scene's time, starts the sequence, calls RunTo and compares Shown. Those times count
 * from the noted start, since the fixture has already ticked once.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class ToggleObjectsTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// A condition on a hint that is closed until a test sets open, so its hint is skipped at
    /// first.
    /// </summary>
    private sealed class Gate : Component, IHintCondition
    {
        public bool open;
        public bool CanShow() => open;
    }

    private sealed class Fixture
    {
        public readonly Scene scene = new();
        public readonly ToggleObjects toggle;
        public readonly GameObject[] hints;

        public Fixture(int count = 3)
        {
            // The event manager is static and outlives a scene, so it is cleared before the new
            // component exists; clearing later could drop the component's own handlers.
            GlobalEventManager.ClearForNewScene();
            using (scene.Building())
            {
                toggle = scene.CreateObject("Tutorial").AddComponent<ToggleObjects>();
                hints = new GameObject[count];
                for (int i = 0; i < count; i++)
                {
                    hints[i] = scene.CreateObject("Hint" + i, toggle.transform);
                    hints[i].SetActive(false);
                    toggle.objectsToToggle.Add(hints[i]);
                }
            }
            scene.Tick(Frame);
        }

        /// <summary>
        /// Takes an absolute scene time, not a duration, and does nothing once that time has
        /// passed. The small tolerance keeps a rounding error from costing an extra frame.
        /// </summary>
        public void RunTo(double t)
        {
            while (scene.time.timeAsDouble < t - 1e-9) scene.Tick(Frame);
        }

        /// <summary>The indices of the active hints, "" for none.</summary>
        public string Shown()
        {
            var shown = new List<int>();
            for (int i = 0; i < hints.Length; i++) if (hints[i].activeSelf) shown.Add(i);
            return string.Join(",", shown);
        }
    }

    /// <summary>
    /// The hints change at 3, 5.5, 8 and 10.5 s (3 + 3 × 2.5). Each change is sampled 0.05 s before
    /// and after, which is three frames.
    /// </summary>
    [Theory]
    [InlineData(2.95, "")]
    [InlineData(3.05, "0")]
    [InlineData(5.45, "0")]
    [InlineData(5.55, "1")]
    [InlineData(7.95, "1")]
    [InlineData(8.05, "2")]
    [InlineData(10.45, "2")]
    [InlineData(10.55, "")]
    [InlineData(20, "")]
    public void ThreeHintsShowOneAtATimeAfterThreeSecondsForTwoAndAHalfEach(double after, string shown)
    {
        var f = new Fixture();
        double start = f.scene.time.timeAsDouble;
        f.toggle.InitializeaToggleObjects();
        f.RunTo(start + after);
        Assert.Equal(shown, f.Shown());
        Assert.Equal(after < 10.5, f.toggle.isRunning);
    }

    [Theory]
    [InlineData("next level")]
    [InlineData("restart")]
    public void TheLevelEndingCutsTheSequenceShortAndHidesItsHint(string how)
    {
        var f = new Fixture();
        double start = f.scene.time.timeAsDouble;
        f.toggle.InitializeaToggleObjects();
        // Four seconds in, hint 0 is showing, as its span runs from 3 to 5.5 s.
        f.RunTo(start + 4);
        Assert.Equal("0", f.Shown());

        if (how == "next level") GlobalEventManager.SendNextLevel();
        else GlobalEventManager.SendRestartLevel();
        // Checked with no tick since the event, so the hint must be hidden within the event call
        // itself.
        Assert.Equal("", f.Shown());
        Assert.False(f.toggle.isRunning);
        Assert.Null(f.toggle.activeHint);
        // Runs past 10.5 s, where the full sequence would have ended, so a hint turning up late at
        // 5.5 or 8 s would be seen.
        for (double t = start + 4; t < start + 12; t += 0.25)
        {
            f.RunTo(t);
            Assert.Equal("", f.Shown());
        }
    }

    [Fact]
    public void StartingAgainEndsTheRunningSequenceFirst()
    {
        var f = new Fixture();
        double start = f.scene.time.timeAsDouble;
        f.toggle.InitializeaToggleObjects();
        f.RunTo(start + 4);
        // Restarting at 4 s moves the first hint to 7 s and the second to 9.5 s.
        f.toggle.InitializeaToggleObjects();
        Assert.Equal("", f.Shown());
        // The first sequence would have moved on to the second hint at 5.5 s; only the new one runs.
        f.RunTo(start + 6.9);
        Assert.Equal("", f.Shown());
        f.RunTo(start + 7.1);
        Assert.Equal("0", f.Shown());
        f.RunTo(start + 9.6);
        Assert.Equal("1", f.Shown());
        // A single routine left means that the first sequence was ended and not merely hidden.
        Assert.Equal(1, f.scene.routineCount);
    }

    [Fact]
    public void AHintWithNothingToPointAtIsPassedOver()
    {
        var f = new Fixture();
        var gate = f.hints[1].AddComponent<Gate>();
        double start = f.scene.time.timeAsDouble;
        f.toggle.InitializeaToggleObjects();
        // The closed hint takes no time: hint 2 follows at 5.5 s and the sequence ends at 8 s.
        f.RunTo(start + 5.6);
        Assert.Equal("2", f.Shown());
        f.RunTo(start + 8.1);
        Assert.Equal("", f.Shown());

        // The same component is started again with the gate open, and hint 1 gets its turn, so the
        // condition is asked on each run.
        gate.open = true;
        start = f.scene.time.timeAsDouble;
        f.toggle.InitializeaToggleObjects();
        f.RunTo(start + 5.6);
        Assert.Equal("1", f.Shown());
    }

    [Fact]
    public void AnEmptyListIsReportedAndStartsNothing()
    {
        var f = new Fixture(count: 0);
        f.toggle.InitializeaToggleObjects();
        Assert.False(f.toggle.isRunning);
        Assert.Contains(f.scene.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("no hint objects"));
    }
}
