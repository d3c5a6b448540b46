using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>What the sim counts per hero and per enemy kind: the fight's hooks, and the tally over real runs.</summary>
public sealed class SimTallyTests
{
    private static string Name(Component c) => c is Hero h ? h.heroType.ToString() : c.GetType().Name;

    [Fact]
    public void The_watcher_hears_what_each_blow_took_off_armour_and_health_the_kills_the_cards_and_the_shares()
    {
        var host = PartyHarness.Halted(("SkeletonWarrior", 1));
        var heard = new List<string>();
        var moments = FightMoments.Of(host.scene);
        moments.struck += (by, target, armour, health) => heard.Add($"{Name(by)} hits {Name(target)}: {armour}+{health}");
        moments.cardTaken += (hero, card, value) => heard.Add($"{Name(hero)} takes {card} {value}");
        moments.shared += (hero, points) => heard.Add($"{Name(hero)} shares {points}");
        var main = host.main;
        var enemy = main.enemyManager.enemyList[0];

        using (host.Enter())
        {
            // Armour first, then health; a blow past the last point takes only what was there.
            main.paladin.currentArmor = 4;
            enemy.baseDMG = 6;
            enemy.AttackEnemy(main.paladin);
            main.mage.currentArmor = 0;
            main.mage.currentHP = 3;
            enemy.AttackEnemy(main.mage);
            enemy.currentArmor = 1;
            enemy.currentHP = 10;
            main.paladin.baseDMG = 6;
            main.paladin.AttackHero(enemy);
            main.paladin.baseDMG = 20;
            main.paladin.AttackHero(enemy);
            // A blow on a hero already down fells nobody.
            enemy.AttackEnemy(main.mage);
            // The Ranger's health card gives the two others half its value each; once the Mage is down, the
            // Paladin's armour card gives only the Ranger half.
            main.mage.currentHP = 30;
            Assert.True(main.ranger.HeroheroContactCard(PartyHarness.Card(host.scene, Hero.CardHealth, 10, 10)));
            main.mage.gameObject.SetActive(false);
            Assert.True(main.paladin.HeroheroContactCard(PartyHarness.Card(host.scene, Hero.CardArmor, 6, 6)));
        }

        Assert.Equal([
            "SkeletonWarrior hits Paladin: 4+2",
            "SkeletonWarrior hits Mage: 0+3",
            "Paladin hits SkeletonWarrior: 1+5",
            "Paladin hits SkeletonWarrior: 0+5",
            "SkeletonWarrior hits Mage: 0+0",
            "Ranger shares 10",
            "Ranger takes Health 10",
            "Paladin shares 3",
            "Paladin takes Armor 6",
        ], heard);
    }

    [Fact]
    public void The_tally_puts_each_blow_card_and_share_in_its_heroes_and_kinds_rates_when_the_run_ends()
    {
        var host = PartyHarness.Halted(("SkeletonArcher", 1), ("Skeleton", 1));
        var main = host.main;
        var archer = main.enemyManager.enemyList[0];
        var skeleton = main.enemyManager.enemyList[1];
        var r = new SimResult();
        var tally = new SimTally(r);
        tally.RunStarted(seed: 9, startWave: 4);
        tally.WaveStarted(4, main.waveManager.waves[0]);
        // A blow that takes the last health kills; one that leaves some, or takes none, does not.
        tally.Struck(archer, main.paladin, armour: 3, health: 2);
        main.mage.currentHP = 0;
        tally.Struck(archer, main.mage, armour: 0, health: 7);
        main.ranger.currentHP = 0;
        tally.Struck(skeleton, main.ranger, armour: 1, health: 0);
        skeleton.currentHP = 0;
        tally.Struck(main.ranger, skeleton, armour: 0, health: 4);
        tally.CardTaken(main.mage, Hero.CardDamage, 4);
        tally.CardTaken(main.paladin, Hero.CardArmor, 6);
        tally.CardTaken(main.paladin, Hero.CardHealth, 10);
        tally.Shared(main.paladin, 6);
        tally.WaveEnded(won: false);
        tally.RunEnded(SimRunEnd.Lost);

        var (paladin, ranger, mage) = (r.heroes[0], r.heroes[1], r.heroes[2]);
        Assert.Equal((5.0, 3.0, 0.0, 1.0, 1.0, 6.0), (paladin.taken.amount, paladin.armour.amount, paladin.damageCards.amount, paladin.armorCards.amount, paladin.healthCards.amount, paladin.shared.amount));
        Assert.Equal((7.0, 0.0, 1.0, 0L, 1L), (mage.taken.amount, mage.armour.amount, mage.damageCards.amount, paladin.deaths, mage.deaths));
        Assert.Equal((4.0, 1.0, 1.0), (ranger.dealt.amount, ranger.taken.amount, ranger.armour.amount));
        // The Mage fell first in a lost wave; one try in the run.
        Assert.Equal((1L, 0L, 1), (mage.fellFirst, paladin.fellFirst, r.wavesLostByFall));
        Assert.Equal(1.0, mage.taken.per);
        Assert.Equal((1L, 12.0, 1.0, 0.0), (r.enemies["SkeletonArcher"].met, r.enemies["SkeletonArcher"].dealt.amount, r.enemies["SkeletonArcher"].killingBlows.amount, r.enemies["SkeletonArcher"].deaths.amount));
        Assert.Equal((1L, 1.0, 0.0, 1.0), (r.enemies["Skeleton"].met, r.enemies["Skeleton"].dealt.amount, r.enemies["Skeleton"].killingBlows.amount, r.enemies["Skeleton"].deaths.amount));
        Assert.Equal([new SimRun(9, 4, 4, SimRunEnd.Lost)], r.runLog);
        Assert.Equal(1, r.runsEnded);
    }

    [Fact]
    public void The_tally_of_real_runs_adds_up_run_by_run_and_blow_by_blow()
    {
        var r = SimRunner.Run(new SimOptions { waves = 60, seed = 4, policy = SimPolicy.Careless });
        var content = GameContent.Load(GameContent.DefaultDirectory());

        // Every run is kept with its end; the lost ones end where the table's losses are.
        Assert.Equal(r.runs, r.runLog.Count);
        Assert.Equal(r.runsEnded, r.runLog.Count(run => run.end != SimRunEnd.Unfinished));
        Assert.Equal(r.runsCleared, r.runLog.Count(run => run.end == SimRunEnd.Cleared));
        for (int i = 0; i < r.waves.Count; i++)
            Assert.Equal(r.waves[i].losses, r.runLog.Count(run => run.end == SimRunEnd.Lost && run.lastWave == i));
        Assert.All(r.runLog, run => Assert.Equal(0, run.startWave));
        Assert.True(r.lost > 3, $"too few losses to tell: {r.lost}");

        // What the heroes took, the enemies dealt; each lost run felled all three, one of them first.
        Assert.Equal(r.heroes.Sum(h => h.taken.amount), r.enemies.Values.Sum(e => e.dealt.amount));
        Assert.True(r.heroes.All(h => h.armour.amount <= h.taken.amount && h.armour.amount > 0));
        Assert.Equal(r.lost, r.wavesLostByFall);
        Assert.Equal(r.wavesLostByFall, r.heroes.Sum(h => h.fellFirst));
        int lostRuns = r.runLog.Count(run => run.end == SimRunEnd.Lost);
        Assert.All(r.heroes, h => Assert.InRange(h.deaths, lostRuns, r.runsEnded));
        Assert.True(r.enemies.Values.Sum(e => e.killingBlows.amount) >= r.heroes.Sum(h => h.deaths));
        Assert.All(r.heroes, h => Assert.Equal(r.runLog.Count, h.dealt.runs));
        Assert.True(r.heroes.All(h => h.dealt.amount > 0 && h.damageCards.amount + h.armorCards.amount + h.healthCards.amount > 0));
        // Only the sharer of a kind shares: the Mage damage, the Paladin armour, the Ranger health, and each took some.
        Assert.All(r.heroes, h => Assert.True(h.shared.amount > 0));

        // Every enemy of every wave tried was met.
        var met = new Dictionary<string, long>();
        for (int i = 0; i < r.waves.Count; i++)
            foreach (var e in content.waves.waves[i].enemies)
                met[e.kind] = met.GetValueOrDefault(e.kind) + (long)e.count * r.waves[i].tries;
        Assert.Equal(met.Where(m => m.Value > 0).OrderBy(m => m.Key, StringComparer.Ordinal), r.enemies.Select(e => KeyValuePair.Create(e.Key, e.Value.met)));
        Assert.True(r.enemies.Values.All(e => e.deaths.amount <= e.met));
    }

    [Fact]
    public void A_runs_seed_and_start_play_that_run_again()
    {
        var first = SimRunner.Run(new SimOptions { waves = 40, seed = 11, startWave = 3 });
        var ended = first.runLog.Where(run => run.end == SimRunEnd.Lost).Skip(1).First();

        var again = SimRunner.Run(new SimOptions { waves = ended.lastWave - ended.startWave + 1, seed = ended.seed, startWave = ended.startWave });

        Assert.Equal(new SimRun(ended.seed, ended.startWave, ended.lastWave, SimRunEnd.Lost), again.runLog[0]);
    }
}
