/*
 * Feeds made-up window pointer events to PointerSources, frame by frame, and checks what a real
 * scene makes of them. Run builds the scene, then for each frame hands the events to the scene's
 * input and ticks it once. Two observers record the result: Counter sits on a target and counts
 * the presses, releases and cancels that reach it, while Heard lists what the input reports, in
 * order and with virtual screen positions. The tests cover clicks and touches, lost and regained
 * focus, drags, and the mapping through the letterbox.
 */
using System.Numerics;
using Deckmarch.Desktop;
using Deckmarch.Engine;
using K = Deckmarch.Desktop.Input.WindowPointerKind;

namespace Deckmarch.Desktop.Tests;

public class PointerSourcesTests
{
    /// <summary>
    /// Sits on the same object as the collider, so unlike Heard it counts only gestures that hit
    /// the target. A press on the letterbox bars leaves it at zero.
    /// </summary>
    private sealed class Counter : Component, IPointerDownHandler, IPointerUpHandler, IPointerCancelHandler
    {
        public int downs;
        public int ups;
        public int cancels;
        public void OnPointerDown() => downs++;
        public void OnPointerUp() => ups++;
        public void OnPointerCancel() => cancels++;
    }

    /// <summary>Counts what reaches the scene's input queue.</summary>
    private sealed class Heard : IInputListener
    {
        public readonly List<string> events = new();
        public void Pressed(Vector2 screen) => events.Add($"press {screen.X} {screen.Y}");
        public void Moved(Vector2 screen) => events.Add($"move {screen.X} {screen.Y}");
        /// <summary>
        /// A release without a position prints empty coordinates, so it cannot match an expected
        /// line that has numbers.
        /// </summary>
        public void Released(Vector2? screen) => events.Add($"release {screen?.X} {screen?.Y}");
        public void Cancelled() => events.Add("cancel");
        public void KeyPressed(Key key) => events.Add("key " + key);
    }

    // The window as the game opens it: the picture fills it, so window pixels are virtual pixels.
    private static readonly WindowGeometry Exact = new(540, 960, new PixelRect(0, 0, 540, 960), 540, 960);

    /// <summary>
    /// The middle of the 540×960 picture, where a press lands on the target's collider; the counts
    /// expected below depend on that.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);
    private static readonly Vector2 Aside = new(400, 200);

    /// <summary>
    /// Mouse positions are window pixels. The time is in milliseconds and matters only to the cases
    /// about a click that follows a focus change.
    /// </summary>
    private static WindowPointerEvent Mouse(K kind, Vector2 at, uint time = 0) => new(kind, at.X, at.Y, 0, time);
    /// <summary>
    /// Finger positions are fractions of the window: Centre becomes 0.5, 0.5. The division by 540
    /// and 960 suits only the Exact geometry, so tests on another window build their own events.
    /// The id tells fingers apart, and 7 is the one followed unless a case names another.
    /// </summary>
    private static WindowPointerEvent Finger(K kind, Vector2 at, long id = 7) => new(kind, at.X / 540, at.Y / 960, id);
    private static WindowPointerEvent Focus(K kind, uint time = 0) => new(kind, 0, 0, 0, time);

    /// <summary>Each inner array is what the window sent between two frames.</summary>
    private static (Scene scene, Counter counter, Heard heard) Run(WindowGeometry geometry, params WindowPointerEvent[][] frames)
    {
        var scene = new Scene();
        var target = scene.CreateObject("Target");
        target.AddComponent<BoxCollider>().size = new Vector3(2, 2, 1);
        var counter = target.AddComponent<Counter>();
        var heard = new Heard();
        scene.input.listener = heard;
        // One instance serves all the frames, because a held button, the finger being followed and
        // the focus must be remembered from one frame to the next.
        var sources = new PointerSources();
        foreach (var f in frames)
        {
            // Feeding comes before the tick, so the events of a frame are handled in that same
            // frame. An empty inner array still ticks the scene once, which lets a case leave a
            // gap between a finger's lift and the mouse button's.
            sources.Feed(scene.input, [.. f], geometry);
            scene.Tick(1f / 60);
        }
        return (scene, counter, heard);
    }

    private static (Scene scene, Counter counter, Heard heard) Run(params WindowPointerEvent[][] frames) => Run(Exact, frames);

    /// <summary>
    /// Each row holds a name for the failure message, the events by frame, and the presses and
    /// releases expected on the target. In the focus rows, a button going down 10 ms after the
    /// focus returns is swallowed together with its release, while one exactly
    /// FocusClickMilliseconds after it counts. The window's first focus has no loss before it, so a
    /// click 10 ms later counts too.
    /// </summary>
    public static TheoryData<string, WindowPointerEvent[][], int, int> Gestures => new()
    {
        { "mouse click", [[Mouse(K.MouseDown, Centre)], [Mouse(K.MouseUp, Centre)]], 1, 1 },
        { "a click quicker than a frame", [[Mouse(K.MouseDown, Centre), Mouse(K.MouseUp, Centre)]], 1, 1 },
        { "three quick clicks in a frame", [[Mouse(K.MouseDown, Centre), Mouse(K.MouseUp, Centre), Mouse(K.MouseDown, Centre), Mouse(K.MouseUp, Centre), Mouse(K.MouseDown, Centre), Mouse(K.MouseUp, Centre)]], 3, 3 },
        { "touch tap", [[Finger(K.FingerDown, Centre)], [Finger(K.FingerUp, Centre)]], 1, 1 },
        {
            "a touch that also came as a mouse click",
            [[Finger(K.FingerDown, Centre), Mouse(K.MouseDown, Centre)], [Finger(K.FingerUp, Centre), Mouse(K.MouseUp, Centre)]], 1, 1
        },
        {
            "the mirrored mouse button lingers after the finger lifts",
            [[Finger(K.FingerDown, Centre)], [Mouse(K.MouseDown, Centre)], [Finger(K.FingerUp, Centre)], [], [Mouse(K.MouseUp, Centre)]], 1, 1
        },
        { "a second finger while the first is down", [[Finger(K.FingerDown, Centre), Finger(K.FingerDown, Centre, 8), Finger(K.FingerUp, Centre, 8)], [Finger(K.FingerUp, Centre)]], 1, 1 },
        { "press while the window is in the background", [[Focus(K.FocusLost), Mouse(K.MouseDown, Centre)], [Mouse(K.MouseUp, Centre)]], 0, 0 },
        { "press on the letterbox bars", [[Mouse(K.MouseDown, new Vector2(-5, 480))], [Mouse(K.MouseUp, Centre)]], 0, 0 },
        { "button held down from before the focus came", [[Focus(K.FocusLost), Mouse(K.MouseDown, Centre)], [Focus(K.FocusGained)], [Mouse(K.MouseUp, Centre)]], 0, 0 },
        {
            "the click that brings the focus back",
            [[Focus(K.FocusLost, 100)], [Focus(K.FocusGained, 5000), Mouse(K.MouseDown, Centre, 5010)], [Mouse(K.MouseUp, Centre, 5080)]], 0, 0
        },
        {
            "a click well after the focus came back",
            [[Focus(K.FocusLost, 100)], [Focus(K.FocusGained, 5000)], [Mouse(K.MouseDown, Centre, 5000 + PointerSources.FocusClickMilliseconds), Mouse(K.MouseUp, Centre, 5300)]], 1, 1
        },
        { "the first focus of the window is no focus click", [[Focus(K.FocusGained, 10), Mouse(K.MouseDown, Centre, 20), Mouse(K.MouseUp, Centre, 30)]], 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void EachGesturePressesOnceWhateverReportsIt(string name, WindowPointerEvent[][] frames, int downs, int ups)
    {
        var (scene, counter, _) = Run(frames);

        Assert.True(downs == counter.downs && ups == counter.ups, $"{name}: {counter.downs} presses, {counter.ups} releases");
        // Holds for the rows that expect no press as well: a swallowed gesture must not leave the
        // input held down.
        Assert.False(scene.input.isPressed);
    }

    [Fact]
    public void FocusLostMidPressCancelsItAndItsLateReleaseDoesNothing()
    {
        var (scene, counter, heard) = Run(
            [Mouse(K.MouseDown, Centre)],
            [Mouse(K.MouseMove, Aside), Focus(K.FocusLost)],
            [Mouse(K.MouseUp, Aside)]);

        // The press ends as a cancel and not as a release, so the target never takes the lost
        // focus for a finished click.
        Assert.Equal((1, 0, 1), (counter.downs, counter.ups, counter.cancels));
        Assert.False(scene.input.isPressed);
        // The motion that came before the focus loss in the same frame is still delivered, ahead
        // of the cancel. The mouse-up in the last frame adds nothing.
        Assert.Equal(["press 270 480", "move 400 200", "cancel"], heard.events);
    }

    [Fact]
    public void EveryMotionOfADragReachesTheSceneInOrderAndTheHoverOnlyItsLast()
    {
        var (scene, _, heard) = Run(
            [Mouse(K.MouseMove, new Vector2(10, 10)), Mouse(K.MouseMove, new Vector2(20, 20)), Mouse(K.MouseMove, Centre), Mouse(K.MouseDown, Centre)],
            [Mouse(K.MouseMove, new Vector2(300, 400)), Mouse(K.MouseMove, new Vector2(330, 300)), Mouse(K.MouseMove, Aside)],
            [Mouse(K.MouseUp, Aside), Mouse(K.MouseMove, new Vector2(1, 1)), Mouse(K.MouseMove, new Vector2(2, 2))]);

        // Before the press, the moves to 10 and 20 collapse into the last one at 270 480, which
        // must come ahead of the press. The three moves of the drag all arrive. After the release
        // the pointer hovers again, so 1 1 is dropped and only 2 2 is heard.
        Assert.Equal(["move 270 480", "press 270 480", "move 300 400", "move 330 300", "move 400 200", "release 400 200", "move 2 2"], heard.events);
        Assert.Equal(new Vector2(2, 2), scene.input.pointerScreenPosition);
    }

    [Fact]
    public void AFingerIsFollowedWhereItGoesAndReleasesWhereItLifts()
    {
        var (scene, counter, heard) = Run(
            [Finger(K.FingerDown, Centre), Finger(K.FingerMove, Centre + new Vector2(0, 50), id: 8)],
            [Finger(K.FingerMove, Aside)],
            [Finger(K.FingerUp, Aside + new Vector2(10, 0))]);

        Assert.Equal(1, counter.ups);
        // Finger 8 moves without having begun the press, so it leaves no event. The release
        // carries the lifting position, 410 200, without a separate move to it.
        Assert.Equal(["press 270 480", "move 400 200", "release 410 200"], heard.events);
        Assert.Equal(Aside + new Vector2(10, 0), scene.input.pointerScreenPosition);
    }

    [Fact]
    public void TheMouseCannotTakeOverAPressTheFingerBegan()
    {
        var (scene, counter, _) = Run(
            [Finger(K.FingerDown, Centre)],
            [Mouse(K.MouseDown, Aside), Mouse(K.MouseMove, Aside)],
            [Mouse(K.MouseUp, Aside)]);

        // The finger never lifts in this test, so the press must outlast the mouse button's
        // release, and the pointer must stay where the finger is.
        Assert.True(scene.input.isPressed);
        Assert.Equal(Centre, scene.input.pointerScreenPosition);
        Assert.Equal((1, 0), (counter.downs, counter.ups));
    }

    // A window twice as wide as the picture: bars of 270 pixels each side, and the picture at 1:1 between them.
    private static readonly WindowGeometry Wide = new(1080, 960, Letterbox.Fit(1080, 960, 540, 960), 540, 960);

    /// <summary>
    /// Each row gives a window pixel and the virtual pixel expected: the left bar's 270 is taken
    /// off x and y is unchanged, so 809, 959 becomes 539, 959, the picture's last pixel.
    /// </summary>
    [Theory]
    [InlineData(540, 480, 270, 480)]
    [InlineData(270, 0, 0, 0)]
    [InlineData(809, 959, 539, 959)]
    public void WindowPixelsAndFingerFractionsReachTheVirtualScreenThroughTheLetterbox(float wx, float wy, float vx, float vy)
    {
        Assert.Equal(new PixelRect(270, 0, 540, 960), Wide.box);
        var mouse = Run(Wide, [new(K.MouseDown, wx, wy)], [new(K.MouseUp, wx, wy)]).heard;
        // Finger fractions are taken over the whole window, bars included: 540 / 1080 is 0.5,
        // which leads back to window pixel 540 and then to virtual 270.
        var finger = Run(Wide, [new(K.FingerDown, wx / 1080, wy / 960, 1)], [new(K.FingerUp, wx / 1080, wy / 960, 1)]).heard;

        Assert.Equal($"press {vx} {vy}", mouse.events[0]);
        Assert.Equal(mouse.events, finger.events);
    }

    [Fact]
    public void ADragLeavingThePictureStaysOnItsEdge()
    {
        var (_, _, heard) = Run(Wide, [new(K.MouseDown, 540, 480)], [new(K.MouseMove, 10, 2000)], [new(K.MouseUp, 10, 2000)]);

        // Window x 10 lies 260 pixels left of the picture and is held at 0, and y 2000 is held at
        // 960. Only a press already begun is clamped like this; one that starts on the bars is
        // ignored.
        Assert.Equal(["press 270 480", "move 0 960", "release 0 960"], heard.events);
    }
}
