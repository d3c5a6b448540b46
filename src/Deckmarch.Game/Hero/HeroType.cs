namespace Deckmarch.Game;

public enum HeroType
{
    Paladin = 0,
    Ranger = 1,
    Mage = 2,
}
