using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>Tap selection and swapping of the hand's cards.</summary>
public sealed class CardController : Component
{
    public bool cardTap;

    /// <summary>Opens the tap gate: cards may be selected.</summary>
    public void CardTapMovi() => cardTap = true;

    /// <summary>Closes the tap gate.</summary>
    public void CardTapStop() => cardTap = false;
}
