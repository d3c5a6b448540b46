namespace Deckmarch.Game.Cards;

/// <summary>The bonus kind of a card; only the label recolouring reads it.</summary>
public enum CardType
{
    Health = 0,
    Armor = 1,
    Damage = 2,
}
