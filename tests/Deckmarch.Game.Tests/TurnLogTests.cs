/*
 * Plays short pieces of a fight and compares the turn log's lines with the exact sentences
 * expected. Health, armour and damage are set by hand first, so the numbers in those sentences are
 * known. Handing cards to the heroes sets a turn going, and the tests then run the host until the
 * wave is won or lost. The last test fills the log directly to check its limit.
 */
namespace Deckmarch.Game.Tests;

public class TurnLogTests
{
    private static List<string> Lines(GameHost host) => host.main.turnLog.lines.Select(l => l.text).ToList();

    [Fact]
    public void ACardSaysWhatItGaveItsTakerAndWhatTheShareGaveTheOthers()
    {
        var host = PartyHarness.Halted(("Skeleton", 2), ("Necromancer", 1));
        var main = host.main;
        Assert.Equal("World 1, Wave 1/3: 2 Skeletons, Necromancer", host.main.turnLog.lines[0].text);
        // At 20 the Ranger has room for the full 10, while the Paladin lacks a single point, so
        // one card shows both a full gain and a capped one.
        main.ranger.currentHP = 20;
        main.paladin.currentHP = main.paladin.baseHP - 1;

        Assert.True(main.ranger.HeroheroContactCard(PartyHarness.Card(host.scene, "Health", 10, 10)));
        Assert.True(main.mage.HeroheroContactCard(PartyHarness.Card(host.scene, "Damage", 2, 4)));

        // Only card and share lines are kept, which leaves out the wave line. Half of the damage
        // card's 4 is 2, told as 1 for each of the two others.
        Assert.Equal(
        [
            "Ranger took Health 10: +10 health",
            // The Paladin had one point to gain; the Mage, at full health, gains nothing and is not named.
            "Healer, half to the others: Paladin +1 health (full)",
            "Mage took Damage 4: +4 damage this turn",
            "Buffer, half to the others: Ranger +1 damage, Paladin +1 damage",
        ], host.main.turnLog.lines.Where(l => l.kind is ChronicleKind.Card or ChronicleKind.Share).Select(l => l.text));
    }

    [Fact]
    public void AFightIsToldBlowByBlowWithWhatArmourTookWhoFellAndTheWaveWon()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var main = host.main;
        var skeleton = main.enemyManager.enemyList[0];
        // Health 5 and armour 3 last exactly two blows: the first leaves 4 health, so the
        // Paladin's larger blow is logged as 4, the health it really took.
        skeleton.currentHP = 5;
        skeleton.currentArmor = 3;
        // Cards worth 0 let every hero take one without adding armour that would change the
        // numbers.
        foreach (var hero in main.party)
            Assert.True(hero.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 0, 0)));
        Assert.True(host.RunUntil(() => GlobalEventManager.OnNextLevel.fireCount > 0, 10f), "the wave was never won");

        var lines = Lines(host);
        Assert.Equal("World 1, Wave 1/3: Skeleton", lines[0]);
        Assert.Equal("Turn 1", lines[1]);
        // The Ranger's 4 breaks the 3 of armour and takes 1 of health; nothing else stands after the Paladin's 6.
        int blow = lines.IndexOf("Ranger hit Skeleton for 4 (armour took 3)");
        // IndexOf gives -1 for a missing line; anything above 1 also places the blow after the
        // wave and turn lines.
        Assert.True(blow > 1, string.Join("\n", lines));
        Assert.Equal("Paladin hit Skeleton for 4", lines[blow + 1]);
        Assert.Equal("Skeleton fell", lines[blow + 2]);
        Assert.Equal("World 1, Wave 1/3 won", lines[^1]);
        Assert.DoesNotContain(lines, l => l.StartsWith("Mage hit", StringComparison.Ordinal));
    }

    [Fact]
    public void TheEnemiesAnswerATurnAndALostWaveIsSaid()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var main = host.main;
        var skeleton = main.enemyManager.enemyList[0];
        // Enough health to outlast the Ranger's blow, and enough damage to fell the Ranger with
        // one answer.
        skeleton.currentHP = 1000;
        skeleton.baseDMG = 100;
        // With the other two down, the Ranger's card alone completes the party's turn and the
        // Ranger's fall loses the wave.
        PartyHarness.Fell(main.heroManager, main.paladin);
        PartyHarness.Fell(main.heroManager, main.mage);
        Assert.True(main.ranger.HeroheroContactCard(PartyHarness.Card(host.scene, "Armor", 0, 0)));
        Assert.True(host.RunUntil(() => GlobalEventManager.OnRestartLevel.fireCount > 0, 10f), "the wave was never lost");

        var lines = Lines(host);
        int answer = lines.FindIndex(l => l.StartsWith("Skeleton hit Ranger for ", StringComparison.Ordinal));
        Assert.True(answer > 0, string.Join("\n", lines));
        // The fall must come directly after the hit that caused it.
        Assert.Equal("Ranger fell", lines[answer + 1]);
        Assert.Equal("World 1, Wave 1/3 lost: the party fell", lines[^1]);
    }

    [Fact]
    public void TheLogKeepsTheNewestLines()
    {
        var host = PartyHarness.Create();
        var log = host.main.turnLog;
        for (int i = 0; i < TurnLog.Capacity + 5; i++) log.Add("line " + i, ChronicleKind.Turn);
        Assert.Equal(TurnLog.Capacity, log.lines.Count);
        Assert.Equal("line 5", log.lines[0].text);
        Assert.Equal("line " + (TurnLog.Capacity + 4), log.lines[^1].text);
    }
}
