/*
 * Runs the tutorial hint components (a sliding hand, two images taking turns, a blinking text and
 * a swinging pointer) in a bare Scene without the rest of the game. Each test builds its objects
 * inside a Building scope, then steps the scene in frames of 1/60 s and compares position, alpha
 * or angle with the value due at that time. Small helpers build the components, run the clock and
 * turn movement into text that can be compared.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class HintAnimationTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// Listeners in GlobalEventManager are static and outlive a scene, so they are cleared before
    /// each new one. The fixed seed makes the random directions the same on every run.
    /// </summary>
    private static Scene NewScene()
    {
        GlobalEventManager.ClearForNewScene();
        return new Scene(random: new GameRandom(3));
    }

    private static void Run(Scene scene, double seconds)
    {
        // The tiny amount taken off absorbs rounding in the summed frame times. Without it, 0.25 s
        // could take a sixteenth frame instead of the fifteen it should.
        double end = scene.time.timeAsDouble + seconds - 1e-9;
        while (scene.time.timeAsDouble < end) scene.Tick(Frame);
    }

    // ---- DirectionControl --------------------------------------------------------------------

    private static DirectionControl Slider(Scene scene, Action<DirectionControl> setUp)
    {
        DirectionControl dc;
        using (scene.Building())
        {
            var parent = scene.CreateObject("Hint");
            // Off the origin on purpose: the expected points are local to this parent, so a hand
            // moved in world space would miss them.
            parent.transform.position = new Vector3(1, -4, 0);
            dc = scene.CreateObject("Hand", parent.transform).AddComponent<DirectionControl>();
            dc.timeTranslation = 0.5f;
            dc.distanceTranslation = 2f;
            setUp(dc);
        }
        return dc;
    }

    /// <summary>Each stroke as "Dir out" / "Dir back", with the far point every outward stroke reached.</summary>
    private static List<string> Strokes(Scene scene, DirectionControl dc, int count)
    {
        var strokes = new List<string>();
        string? current = null;
        var last = Vector3.Zero;
        // The frame limit ends the loop for a hand that never changes stroke; the caller then
        // fails on a short list instead of hanging.
        for (int frame = 0; frame < 10000 && strokes.Count < count; frame++)
        {
            scene.Tick(Frame);
            string now = dc.direction + (dc.movingOut ? " out" : " back");
            // A stroke is listed when its label first appears, so the last entry may still be
            // under way. The far point is added to an outward stroke only when the next one
            // begins, so an even count is needed for each to have one.
            if (now != current)
            {
                // The frame before an outward stroke turns back holds its far point exactly.
                if (current != null && current.EndsWith(" out")) strokes[^1] += $" to ({last.X:0.##}, {last.Y:0.##})";
                strokes.Add(now);
                current = now;
            }
            // Stored after the comparison, so when the label changes it still holds the position
            // of the frame before.
            last = dc.transform.localPosition;
        }
        return strokes;
    }

    [Fact]
    public void InTurnAllFourDirectionsGoUpLeftDownRightEachOutAndBack()
    {
        var scene = NewScene();
        var dc = Slider(scene, _ => { });
        // Eight strokes cover the four directions out and back; the last two show that the cycle
        // starts again at Up.
        var strokes = Strokes(scene, dc, 10);
        Assert.Equal(
        [
            "Up out to (0, 2)", "Up back", "Left out to (-2, 0)", "Left back", "Down out to (0, -2)", "Down back",
            "Right out to (2, 0)", "Right back", "Up out to (0, 2)", "Up back",
        ], strokes);
    }

    [Fact]
    public void AReturnEndsAtTheRestPointAndTheGraphicStaysInItsPlane()
    {
        var scene = NewScene();
        var dc = Slider(scene, d => { d.left = false; d.right = false; d.down = false; });
        var seen = new List<Vector3>();
        for (int i = 0; i < 200; i++)
        {
            scene.Tick(Frame);
            seen.Add(dc.transform.localPosition);
        }
        Assert.All(seen, p => Assert.True(p.X == 0 && p.Z == 0 && p.Y >= 0 && p.Y <= 2, p.ToString()));
        // Compared exactly: both ends must be landed on, not passed or nearly reached. At 0.5 s a
        // stroke, 200 frames hold more than three round trips.
        Assert.Contains(seen, p => p.Y == 0);
        Assert.Contains(seen, p => p.Y == 2);
    }

    [Fact]
    public void NoDirectionAllowedNeverMoves()
    {
        var scene = NewScene();
        var dc = Slider(scene, d => { d.up = d.down = d.left = d.right = false; });
        // Away from the rest point, so that a jump back to it would be noticed as well as a slide.
        dc.transform.localPosition = new Vector3(0.25f, 0.5f, 0);
        Run(scene, 3);
        Assert.Equal(new Vector3(0.25f, 0.5f, 0), dc.transform.localPosition);
    }

    [Fact]
    public void AtRandomWithOneDirectionAllowedItAlwaysTakesThatOne()
    {
        var scene = NewScene();
        // Only Right is allowed and it is also the direction just used, so the rule against
        // repeats has to give way; there is no other direction to find.
        var dc = Slider(scene, d => { d.up = d.down = d.left = false; d.direction = Direction.Right; d.isRandom = true; });
        var strokes = Strokes(scene, dc, 12);
        Assert.All(strokes, s => Assert.StartsWith("Right", s));
    }

    [Fact]
    public void AtRandomItNeverRepeatsTheDirectionItJustUsed()
    {
        var scene = NewScene();
        var dc = Slider(scene, d => d.isRandom = true);
        var strokes = Strokes(scene, dc, 60);
        // Back strokes carry the same direction as the outward ones before them and would look
        // like repeats, so only the 30 outward ones are compared.
        var outward = strokes.Where(s => s.Contains(" out")).Select(s => s.Split(' ')[0]).ToList();
        for (int i = 1; i < outward.Count; i++) Assert.NotEqual(outward[i - 1], outward[i]);
        Assert.Equal(4, outward.Distinct().Count());
    }

    // ---- TapLeftRight --------------------------------------------------------------------------

    private static TapLeftRight Tap(Scene scene, bool automatic, out LeftRigthImageEvent relay)
    {
        TapLeftRight tap;
        using (scene.Building())
        {
            var root = scene.CreateObject("MergeHint");
            tap = root.AddComponent<TapLeftRight>();
            tap.leftImage = scene.CreateObject("Left", root.transform).AddComponent<OpacityGroup>();
            tap.rightImage = scene.CreateObject("Right", root.transform).AddComponent<OpacityGroup>();
            // True leaves the choice of side to the relay's events, false makes the component
            // alternate by itself.
            tap.isAutomatic = automatic;
            relay = scene.CreateObject("Animation", root.transform).AddComponent<LeftRigthImageEvent>();
            relay.tapLeftRight = tap;
        }
        return tap;
    }

    [Fact]
    public void SelfDrivenTheSidesFadeInByTurnsRightFirst()
    {
        var scene = NewScene();
        var tap = Tap(scene, automatic: false, out _);
        scene.Tick(Frame);
        Assert.Equal(0f, tap.leftImage.alpha);
        // One frame has already run, so it is taken off to reach 0.25 s in all. Alpha grows by 1 a
        // second up to 0.5, which makes it equal to the elapsed time here.
        Run(scene, 0.25 - Frame);
        Assert.Equal(0.25f, tap.rightImage.alpha, 0.02f);
        Run(scene, 0.25);
        Assert.Equal(0.5f, tap.rightImage.alpha, 0.02f);
        Assert.Equal(0f, tap.leftImage.alpha);

        // Once full, both vanish and the left side starts; the sides then keep taking turns.
        var order = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            scene.Tick(Frame);
            Assert.False(tap.leftImage.alpha > 0 && tap.rightImage.alpha > 0, "both sides showing at once");
            Assert.True(tap.leftImage.alpha <= 0.5f + 1e-6f && tap.rightImage.alpha <= 0.5f + 1e-6f);
            // A frame with both sides at 0, as at a change, gives an empty name and is not
            // recorded.
            string side = tap.leftImage.alpha > 0 ? "L" : tap.rightImage.alpha > 0 ? "R" : "";
            if (side != "" && (order.Count == 0 || order[^1] != side)) order.Add(side);
        }
        // 200 frames are 3.33 s; at about half a second a side that makes six full turns and the
        // start of a seventh.
        Assert.Equal(["L", "R", "L", "R", "L", "R", "L"], order);
    }

    [Fact]
    public void EventDrivenASideFadesInOnceWhenAnEventChoosesItAndStays()
    {
        var scene = NewScene();
        var tap = Tap(scene, automatic: true, out var relay);
        Run(scene, 1);
        // Right first, once, and it stays.
        Assert.Equal(0.5f, tap.rightImage.alpha, 0.02f);
        Run(scene, 1);
        Assert.Equal(0.5f, tap.rightImage.alpha, 0.02f);
        Assert.Equal(0f, tap.leftImage.alpha);

        relay.AppearLeft();
        // Choosing the other side clears the showing one at once, without a fade.
        Assert.Equal(0f, tap.rightImage.alpha);
        Run(scene, 0.25);
        Assert.Equal(0.25f, tap.leftImage.alpha, 0.02f);
        // Ignored while the left image is on its way in: its fade goes on, not over again.
        relay.AppearLeft();
        Run(scene, 0.05);
        // 0.25 s plus 0.05 s gives 0.3; a fade begun again by the second event would stand at
        // 0.05.
        Assert.Equal(0.3f, tap.leftImage.alpha, 0.02f);
        Run(scene, 1);
        Assert.Equal(0.5f, tap.leftImage.alpha, 0.02f);

        // Ignored while the left image shows.
        relay.AppearLeft();
        // Checked without a tick in between, since a fade started over would have dropped the
        // alpha to 0 straight away.
        Assert.Equal(0.5f, tap.leftImage.alpha, 0.02f);
        relay.AppearRight();
        Assert.Equal(0f, tap.leftImage.alpha);
        Run(scene, 1);
        Assert.Equal(0.5f, tap.rightImage.alpha, 0.02f);
    }

    [Fact]
    public void EventsAreIgnoredWhenTheHintDrivesItself()
    {
        var scene = NewScene();
        var tap = Tap(scene, automatic: false, out var relay);
        Run(scene, 0.25);
        float right = tap.rightImage.alpha;
        relay.AppearLeft();
        // Both the chosen side and its alpha must be untouched, as the component's own turn is
        // still in progress.
        Assert.True(tap.appearRight);
        Assert.Equal(right, tap.rightImage.alpha);
        Assert.Equal(0f, tap.leftImage.alpha);
    }

    // ---- TextTutorial ---------------------------------------------------------------------------

    [Fact]
    public void TheTextFadesOutAndInEndlesslyWhileBlinking()
    {
        var scene = NewScene();
        TextTutorial text;
        using (scene.Building())
        {
            var go = scene.CreateObject("Text");
            text = go.AddComponent<TextTutorial>();
            text.canvasGroup = go.AddComponent<OpacityGroup>();
            text.blinkTime = 1;
        }
        Run(scene, 0.5);
        Assert.Equal(1f, text.canvasGroup.alpha);
        text.isBlinking = true;
        // The timer began with the game, so the first blinking frame is half way through a fade-out.
        scene.Tick(Frame);
        Assert.Equal(0.5f, text.canvasGroup.alpha, 0.02f);
        // A fade lasts one second each way, so half-second steps from 0.5 give 0, 0.5, 1 and 0.5
        // again.
        Run(scene, 0.5);
        Assert.Equal(0f, text.canvasGroup.alpha, 0.02f);
        Run(scene, 0.5);
        Assert.Equal(0.5f, text.canvasGroup.alpha, 0.03f);
        Run(scene, 0.5);
        Assert.Equal(1f, text.canvasGroup.alpha, 0.03f);
        Run(scene, 0.5);
        Assert.Equal(0.5f, text.canvasGroup.alpha, 0.04f);
        text.isBlinking = false;
        // Switching the blinking off freezes the text at its current alpha and does not bring it
        // back to 1.
        float held = text.canvasGroup.alpha;
        Run(scene, 1);
        Assert.Equal(held, text.canvasGroup.alpha);
    }

    // ---- RotatePanel ----------------------------------------------------------------------------

    private static float Angle(Transform t)
    {
        // Angles are read from 0 to 360, so -20 comes back as 340 and has to be brought down by
        // 360 to compare with the panel's limits.
        float z = t.eulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    [Fact]
    public void ThePanelSwingsToTheRightAngleThenBackToTheLeftOne()
    {
        var scene = NewScene();
        RotatePanel panel;
        using (scene.Building())
        {
            panel = scene.CreateObject("Pointer").AddComponent<RotatePanel>();
            panel.angleLeft = -20;
            panel.angleRight = 20;
            panel.goRight = true;
            panel.timeTranslation = 1;
        }
        scene.Tick(Frame);
        Assert.Equal(-20f, Angle(panel.transform), 0.5f);
        Run(scene, 0.5);
        Assert.Equal(0f, Angle(panel.transform), 0.5f);
        Assert.True(panel.goRight);

        // The end of the swing: the rotation matches 20 degrees, the timer restarts and the swing turns round.
        for (int i = 0; i < 600 && panel.goRight; i++) scene.Tick(Frame);
        Assert.Equal(20f, Angle(panel.transform), 0.01f);
        // The timer holds the moment the swing turned, not the time elapsed since.
        Assert.Equal(scene.time.time, panel.timer);
        double turned = scene.time.timeAsDouble;
        // Allows three frames beyond the second, because the end of a swing is only noticed on a
        // frame.
        Assert.InRange(turned, 1.0, 1.05);
        Run(scene, 0.5);
        Assert.Equal(0f, Angle(panel.transform), 1f);
        Assert.False(panel.goRight);
        // At most 10 s of frames, so a panel that never turns fails the asserts below instead of
        // looping for ever.
        for (int i = 0; i < 600 && !panel.goRight; i++) scene.Tick(Frame);
        Assert.Equal(-20f, Angle(panel.transform), 0.01f);
        Assert.InRange(scene.time.timeAsDouble - turned, 1.0, 1.05);
    }
}
