using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>Deals hands from the deck object into the hand.</summary>
public sealed class CardManager : Component
{
    /// <summary>Deals a full hand.</summary>
    public void InitializeCardManager()
    {
    }
}
