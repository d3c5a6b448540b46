/*
 * Checks the marker over an enemy that tells the player which hero it will strike and for how
 * much. The tests build a game with PartyHarness.Halted, tick once so the markers are brought up
 * to date, then change the game's state directly and tick again before reading. The target follows
 * from the enemy's place in enemyList: the first strikes the Ranger, the second the Paladin, the
 * third the Mage. Without the tick after a change, the assertions would read the previous state.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class EnemyIntentTests
{
    private static IntentMarker? Marker(GameHost host, Enemy enemy) => host.main.enemyIntent.MarkerOf(enemy);

    /// <summary>
    /// A null result means the marker is up but shows a question mark; a missing or hidden marker
    /// fails here instead of being returned as null.
    /// </summary>
    private static HeroType? Shown(GameHost host, Enemy enemy)
    {
        var marker = Marker(host, enemy);
        Assert.NotNull(marker);
        Assert.True(marker.shown);
        return marker.target;
    }

    [Fact]
    public void EachEnemyShowsTheHeroItsPlaceStrikesOnlyWhileCardsMayBeGiven()
    {
        var host = PartyHarness.Halted(("Skeleton", 2));
        var main = host.main;
        var enemies = main.enemyManager.enemyList;
        host.Tick();

        // The first stands on the right, facing the Mage, yet strikes the Ranger.
        Assert.True(enemies[0].transform.position.X > 1);
        Assert.Equal(HeroType.Ranger, Shown(host, enemies[0]));
        Assert.Equal(HeroType.Paladin, Shown(host, enemies[1]));
        // The portraits are indexed by the number of the HeroType, so their order must match the
        // enum's.
        Assert.Same(main.enemyIntent.portraits[(int)HeroType.Ranger], Marker(host, enemies[0])!.figure.sprite);

        // Once the whole party has been given a card, the next tick hides the markers; they return
        // when cardPhaseOpen is true again, awaited for at most 10 seconds.
        foreach (var hero in main.party)
            hero.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 0, 0));
        host.Tick();
        Assert.False(Marker(host, enemies[0])!.shown);
        Assert.False(Marker(host, enemies[1])!.shown);

        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen, 10f));
        host.Tick();
        Assert.True(Marker(host, enemies[0])!.shown);
    }

    [Fact]
    public void TheMarkerShowsTheEnemysRawDamageAsItStands()
    {
        var host = PartyHarness.Halted(("Skeleton", 2));
        var enemies = host.main.enemyManager.enemyList;
        host.Tick();
        var first = Marker(host, enemies[0])!;
        Assert.Equal(enemies[0].baseDMG.ToString(), first.damage.text);
        Assert.True(first.damage.gameObject.activeInHierarchy);

        // The fields are written directly, with no call to announce it, so the new numbers can
        // only appear if the tick reads baseDMG afresh.
        enemies[0].baseDMG = 13;
        enemies[1].baseDMG = 2;
        host.Tick();
        Assert.Equal("13", first.damage.text);
        Assert.Equal("2", Marker(host, enemies[1])!.damage.text);

        // A question mark shows the damage too.
        PartyHarness.Fell(host.main.heroManager, host.main.ranger);
        host.Tick();
        Assert.Null(Shown(host, enemies[0]));
        Assert.Equal("13", first.damage.text);
    }

    [Fact]
    public void FallenHeroTurnsItsEnemysMarkerIntoAQuestionMarkAtOnce()
    {
        var host = PartyHarness.Halted(("Skeleton", 3));
        var main = host.main;
        var enemies = main.enemyManager.enemyList;
        host.Tick();
        Assert.Equal(HeroType.Mage, Shown(host, enemies[2]));

        PartyHarness.Fell(main.heroManager, main.mage);
        host.Tick();
        Assert.Null(Shown(host, enemies[2]));
        Assert.True(Marker(host, enemies[2])!.question.gameObject.activeSelf);
        Assert.False(Marker(host, enemies[2])!.figure.gameObject.activeSelf);
        Assert.Equal(HeroType.Ranger, Shown(host, enemies[0]));

        // Healed back above nothing, the Mage is its target again, as the answer would have it.
        main.mage.currentHP = 5;
        host.Tick();
        Assert.Equal(HeroType.Mage, Shown(host, enemies[2]));
    }

    [Fact]
    public void MarkersFollowTheRosterAsItStands()
    {
        var host = PartyHarness.Halted(("Skeleton", 4));
        var main = host.main;
        var enemies = main.enemyManager.enemyList;
        host.Tick();
        // Three of the four skeletons hold places; the fourth waits in spawnedEnemies and has no
        // marker until it joins the roster.
        var waiting = main.waveManager.spawnedEnemies[0];
        Assert.Null(Marker(host, waiting));

        // The first falls: the others move up a place, and so do the heroes they strike.
        var second = enemies[1];
        enemies[0].currentHP = 0;
        host.Tick();
        Assert.False(Marker(host, enemies[0])!.shown);
        main.enemyManager.RemoveEnemy(enemies[0]);
        // The list shifts only after RemoveDelay, so the run goes 0.05 s beyond it. The waiting
        // skeleton then fills index 2 and takes the Mage as its target.
        host.RunSeconds(EnemyManager.RemoveDelay + 0.05f);
        Assert.Same(second, enemies[0]);
        Assert.Equal(HeroType.Ranger, Shown(host, enemies[0]));
        Assert.Same(waiting, enemies[2]);
        Assert.Equal(HeroType.Mage, Shown(host, waiting));

        // A fourth in the roster has no hero of its own place.
        main.enemyManager.AddEnemy(host.scene.Instantiate(main.enemyTemplates["Skeleton"], waiting.transform.position, System.Numerics.Quaternion.Identity).GetComponent<Enemy>()!);
        host.RunFrames(2);
        Assert.Null(Shown(host, enemies[3]));
    }
}
