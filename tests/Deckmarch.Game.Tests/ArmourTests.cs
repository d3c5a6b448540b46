
/*
 * Puts one table of hits through both TakeDamageHero and TakeDamageEnemy, so a change to one side
 * alone fails that side's rows. Hits adds each case twice, and its leading flag picks the target
 * in the theory.
 */
namespace Deckmarch.Game.Tests;

/// <summary>Armour before health, the same rule for heroes and enemies.</summary>
public class ArmourTests
{
    // Armour, health, hit; armour and health after it.
    public static TheoryData<bool, int, int, int, int, int> Hits()
    {
        var data = new TheoryData<bool, int, int, int, int, int>();
        foreach (bool hero in (bool[])[true, false])
        {
            // Armour 1 takes one point of the 3 and the other two come off health, 10 to 8.
            data.Add(hero, 1, 10, 3, 0, 8);
            data.Add(hero, 1, 10, 1, 0, 10);
            data.Add(hero, 3, 10, 3, 0, 10);
            // The two points left after armour equal the health, which ends at exactly 0.
            data.Add(hero, 1, 2, 3, 0, 0);
            data.Add(hero, 0, 10, 3, 0, 7);
            data.Add(hero, 5, 10, 3, 2, 10);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Hits))]
    public void ArmourAbsorbsWhatItCanAndHealthTakesTheRest(bool hero, int armor, int hp, int hit, int expectedArmor, int expectedHP)
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        if (hero)
        {
            // Stats are overwritten directly, so the row's numbers replace whatever the harness
            // set up.
            var h = host.main.paladin;
            (h.currentArmor, h.currentHP) = (armor, hp);
            h.TakeDamageHero(hit);
            Assert.Equal((expectedArmor, expectedHP), (h.currentArmor, h.currentHP));
        }
        else
        {
            var e = host.main.enemyManager.enemyList[0];
            (e.currentArmor, e.currentHP) = (armor, hp);
            e.TakeDamageEnemy(hit);
            Assert.Equal((expectedArmor, expectedHP), (e.currentArmor, e.currentHP));
        }
    }
}
