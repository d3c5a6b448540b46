using Deckmarch.Game.Enemies;
using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.GameSystem;

/// <summary>Hears the fight's blows, cards and shared bonuses as they happen: the simulator counts them; in play nobody listens.</summary>
public interface ICombatWatcher
{
    /// <summary>A hero's blow: what it took off the enemy's armour and health, and whether it killed.</summary>
    void HeroStruck(Hero hero, Enemy enemy, int armour, int health, bool killed);

    /// <summary>An enemy's blow: what it took off the hero's armour and health, and whether the hero fell.</summary>
    void EnemyStruck(Enemy enemy, Hero hero, int armour, int health, bool killed);

    /// <summary>A hero took a card of this kind ("Damage", "Armor", "Health").</summary>
    void CardTaken(Hero hero, string card);

    /// <summary>A hero's card gave the others these bonus points in all.</summary>
    void BonusShared(Hero from, int points);
}
