/*
 * Sets up a halted fight, wounds one hero and compares the heroes, enemies, waiting enemies and
 * wave in StateDump.Build's JSON with the live objects. It then sends the same host through
 * StateDump.Write and parses the file, which shows that the dump also survives being written as
 * text.
 */
using System.Text.Json.Nodes;

namespace Deckmarch.Game.Tests;

public class StateDumpCombatantsTests
{
    [Fact]
    public void DumpListsTheHeroesTheRosterAndTheWaitingEnemiesAndWritesAsJson()
    {
        // Four enemies are asked for, one archer and three skeletons: three stand in "enemies" and
        // the fourth is left in "waiting".
        var host = PartyHarness.Halted(("SkeletonArcher", 1), ("Skeleton", 3));
        // The wound sets current health apart from base health, so a dump that swapped the two
        // would be caught.
        host.main.ranger.TakeDamageHero(5);
        var dump = StateDump.Build(host);

        var heroes = dump["heroes"]!.AsArray();
        Assert.Equal(new[] { "Paladin", "Ranger", "Mage" }, heroes.Select(h => h!["type"]!.GetValue<string>()));
        var ranger = heroes[1]!;
        Assert.Equal(host.main.ranger.currentHP, ranger["currentHP"]!.GetValue<int>());
        Assert.Equal(host.main.ranger.baseHP, ranger["baseHP"]!.GetValue<int>());
        Assert.Equal(0, ranger["currentArmor"]!.GetValue<int>());
        Assert.False(ranger["heroDeath"]!.GetValue<bool>());
        Assert.True(ranger["active"]!.GetValue<bool>());

        var enemies = dump["enemies"]!.AsArray();
        Assert.Equal(new[] { "SkeletonArcher", "Skeleton", "Skeleton" }, enemies.Select(e => e!["kind"]!.GetValue<string>()));
        var waiting = Assert.Single(dump["waiting"]!.AsArray())!;
        Assert.Equal("Skeleton", waiting["kind"]!.GetValue<string>());
        Assert.Equal(host.main.waveManager.spawnedEnemies[0].currentHP, waiting["currentHP"]!.GetValue<int>());

        Assert.Equal("Wave 1", dump["wave"]!["waveText"]!.GetValue<string>());
        Assert.Equal(2, dump["wave"]!["waveCount"]!.GetValue<int>());

        using var dir = new TempFolder("deckmarch-dump");
        var path = dir.File("state.json");
        StateDump.Write(host, path);
        Assert.Equal(0, JsonNode.Parse(File.ReadAllText(path))!["prefs"]!["CAUNT_WAVE"]!.GetValue<int>());
    }
}
