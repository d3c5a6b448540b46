/*
 * Pins down how a deck is shuffled and dealt when the scene's random numbers are known. NewDeck
 * gives each test a fresh scene and generator, so the draws start from the beginning of the seed.
 * The shuffle uses up the first of them, and the first DrawCards call differs from the later ones,
 * so the order of calls decides the expected cards.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class CardDeckTests
{
    /// <summary>
    /// The values all differ, so two cards with the same name can still be told apart.
    /// </summary>
    private static readonly Card A = TestCards.Make("Health", 1);
    private static readonly Card B = TestCards.Make("Armor", 2);
    private static readonly Card C = TestCards.Make("Damage", 3);
    private static readonly Card D = TestCards.Make("Health", 4);
    private static readonly Card E = TestCards.Make("Armor", 5);

    private static CardDeck NewDeck(int seed, params Card[] cards)
    {
        var scene = new Scene(random: new GameRandom(seed));
        var deck = scene.CreateObject("CardDeck").AddComponent<CardDeck>();
        deck.cardDeck = new List<Card>(cards);
        return deck;
    }

    [Fact]
    public void ShuffleRunsFrontToBackOnTheSeededDraws()
    {
        // A second generator on the same seed shows the numbers the shuffle will get. Checking
        // them first tells a changed generator from a changed shuffle.
        var twin = new GameRandom(7);
        int[] draws = [twin.Range(0, 5), twin.Range(1, 5), twin.Range(2, 5), twin.Range(3, 5), twin.Range(4, 5)];
        Assert.Equal([1, 4, 3, 3, 4], draws);
        // By hand: i0 swaps 0,1 -> B A C D E; i1 swaps 1,4 -> B E C D A; i2 swaps 2,3 -> B E D C A; i3, i4 stay.
        var deck = NewDeck(7, A, B, C, D, E);

        deck.InitializeDeck();

        Assert.Equal([B, E, D, C, A], deck.cardDeck);
    }

    [Fact]
    public void FirstDrawRepeatsTheShuffledFrontCard()
    {
        var deck = NewDeck(7, A, B, C, D, E);
        deck.InitializeDeck();

        var hand = deck.DrawCards(3);

        Assert.Equal(3, hand.Count);
        // The whole first hand is the front card: with B E D C A it is B, B, B.
        Assert.All(hand, card => Assert.Same(deck.cardDeck[0], card));
        Assert.True(deck.cardsDrawnOnce);
    }

    /// <summary>
    /// After the shuffle B E D C A, index 3 is C, 0 is B, 4 is A and 2 is D, which gives the six
    /// cards expected at the end.
    /// </summary>
    [Fact]
    public void FirstDrawOfNoneStillEndsTheFirstDrawAndLaterDrawsAreIndependent()
    {
        var deck = NewDeck(7, A, B, C, D, E);
        deck.InitializeDeck(); // B E D C A, using the seed's first five draws

        Assert.Empty(deck.DrawCards(0));
        Assert.True(deck.cardsDrawnOnce);

        // The seed's next draws over [0, 5) are 3 0 4 4 4 2: each card on its own, with repeats.
        Assert.Equal([C, B, A, A, A, D], deck.DrawCards(6));
    }

    [Fact]
    public void DeckOfOneAlwaysDealsItsOnlyCard()
    {
        var deck = NewDeck(3, A);
        deck.InitializeDeck();
        Assert.Equal([A], deck.cardDeck);

        Assert.Equal([A, A, A], deck.DrawCards(3));
        deck.InitializeDeck();
        Assert.Equal([A, A, A], deck.DrawCards(3));
        Assert.Equal([A], deck.DrawCards(1));
    }

    [Fact]
    public void EmptyDeckShufflesToNothingAndLaterDrawsDealNothing()
    {
        var deck = NewDeck(3, A);
        // Uses up the first draw while there is a front card, so the draw from the empty deck
        // below is a later one.
        deck.DrawCards(1);
        deck.cardDeck = new List<Card>();

        deck.InitializeDeck();

        Assert.Empty(deck.cardDeck);
        Assert.Empty(deck.DrawCards(3));
    }

    [Fact]
    public void DrawingNeverChangesTheDeck()
    {
        var deck = NewDeck(42, A, B, C, D, E, A, A);
        deck.InitializeDeck();
        // A copy, as comparing the list with itself would prove nothing.
        var before = new List<Card>(deck.cardDeck);

        deck.DrawCards(3);
        for (int i = 0; i < 20; i++) deck.DrawCards(i % 4);

        Assert.Equal(before, deck.cardDeck);
    }
}
