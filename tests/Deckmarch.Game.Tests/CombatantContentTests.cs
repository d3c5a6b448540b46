/*
 * Checks that the shipped heroes, enemies and waves load with the expected shape, and that broken
 * numbers, names or sprites in those three files raise a ContentException naming the file, the
 * entry and the field. The shipped test reads the real content folder, while the broken cases go
 * through LoadWith, which copies the fixture's three files into a temporary folder and edits one
 * on the way. The three loaders then run there in order, since waves are read against the enemies
 * already loaded.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class CombatantContentTests
{
    private static readonly string Shipped = GameContent.DefaultDirectory();

    [Fact]
    public void ShippedHeroesEnemiesAndWavesLoad()
    {
        var content = GameContent.Load(Shipped);
        Assert.Equal(3, content.heroes.heroes.Count);
        Assert.Equal(EnemyContent.KindNames.Length, content.enemies.kinds.Count);
        var waves = content.waves.waves;
        Assert.True(waves.Count >= 29);
        // Assert.Single fails unless the first wave holds exactly one entry, then hands that entry
        // over for the comparison.
        Assert.Equal(new WaveDefinition.Entry("Skeleton", 1), Assert.Single(waves[0].enemies));
        // A Punch enemy must have no projectile and each other type must have one, so a kind that
        // breaks the rule in either direction fails here.
        foreach (var kind in content.enemies.kinds.Values)
            Assert.Equal(kind.enemyType != EnemyType.Punch, kind.projectile != null);
    }

    /// <summary>
    /// The count rows cover separate rules: -2 is refused at the entry itself, 0 leaves the wave
    /// without an enemy, and 5 is more than a wave may hold.
    /// </summary>
    [Theory]
    [InlineData("heroes.json", "{ \"typeHero\": \"Mage\", \"baseHPHero\": 30, \"baseArmorHero\": 0, \"baseDMGHero\": 3 }", "{ \"typeHero\": \"Paladin\", \"baseHPHero\": 30, \"baseArmorHero\": 0, \"baseDMGHero\": 3 }", "repeats Paladin")]
    [InlineData("heroes.json", "\"baseArmorHero\": 2, ", "", "hero Ranger: field \"baseArmorHero\" is missing")]
    [InlineData("heroes.json", "\"baseHPHero\": 30", "\"baseHPHero\": 0", "hero Mage: field \"baseHPHero\" must be at least 1")]
    [InlineData("enemies.json", "\"baseHPEnemy\": 10", "\"baseHPEnemy\": 0", "kind \"Skeleton\": field \"baseHPEnemy\" must be at least 1")]
    [InlineData("enemies.json", "\"kind\": \"SkeletonMage\"", "\"kind\": \"Zombie\"", "field \"kind\" names \"Zombie\", which is not an enemy kind")]
    [InlineData("enemies.json", "\"baseDMGEnemy\": 3, ", "", "kind \"Skeleton\": field \"baseDMGEnemy\" is missing")]
    [InlineData("enemies.json", "\"sprite\": \"enemy_skeleton_archer\"", "\"sprite\": \"enemy_zombie\"", "kind \"SkeletonArcher\": field \"sprite\" names sprite \"enemy_zombie\", which does not exist")]
    [InlineData("enemies.json", ", \"projectile\": \"knife\"", "", "kind \"Necromancer\": field \"projectile\" is missing")]
    [InlineData("enemies.json", "\"enemyType\": \"Punch\", \"baseHPEnemy\": 10", "\"enemyType\": \"Kick\", \"baseHPEnemy\": 10", "kind \"Skeleton\": field \"enemyType\" must be one of")]
    [InlineData("waves.json", "{ \"kind\": \"Skeleton\", \"count\": 2 }", "{ \"kind\": \"Zombie\", \"count\": 2 }", "wave 1: enemies[0]: field \"kind\" names \"Zombie\"")]
    [InlineData("waves.json", "{ \"kind\": \"Skeleton\", \"count\": 2 }", "{ \"kind\": \"Skeleton\", \"count\": -2 }", "wave 1: enemies[0]: field \"count\" must not be negative")]
    [InlineData("waves.json", "{ \"kind\": \"Skeleton\", \"count\": 2 }", "{ \"kind\": \"Skeleton\" }", "wave 1: enemies[0]: field \"count\" is missing")]
    [InlineData("waves.json", "{ \"kind\": \"Skeleton\", \"count\": 2 }", "{ \"kind\": \"Skeleton\", \"count\": 0 }", "wave 1: field \"enemies\" must hold at least one enemy")]
    [InlineData("waves.json", "{ \"kind\": \"Skeleton\", \"count\": 2 }", "{ \"kind\": \"Skeleton\", \"count\": 5 }", "wave 1: field \"enemies\" holds 5 enemies")]
    public void BrokenContentNamesTheFileTheEntryAndTheField(string file, string find, string replace, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => LoadWith(file, text =>
        {
            // If the fixture no longer holds the text, this assertion's own exception leaves the
            // lambda, and Assert.Throws fails because it is not a ContentException. A row
            // therefore cannot pass on an edit that changed nothing.
            Assert.Contains(find, text);
            return FixtureContent.ReplaceFirst(text, find, replace);
        }));
        Assert.StartsWith(file + ": ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void AWaveListOfOneWaveIsRefused()
    {
        var ex = Assert.Throws<ContentException>(() => LoadWith("waves.json", _ =>
            "{ \"waves\": [ { \"enemies\": [{ \"kind\": \"Skeleton\", \"count\": 1 }] } ] }"));
        Assert.Equal("waves.json: field \"waves\" must hold at least two waves, not 1", ex.Message);
    }

    // The broken cases edit numbers, so they start from the fixture's, which tuning never moves.
    private static void LoadWith(string file, Func<string, string> edit)
    {
        using var temp = new TempFolder("deckmarch-content");
        var dir = temp.path;
        foreach (var name in new[] { HeroContent.FileName, EnemyContent.FileName, WaveContent.FileName })
        {
            var text = File.ReadAllText(Path.Combine(FixtureContent.Numbers, name));
            // Only the named file is edited; the other two are copied as they are, so the error
            // must come from the edit.
            File.WriteAllText(Path.Combine(dir, name), name == file ? edit(text) : text);
        }
        HeroContent.Load(dir);
        var enemies = EnemyContent.Load(dir, TestCards.sprites);
        WaveContent.Load(dir, enemies);
    }
}
