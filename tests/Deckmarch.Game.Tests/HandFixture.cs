/*
 * Builds a scene holding one CardFlyIn and steps it in frames of fixed length, so that tests can
 * look at the cards between frames. The constructor clears the global events before it creates the
 * component, then runs one frame, so game time is already past zero when a test starts. Card only
 * places a card in the scene, while Deal also appends it to the hand; the test itself starts the
 * flight.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>A hand on its own: the fly-in component with the scene's three slots, and cards made at a deck point.</summary>
public sealed class HandFixture
{
    public static readonly Vector3 Deck = new(3.45f, -4.6f, 0);
    public static readonly Vector3[] Slots = [new(-2.1f, -4.6f, 0), new(0, -4.6f, 0), new(2.1f, -4.6f, 0)];

    public readonly Scene scene;
    public readonly CardFlyIn hand;
    public readonly float dt;
    private readonly Prefab _template = CardTemplates.Create(TestCards.sprites);

    public HandFixture(float moveDuration = 0.3f, float dt = 1f / 60f)
    {
        GlobalEventManager.ClearForNewScene();
        this.dt = dt;
        scene = new Scene();
        using (scene.Building())
        {
            hand = scene.CreateObject("CardFlyIn").AddComponent<CardFlyIn>();
            hand.gameData = new GameData { startingSpeed = moveDuration, cardSpeedHero = 0.3f, pauseCardSpeed = 0.15f };
            // A copy, so that a change to the component's slots cannot reach the static array the
            // tests compare against.
            hand.targetPositions = (Vector3[])Slots.Clone();
        }
        Tick();
    }

    public GameObject Card(string name = "Health", int value = 4, Vector3? at = null)
    {
        var go = scene.Instantiate(_template, at ?? Deck, Quaternion.Identity);
        go.GetComponent<CardUI>()!.InitializeCard(TestCards.Make(name, value), 0);
        return go;
    }

    /// <summary>Three cards appended to the hand, as the dealer does before the fly-in.</summary>
    public GameObject[] Deal(int count = 3)
    {
        var dealt = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            dealt[i] = Card();
            hand.cards.Add(dealt[i]);
        }
        return dealt;
    }

    public void Tick() => scene.Tick(dt);

    public double now => scene.time.timeAsDouble;

    /// <summary>Ticks until game time reaches <paramref name="time"/> (within a frame).</summary>
    public void RunTo(double time)
    {
        while (now + 1e-9 < time) Tick();
    }

    /// <summary>
    /// Rounds up to whole frames: 0.12 s at 1/60 takes eight ticks.
    /// </summary>
    public void RunFor(double seconds) => RunTo(now + seconds);

    public bool Rests(GameObject card, int slot) => Vector3.Distance(card.transform.position, Slots[slot]) < CardFlyIn.SlotRadius;

    /// <summary>
    /// A quaternion and its negative give the same rotation, so a dot product near 1 or near -1
    /// passes; the limit allows about half a degree of turn.
    /// </summary>
    public static bool FaceUp(GameObject card) =>
        !card.GetComponent<CardUI>()!.backSprite.activeSelf
        && Quaternion.Dot(card.transform.rotation, Quaternion.Identity) is > 0.99999f or < -0.99999f;
}
