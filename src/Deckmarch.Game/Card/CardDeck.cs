using Deckmarch.Engine;

namespace Deckmarch.Game.Cards;

/// <summary>The definitions that can be dealt: shuffled before each deal, drawn with replacement.</summary>
public sealed class CardDeck : Component
{
    public List<Card> cardDeck = new();
    public Prefab cardPrefab = null!;
    public bool cardsDrawnOnce;

    public void InitializeDeck() => ShuffleDeck();

    private void ShuffleDeck()
    {
        int n = cardDeck.Count;
        for (int i = 0; i < n; i++)
        {
            var kept = cardDeck[i];
            int r = scene.random.Range(i, n);
            cardDeck[i] = cardDeck[r];
            cardDeck[r] = kept;
        }
    }

    /// <summary>
    /// The first draw of a deck's life repeats the definition the last shuffle put first, so the
    /// opening hand is all one kind; every later card is drawn independently.
    /// </summary>
    public List<Card> DrawCards(int numCards)
    {
        var result = new List<Card>();
        if (!cardsDrawnOnce)
        {
            cardsDrawnOnce = true;
            if (cardDeck.Count == 0)
            {
                scene.log.Error("CardDeck: the first draw needs at least one card in the deck");
                return result;
            }
            var first = cardDeck[0];
            for (int i = 0; i < numCards; i++) result.Add(first);
            return result;
        }
        for (int i = 0; i < numCards; i++)
        {
            if (cardDeck.Count > 0) result.Add(cardDeck[scene.random.Range(0, cardDeck.Count)]);
        }
        return result;
    }
}
