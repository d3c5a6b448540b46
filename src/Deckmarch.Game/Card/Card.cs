using Deckmarch.Engine;

namespace Deckmarch.Game.Cards;

/// <summary>
/// One kind of bonus card, authored and shared read-only by every card object that shows it.
/// Its name is its identity: merges compare it, and a hero picks the stat it raises by it.
/// </summary>
public sealed class Card
{
    public required string cardName;
    public required CardType cardType;
    public required CardRanking cardRanking;
    public required int cardValue;
    public required Sprite cardImage;
    public required Color cardColor;

    public override string ToString() => $"{cardName} {cardRanking} +{cardValue}";
}
