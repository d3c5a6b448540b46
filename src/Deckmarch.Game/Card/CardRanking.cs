namespace Deckmarch.Game.Cards;

/// <summary>A card's rank; shown by its gems, read by no rule.</summary>
public enum CardRanking
{
    Common = 0,
    Rare = 1,
    Epic = 2,
}
