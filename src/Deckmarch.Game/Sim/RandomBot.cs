using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>A monkey: presses, drags and releases at random places and times, taps whatever is there and hits keys.</summary>
public sealed class RandomBot : SimBot
{
    public RandomBot(GameHost host, InputRecorder input, int seed) : base(host, input, seed) { }

    private Vector3 AnyPoint()
    {
        var cam = scene.camera;
        float halfW = cam.worldWidth / 2, halfH = cam.worldHeight / 2;
        return new Vector3(cam.position.X + random.Range(-halfW, halfW), cam.position.Y + random.Range(-halfH, halfH), 0);
    }

    protected override void Decide()
    {
        // Mostly idle: about one gesture every half second.
        if (random.Range(0, 30) != 0) return;
        switch (random.Range(0, 10))
        {
            case 0 or 1 or 2:
                Tap(AnyPoint(), random.Range(1, 20));
                break;
            case 3 or 4 or 5:
                Drag(AnyPoint(), AnyPoint(), random.Range(1, 30));
                break;
            case 6:
                // A press let go much later, or a release with no press before it.
                input.PressWorld(AnyPoint().X, AnyPoint().Y);
                Then(random.Range(1, 240), () => input.ReleaseWorld(AnyPoint().X, AnyPoint().Y));
                break;
            case 7:
                var p = AnyPoint();
                input.ReleaseWorld(p.X, p.Y);
                break;
            case 8:
                var buttons = ShownButtons();
                if (buttons.Count > 0) Tap(ColliderCenter(buttons[random.Range(0, buttons.Count)].gameObject));
                break;
            default:
                input.KeyDown((Key)random.Range(0, (int)Key.Count));
                break;
        }
    }
}
