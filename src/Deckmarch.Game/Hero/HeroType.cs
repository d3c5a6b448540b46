/*
 * Numbers the hero kinds explicitly; an unset value reads as Paladin.
 */
namespace Deckmarch.Game.Heroes;

public enum HeroType
{
    Paladin = 0,
    Ranger = 1,
    Mage = 2,
}
