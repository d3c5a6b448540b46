using System.Numerics;
using Deckmarch.Desktop;
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

public class PointerSourcesTests
{
    private sealed class Counter : Component, IPointerDownHandler, IPointerUpHandler
    {
        public int downs;
        public int ups;
        public void OnPointerDown() => downs++;
        public void OnPointerUp() => ups++;
    }

    // One sample per frame: mouse button, mouse position, finger down, finger position.
    public readonly record struct Sample(bool mouse, Vector2 mouseAt, bool touch, Vector2 touchAt, bool active = true, bool inside = true);

    private static readonly Vector2 Centre = new(270, 480);
    private static readonly Vector2 Aside = new(400, 200);

    private static (Scene scene, Counter counter) Run(params Sample[] frames)
    {
        var scene = new Scene();
        var target = scene.CreateObject("Target");
        target.AddComponent<BoxCollider>().size = new Vector3(2, 2, 1);
        var counter = target.AddComponent<Counter>();
        var sources = new PointerSources();
        foreach (var f in frames)
        {
            sources.Step(scene.input, f.mouse, f.mouseAt, f.inside, f.touch, f.touchAt, f.inside, f.active);
            scene.Tick(1f / 60);
        }
        return (scene, counter);
    }

    public static TheoryData<string, Sample[], int, int> Gestures => new()
    {
        { "mouse click", [new(true, Centre, false, default), new(false, Centre, false, default)], 1, 1 },
        { "touch tap", [new(false, default, true, Centre), new(false, default, false, default)], 1, 1 },
        {
            "touch reported as a mouse click too",
            [new(true, Centre, true, Centre), new(true, Centre, true, Centre), new(false, Centre, false, default)], 1, 1
        },
        {
            "the mirrored mouse button lingers after the finger lifts",
            [new(false, default, true, Centre), new(true, Centre, true, Centre), new(true, Centre, false, default), new(true, Centre, false, default), new(false, Centre, false, default)], 1, 1
        },
        { "press while the window is in the background", [new(true, Centre, true, Centre, active: false), new(false, Centre, false, default)], 0, 0 },
        { "press on the letterbox bars", [new(true, Centre, true, Centre, inside: false), new(false, Centre, false, default)], 0, 0 },
        { "button held down from before", [new(true, Centre, false, default, active: false), new(true, Centre, false, default), new(false, Centre, false, default)], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void EachGesturePressesOnceWhateverReportsIt(string name, Sample[] frames, int downs, int ups)
    {
        var (scene, counter) = Run(frames);

        Assert.True(downs == counter.downs && ups == counter.ups, $"{name}: {counter.downs} presses, {counter.ups} releases");
        Assert.False(scene.input.isPressed);
    }

    [Fact]
    public void ALiftedFingerReleasesWhereItWasLastSeen()
    {
        var (scene, counter) = Run(
            new(false, default, true, Centre),
            new(false, Centre, true, Aside),
            new(false, Centre, false, default));

        Assert.Equal(1, counter.ups);
        Assert.Equal(Aside, scene.input.pointerScreenPosition);
    }

    [Fact]
    public void TheMouseCannotTakeOverAPressTheFingerBegan()
    {
        var (scene, counter) = Run(
            new(false, Aside, true, Centre),
            new(true, Aside, true, Centre),
            new(true, Aside, true, Centre));

        Assert.True(scene.input.isPressed);
        Assert.Equal(Centre, scene.input.pointerScreenPosition);
        Assert.Equal(1, counter.downs);
    }
}
