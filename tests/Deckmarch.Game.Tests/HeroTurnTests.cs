using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>Shares and the attack stagger with a fallen hero in the party.</summary>
public class HeroTurnTests
{
    private static void Fell(Hero hero, HeroManager manager)
    {
        PartyHarness.Fell(manager, hero);
        Assert.False(hero.gameObject.activeSelf);
    }

    // The sharer, its card, the fallen hero and the one who still gets the half share.
    [Theory]
    [InlineData(HeroType.Ranger, "Health", HeroType.Paladin, HeroType.Mage)]
    [InlineData(HeroType.Ranger, "Health", HeroType.Mage, HeroType.Paladin)]
    [InlineData(HeroType.Mage, "Damage", HeroType.Paladin, HeroType.Ranger)]
    [InlineData(HeroType.Mage, "Damage", HeroType.Ranger, HeroType.Paladin)]
    [InlineData(HeroType.Paladin, "Armor", HeroType.Ranger, HeroType.Mage)]
    [InlineData(HeroType.Paladin, "Armor", HeroType.Mage, HeroType.Ranger)]
    public void AShareSkipsAFallenHeroSoTheTurnDoesNotWaitForIt(HeroType sharer, string card, HeroType fallen, HeroType other)
    {
        var host = PartyHarness.Halted(("Necromancer", 1));
        var main = host.main;
        var down = PartyHarness.Hero(host, fallen);
        var living = PartyHarness.Hero(host, other);
        Fell(down, main.heroManager);
        living.currentHP = 1;
        int downBefore = PartyHarness.Stat(down, card), livingBefore = PartyHarness.Stat(living, card);

        PartyHarness.Hero(host, sharer).HeroheroContactCard(PartyHarness.Card(host.scene, card, 6, 6));

        Assert.Equal(downBefore, PartyHarness.Stat(down, card));
        Assert.Equal(livingBefore + 3, PartyHarness.Stat(living, card));
        Assert.Equal(2, main.heroManager.GetAliveHeroCount());
        // The one card left to give ends the turn: the fallen hero is not waited for.
        living.HeroheroContactCard(PartyHarness.Card(host.scene, "Damage", 2, 2));
        Assert.Equal(0, main.heroManager.cauntHeroAttacks);
        Assert.False(main.combatSystem.cardPhaseOpen);
    }

    public static TheoryData<string> Fallen() => ["none", nameof(HeroType.Ranger), nameof(HeroType.Paladin), nameof(HeroType.Mage)];

    // The last card starts the attacks: the Ranger at 0.5 s, the Paladin at 2 s, the Mage at 3.5 s; a fallen hero never.
    [Theory]
    [MemberData(nameof(Fallen))]
    public void HeroesAttackAtHalfASecondTwoAndThreeAndAHalfSecondsAfterTheLastCard(string fallen)
    {
        var host = PartyHarness.Halted(("Necromancer", 1));
        var main = host.main;
        (Hero hero, double at)[] order = [(main.ranger, 0.5), (main.paladin, 2.0), (main.mage, 3.5)];
        foreach (var (hero, _) in order)
            if (hero.heroType.ToString() == fallen) Fell(hero, main.heroManager);
        foreach (var (hero, _) in order)
            if (hero.gameObject.activeSelf) hero.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 1, 1));
        double start = host.scene.time.timeAsDouble;

        foreach (var (hero, at) in order)
        {
            bool attacks = hero.heroType.ToString() != fallen;
            host.RunUntil(() => host.scene.time.timeAsDouble - start >= at - 0.05, 5f);
            Assert.False(hero.skin_Attack.activeSelf, $"{hero.heroType} attacked before {at} s");
            host.RunUntil(() => host.scene.time.timeAsDouble - start >= at + 0.05, 5f);
            Assert.True(hero.skin_Attack.activeSelf == attacks, $"{hero.heroType} at {at} s: attacking {hero.skin_Attack.activeSelf}");
        }
    }
}
