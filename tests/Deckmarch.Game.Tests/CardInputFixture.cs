using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>
/// The real scene with a hand of chosen cards laid in the slots, face up, and the tap and drag handlers
/// behind a card controller; pressed, dragged and released through the pointer in world coordinates.
/// </summary>
public sealed class CardInputFixture
{
    public const float SlotY = HandTemplates.SlotY;
    public static readonly Vector3[] Slots = [new(-MainScene.ColumnX, SlotY, 0), new(0, SlotY, 0), new(MainScene.ColumnX, SlotY, 0)];

    private CardInputFixture(GameHost host, CardController controller, CardFlyIn hand, GameObject confirmButton)
    {
        this.host = host;
        this.controller = controller;
        this.hand = hand;
        this.confirmButton = confirmButton;
    }

    public GameHost host { get; }
    public Scene scene => host.scene;
    public CardController controller { get; }
    public CardFlyIn hand { get; }
    public GameObject confirmButton { get; }
    public Prefab template { get; private set; } = null!;

    /// <summary>A hand of one Health, one Armor and one Damage card, all of 4.</summary>
    public static CardInputFixture ThreeCards() => Create(("Health", 4), ("Armor", 4), ("Damage", 4));

    /// <summary>
    /// The party halted in front of its first wave with the first hand landed and the button shown; the
    /// hand's cards then show the given definitions (extra dealt cards are taken out of the game).
    /// </summary>
    public static CardInputFixture Create(params (string name, int value)[] cards)
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        var fixture = new CardInputFixture(host, main.cardController, main.cardFlyIn, main.confirmButton.gameObject)
        {
            template = main.cardDeck.cardPrefab,
        };
        Assert.True(host.RunUntil(() => fixture.confirmButton.activeSelf && fixture.HandAtRest(), 5f), "the first hand never landed");
        var hand = main.cardFlyIn.cards;
        for (int i = 0; i < hand.Count; i++)
            if (i < cards.Length) hand[i].GetComponent<CardUI>()!.InitializeCard(TestCards.Make(cards[i].name, cards[i].value), i);
        while (hand.Count > cards.Length)
        {
            var extra = hand[^1];
            hand.RemoveAt(hand.Count - 1);
            Component.Destroy(extra);
        }
        host.Tick();
        return fixture;
    }

    public bool HandAtRest() => PlaySteps.HandAtRest(host.main);

    /// <summary>A face-up card resting at the position, appended to the hand.</summary>
    public CardUI Deal(string name, int value, Vector3 at)
    {
        var ui = Place(name, value, at);
        hand.cards.Add(ui.gameObject);
        return ui;
    }

    /// <summary>A face-up card at the position that is not part of the hand.</summary>
    public CardUI Place(string name, int value, Vector3 at)
    {
        var go = scene.Instantiate(template, at, Quaternion.Identity);
        var ui = go.GetComponent<CardUI>()!;
        ui.InitializeCard(TestCards.Make(name, value), 0);
        ui.backSprite.SetActive(false);
        return ui;
    }

    public GameObject Card(int index) => hand.cards[index];

    public void Tap(Vector3 at) => Tap(at.X, at.Y);

    public void Tap(float x, float y)
    {
        scene.input.PressWorld(x, y);
        host.Tick();
        scene.input.ReleaseWorld(x, y);
        host.Tick();
    }

    /// <summary>Press, a few moves along the way, release where it ends; one frame each.</summary>
    public void Drag(Vector3 from, Vector3 to, int steps = 4)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) Move(Vector3.Lerp(from, to, (float)i / steps));
        Release(to);
    }

    public void Press(Vector3 at)
    {
        scene.input.PressWorld(at.X, at.Y);
        host.Tick();
    }

    public void Move(Vector3 to)
    {
        scene.input.MoveWorld(to.X, to.Y);
        host.Tick();
    }

    public void Release(Vector3 at)
    {
        scene.input.ReleaseWorld(at.X, at.Y);
        host.Tick();
    }

    public static Vector3 Above(Hero hero) => hero.transform.position + HeroTemplates.ColliderCenter;

    public bool AnyCircleShown() =>
        host.main.paladin.circleMerge.activeSelf || host.main.ranger.circleMerge.activeSelf || host.main.mage.circleMerge.activeSelf;
}
