using Deckmarch.Engine;
using System.Text.Json.Nodes;

namespace Deckmarch.Game.Tests;

/// <summary>The numbers "sim --vary" changes: found by path on the fixture's content, patched in memory, checked as content.</summary>
public sealed class ContentVaryTests
{
    // A path, its value, and what the loaded content then holds (or the one-line error it is refused with).
    [Theory]
    [InlineData("game-data.json:startingSpeed=0.5", "startingSpeed 0.5")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=6", "Skeleton 6 SkeletonArcher 4")]
    [InlineData("enemies.json:kinds.1.baseDMGEnemy=6", "Skeleton 3 SkeletonArcher 6")]
    [InlineData("heroes.json:heroes.Mage.baseHPHero=44", "Mage 44 Paladin 42")]
    [InlineData("cards.json:definitions.health_common.cardValue=7", "health_common 7")]
    [InlineData("waves.json:waves.1.enemies.0.count=3", "wave1 3 wave0 1")]
    [InlineData("enemies.json:kinds.Zombie.baseDMGEnemy=6", "error: --vary enemies.json:kinds.Zombie.baseDMGEnemy=6: enemies.json kinds has no element whose \"kind\" is \"Zombie\"")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMG=6", "error: --vary enemies.json:kinds.Skeleton.baseDMG=6: enemies.json kinds[0] has no field \"baseDMG\"")]
    [InlineData("enemies.json:kinds.9.baseDMGEnemy=6", "error: --vary enemies.json:kinds.9.baseDMGEnemy=6: enemies.json kinds has 5 elements, so no index 9")]
    [InlineData("waves.json:waves.first.enemies.0.count=3", "error: --vary waves.json:waves.first.enemies.0.count=3: the elements of waves.json waves are picked by index, not by a name like \"first\"")]
    [InlineData("enemies.json:kinds.Skeleton.sprite=3", "error: --vary enemies.json:kinds.Skeleton.sprite=3: is not a number, so it cannot be varied")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=-1", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy=-1: enemies.json: kind \"Skeleton\": field \"baseDMGEnemy\" must be at least 0, not -1")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=6.5", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy=6.5: enemies.json: kind \"Skeleton\": field \"baseDMGEnemy\" must be a whole number")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=lots", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy: \"lots\" is not a number")]
    [InlineData("nothing.json:a=1", "error: --vary nothing.json:a: the content has no file nothing.json")]
    [InlineData("../enemies.json:kinds.0.baseDMGEnemy=1", "error: --vary \"../enemies.json:kinds.0.baseDMGEnemy\": \"../enemies.json\" is not a content file such as enemies.json")]
    public void A_path_finds_its_number_or_is_refused_in_one_line(string vary, string expected)
    {
        using var temp = new TempFolder("vary");
        var dir = FixtureContent.Build(temp);
        string got;
        try
        {
            var variants = SimVariant.Build(dir, [vary]);
            Assert.Equal(2, variants.Count);
            Assert.Null(variants[0].texts);
            var c = GameContent.Load(dir, variants[1].texts);
            got = expected.Split(' ')[0] switch
            {
                "startingSpeed" => $"startingSpeed {c.gameData.startingSpeed}",
                "Skeleton" => $"Skeleton {c.enemies.kinds["Skeleton"].data.baseDMGEnemy} SkeletonArcher {c.enemies.kinds["SkeletonArcher"].data.baseDMGEnemy}",
                "Mage" => $"Mage {c.heroes[HeroType.Mage].baseHPHero} Paladin {c.heroes[HeroType.Paladin].baseHPHero}",
                "health_common" => $"health_common {c.cards.definitions["health_common"].cardValue}",
                "wave1" => $"wave1 {c.waves.waves[1].enemies[0].count} wave0 {c.waves.waves[0].enemies[0].count}",
                _ => "loaded",
            };
        }
        catch (ContentException ex)
        {
            got = "error: " + ex.Message;
        }
        Assert.Equal(expected, got);
        // The folder itself is never written.
        Assert.Equal(File.ReadAllText(Path.Combine(FixtureContent.Numbers, "enemies.json")), File.ReadAllText(Path.Combine(dir, "enemies.json")));
    }

    [Fact]
    public void A_name_that_two_elements_carry_is_refused_and_an_index_still_picks_either()
    {
        var patch = ContentPatch.Parse("cards.json:definitions.twin.cardValue");
        const string text = """
            {
              // two definitions under one id
              "definitions": [ { "id": "twin", "cardValue": 1 }, { "id": "twin", "cardValue": 2 } ]
            }
            """;
        var ex = Assert.Throws<ContentException>(() => patch.Apply(text, 5));
        Assert.Equal("cards.json:definitions.twin.cardValue: cards.json definitions has 2 elements whose \"id\" is \"twin\" (indices 0, 1); pick one by its index", ex.Message);
        var patched = JsonNode.Parse(ContentPatch.Parse("cards.json:definitions.1.cardValue").Apply(text, 5))!;
        Assert.Equal(1, patched["definitions"]![0]!["cardValue"]!.GetValue<int>());
        Assert.Equal(5, patched["definitions"]![1]!["cardValue"]!.GetValue<int>());
    }

    [Fact]
    public void Several_varies_add_their_values_side_by_side_after_the_unchanged_content()
    {
        using var temp = new TempFolder("vary");
        var dir = FixtureContent.Build(temp);
        var variants = SimVariant.Build(dir, ["enemies.json:kinds.Skeleton.baseDMGEnemy=6,8", "heroes.json:heroes.Mage.baseHPHero=40", "waves.json:waves.1.enemies.0.count=3"]);

        Assert.Equal(["base", "Skeleton.baseDMGEnemy=6", "Skeleton.baseDMGEnemy=8", "Mage.baseHPHero=40", "waves.1.enemies.0.count=3"], variants.Select(v => v.label));
        // One number changed each: the Mage's variant keeps the Skeleton's own damage.
        var mage = GameContent.Load(dir, variants[3].texts);
        Assert.Equal(3, mage.enemies.kinds["Skeleton"].data.baseDMGEnemy);
        Assert.Equal(40, mage.heroes[HeroType.Mage].baseHPHero);
        Assert.Equal(8, GameContent.Load(dir, variants[2].texts).enemies.kinds["Skeleton"].data.baseDMGEnemy);
    }

    [Fact]
    public void A_stuck_moment_of_a_variant_keeps_the_variants_files_beside_its_replay()
    {
        using var temp = new TempFolder("vary");
        var dir = FixtureContent.Build(temp);
        var variant = SimVariant.Build(dir, ["enemies.json:kinds.Skeleton.baseDMGEnemy=9"])[1];
        var stuck = temp.File("stuck");

        // A wave with no turn to spare is stuck at its first turn, and lost.
        var r = SimRunner.Run(new SimOptions { waves = 1, seed = 3, contentDirectory = dir, contentTexts = variant.texts, stuckDirectory = stuck, maxTurns = 0 });

        Assert.Equal(1, r.stuck);
        var kept = Directory.GetDirectories(stuck).First();
        Assert.EndsWith("-content", kept);
        Assert.Equal(variant.texts!["enemies.json"], File.ReadAllText(Path.Combine(kept, "enemies.json")));
        Assert.Equal(9, GameContent.Load(dir, new Dictionary<string, string> { ["enemies.json"] = File.ReadAllText(Path.Combine(kept, "enemies.json")) }).enemies.kinds["Skeleton"].data.baseDMGEnemy);
        // Laid over the content folder, they give the fingerprint its replay was recorded on.
        var over = temp.File("over");
        foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(over, Path.GetRelativePath(dir, d)));
        foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(over, Path.GetRelativePath(dir, f)));
        foreach (var f in Directory.GetFiles(kept)) File.Copy(f, Path.Combine(over, Path.GetFileName(f)), overwrite: true);
        var script = File.ReadAllLines(Directory.GetFiles(stuck, "*.script").Single());
        Assert.Contains($"#! content {ContentHash.Of(over)}", script);
        Assert.NotEqual(ContentHash.Of(dir), ContentHash.Of(over));
    }
}
