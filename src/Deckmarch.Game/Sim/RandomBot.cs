using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Host;

namespace Deckmarch.Game.Sim;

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

    // Somewhere on a card of the hand, when the monkey's finger is drawn to the cards.
    private Vector3 OnACard()
    {
        var cards = main.cardFlyIn.cards;
        if (cards.Count == 0 || random.Range(0, 2) == 0) return AnyPoint();
        var c = cards[random.Range(0, cards.Count)];
        return c.isDestroyed ? AnyPoint() : c.transform.position + new Vector3(random.Range(-0.4f, 0.4f), random.Range(-0.5f, 0.5f), 0);
    }

    // Now and then the finger ends on a hero.
    private Vector3 Somewhere()
    {
        if (random.Range(0, 3) != 0) return AnyPoint();
        var heroes = main.party;
        return ColliderCenter(heroes[random.Range(0, heroes.Length)].gameObject) + new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), 0);
    }

    protected override void Decide()
    {
        // Restless: about one gesture every tenth of a second.
        if (random.Range(0, 6) != 0) return;
        switch (random.Range(0, 10))
        {
            case 0 or 1 or 2:
                Tap(OnACard(), random.Range(1, 20));
                break;
            case 3 or 4 or 5:
                Drag(OnACard(), Somewhere(), random.Range(1, 30));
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
                // Escape pauses the game; hit now and then it would keep the monkey in the pause panel half the time.
                var key = (Key)random.Range(0, (int)Key.Count);
                if (key == Key.Escape && random.Range(0, 8) != 0) key = Key.Space;
                input.KeyDown(key);
                break;
        }
    }
}
