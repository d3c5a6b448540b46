using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>The hand: its slots, the cards resting in them and their flight in from the deck.</summary>
public sealed class CardFlyIn : Component
{
    public readonly List<GameObject> cards = new();

    /// <summary>Sweeps the whole hand away.</summary>
    public void RemoveAllCards()
    {
    }
}
