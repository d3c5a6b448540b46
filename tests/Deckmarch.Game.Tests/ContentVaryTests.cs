/*
 * Checks how "--vary" arguments become variants of the content, mostly on a fixture folder that a
 * test builds for itself. SimVariant.Build returns the unchanged base first and then one variant
 * for each value or grid cell, each holding the texts of its changed files. GameContent.Load lays
 * those texts over the folder, and the tests read the numbers back from what it loads.
 * ContentPatch, which finds one number by its path, is also called directly for an ambiguous name.
 * The last test follows a variant through a stuck run to the files kept beside its replay.
 */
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
    [InlineData("enemies.json:kinds.Skeleton.sprite=3", "error: --vary enemies.json:kinds.Skeleton.sprite=3: enemies.json kinds[0].sprite is text (\"enemy_skeleton\"), not a number, so it cannot be varied")]
    [InlineData("enemies.json:kinds.SkeletonMage=3", "error: --vary enemies.json:kinds.SkeletonMage=3: enemies.json kinds[2] is an object, not a number; its numbers are baseHPEnemy, baseArmorEnemy, baseDMGEnemy, so it cannot be varied")]
    [InlineData("enemies.json:kinds=3", "error: --vary enemies.json:kinds=3: enemies.json kinds is a list of 5 elements, not a number; pick one by its index or its \"kind\", so it cannot be varied")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=NaN", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy: \"NaN\" is not a number")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=Infinity", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy: \"Infinity\" is not a number")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=-Infinity", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy: \"-Infinity\" is not a number")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=1e400", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy: \"1e400\" is not a number")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=4:NaN", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy: \"NaN\" (in range \"4:NaN\") is not a number")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=8:4", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy: range \"8:4\" runs downwards; write its lower end first")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=4:8:0", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy: range \"4:8:0\" needs a step above 0")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=4:8:-1", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy: range \"4:8:-1\" needs a step above 0")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=0:1000", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy: range \"0:1000\" gives 1001 values; at most 100 in one list")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=1:2:3:4", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy: range \"1:2:3:4\" is not LOW:HIGH or LOW:HIGH:STEP")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=6 & kinds.Skeleton.baseDMGEnemy=7", "error: --vary Skeleton.baseDMGEnemy=6 & Skeleton.baseDMGEnemy=7: changes enemies.json kinds[0].baseDMGEnemy twice")]
    [InlineData("kinds.Skeleton.baseDMGEnemy=6", "error: --vary \"kinds.Skeleton.baseDMGEnemy=6\" names no file: write FILE:KEY.KEY=V (a later part after \" & \" may leave the file out)")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=6 &", "error: --vary \"enemies.json:kinds.Skeleton.baseDMGEnemy=6 &\" has an empty part; join the numbers changed at once with \" & \"")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=6,7 & heroes.json:heroes.Mage.baseHPHero=1,2,3", "error: --vary \"enemies.json:kinds.Skeleton.baseDMGEnemy=6,7 & heroes.json:heroes.Mage.baseHPHero=1,2,3\": its parts list 2 and 3 values; numbers changed at once take one value each, or lists of one length (their values go together in order)")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=6 & heroes.json:heroes.Mage.baseHPHero=0", "error: --vary \"enemies.json:kinds.Skeleton.baseDMGEnemy=6 & heroes.json:heroes.Mage.baseHPHero=0\": heroes.json: hero Mage: field \"baseHPHero\" must be at least 1, not 0")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=-1", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy=-1: enemies.json: kind \"Skeleton\": field \"baseDMGEnemy\" must be at least 0, not -1")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=6.5", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy=6.5: enemies.json: kind \"Skeleton\": field \"baseDMGEnemy\" must be a whole number")]
    [InlineData("enemies.json:kinds.Skeleton.baseDMGEnemy=lots", "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy: \"lots\" is not a number")]
    [InlineData("nothing.json:a=1", "error: --vary nothing.json:a: the content has no file nothing.json")]
    [InlineData("../enemies.json:kinds.0.baseDMGEnemy=1", "error: --vary \"../enemies.json:kinds.0.baseDMGEnemy\": \"../enemies.json\" is not a content file such as enemies.json")]
    public void A_path_finds_its_number_or_is_refused_in_one_line(string vary, string expected)
    {
        // Each row runs through one path: build, load, then describe the result as text in the
        // same form as the expected string. A refusal is described as text too, so a row that
        // should fail but loads, or the reverse, shows up as a plain difference.
        using var temp = new TempFolder("vary");
        var dir = FixtureContent.Build(temp);
        string got;
        try
        {
            // Build and Load both stand inside the try, so the row passes whichever of them
            // refuses the number.
            var variants = SimVariant.Build(dir, [vary]);
            // Base and one variant. A row that should load must name a value other than the
            // fixture's own, because a repeat of base is left out.
            Assert.Equal(2, variants.Count);
            // Base carries no texts at all, which means the folder is played as it stands.
            Assert.Null(variants[0].texts);
            var c = GameContent.Load(dir, variants[1].texts);
            // The first word of the expected text picks what is read back. Most rows also read a
            // neighbour: "Skeleton 6 SkeletonArcher 4" shows that the archer kept its 4, and
            // picking index 1 gives "Skeleton 3 SkeletonArcher 6". A row that expects an error but
            // loads ends as "loaded" and fails the comparison.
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
            // The "error: " in front is added here to mark a refusal and is not part of the
            // exception's message.
            got = "error: " + ex.Message;
        }
        Assert.Equal(expected, got);
        // The folder itself is never written.
        Assert.Equal(File.ReadAllText(Path.Combine(FixtureContent.Numbers, "enemies.json")), File.ReadAllText(Path.Combine(dir, "enemies.json")));
    }

    /// <summary>
    /// Calls ContentPatch without SimVariant, so the message starts with the path and has no
    /// "--vary" in front.
    /// </summary>
    [Fact]
    public void A_name_that_two_elements_carry_is_refused_and_an_index_still_picks_either()
    {
        // The patch is only the path. The new value is handed to Apply, so one parsed path can
        // serve many values.
        var patch = ContentPatch.Parse("cards.json:definitions.twin.cardValue");
        // The comment in the text is part of the test: a patch has to read content files that
        // contain comments.
        const string text = """
            {
              // two definitions under one id
              "definitions": [ { "id": "twin", "cardValue": 1 }, { "id": "twin", "cardValue": 2 } ]
            }
            """;
        // Two matches are refused rather than the first one taken, and the message lists both
        // indices, which are what the user must write instead.
        var ex = Assert.Throws<ContentException>(() => patch.Apply(text, 5));
        Assert.Equal("cards.json:definitions.twin.cardValue: cards.json definitions has 2 elements whose \"id\" is \"twin\" (indices 0, 1); pick one by its index", ex.Message);
        // Parsed with the default options, which throw on comments, so the patched text must have
        // lost the one it had.
        var patched = JsonNode.Parse(ContentPatch.Parse("cards.json:definitions.1.cardValue").Apply(text, 5))!;
        // Indices count from 0: index 1 changes the second twin to 5 and leaves the first at 1.
        Assert.Equal(1, patched["definitions"]![0]!["cardValue"]!.GetValue<int>());
        Assert.Equal(5, patched["definitions"]![1]!["cardValue"]!.GetValue<int>());
    }

    /// <summary>
    /// Without a grid the varies are not combined: lists of 2, 1 and 1 values give 4 variants, and
    /// base makes 5.
    /// </summary>
    [Fact]
    public void Several_varies_add_their_values_side_by_side_after_the_unchanged_content()
    {
        using var temp = new TempFolder("vary");
        var dir = FixtureContent.Build(temp);
        var variants = SimVariant.Build(dir, ["enemies.json:kinds.Skeleton.baseDMGEnemy=6,8", "heroes.json:heroes.Mage.baseHPHero=40", "waves.json:waves.1.enemies.0.count=3"]);

        // Variants follow the order of the arguments and then of the values. An element picked by
        // name loses its list in the label ("Skeleton.baseDMGEnemy"), while one picked by index
        // keeps it ("waves.1"), as a bare number would say little.
        Assert.Equal(["base", "Skeleton.baseDMGEnemy=6", "Skeleton.baseDMGEnemy=8", "Mage.baseHPHero=40", "waves.1.enemies.0.count=3"], variants.Select(v => v.label));
        // One number changed each: the Mage's variant keeps the Skeleton's own damage.
        var mage = GameContent.Load(dir, variants[3].texts);
        // 3 is the fixture's own damage. A 6 or 8 here would mean that an earlier vary had leaked
        // into this variant.
        Assert.Equal(3, mage.enemies.kinds["Skeleton"].data.baseDMGEnemy);
        Assert.Equal(40, mage.heroes[HeroType.Mage].baseHPHero);
        // Index 2 is the second value of the first list, since base takes index 0.
        Assert.Equal(8, GameContent.Load(dir, variants[2].texts).enemies.kinds["Skeleton"].data.baseDMGEnemy);
    }

    // Varies, whether as a grid, and the labels of the variants they make after base, or the notes of those left out.
    [Theory]
    [InlineData(new[] { "enemies.json:kinds.Skeleton.baseDMGEnemy=4:8:2" }, false, "Skeleton.baseDMGEnemy=4|Skeleton.baseDMGEnemy=6|Skeleton.baseDMGEnemy=8", "")]
    [InlineData(new[] { "enemies.json:kinds.Skeleton.baseDMGEnemy=1,4:5,9" }, false, "Skeleton.baseDMGEnemy=1|Skeleton.baseDMGEnemy=4|Skeleton.baseDMGEnemy=5|Skeleton.baseDMGEnemy=9", "")]
    [InlineData(new[] { "game-data.json:startingSpeed=0.1:0.5:0.1" }, false, "startingSpeed=0.1|startingSpeed=0.2|startingSpeed=0.4|startingSpeed=0.5", "--vary startingSpeed=0.3: the content's own value, which base plays; left out")]
    [InlineData(new[] { "enemies.json:kinds.Skeleton.baseDMGEnemy=4:9:2" }, false, "Skeleton.baseDMGEnemy=4|Skeleton.baseDMGEnemy=6|Skeleton.baseDMGEnemy=8", "")]
    // The shipped 3 plays as base: its column would only repeat it.
    [InlineData(new[] { "enemies.json:kinds.Skeleton.baseDMGEnemy=2:4" }, false, "Skeleton.baseDMGEnemy=2|Skeleton.baseDMGEnemy=4", "--vary Skeleton.baseDMGEnemy=3: the content's own value, which base plays; left out")]
    [InlineData(new[] { "enemies.json:kinds.Skeleton.baseDMGEnemy=5", "enemies.json:kinds.0.baseDMGEnemy=5" }, false, "Skeleton.baseDMGEnemy=5", "--vary kinds.0.baseDMGEnemy=5: plays the numbers of Skeleton.baseDMGEnemy=5; left out")]
    [InlineData(new[] { "enemies.json:kinds.Skeleton.baseDMGEnemy=6 & kinds.Necromancer.baseHPEnemy=40" }, false, "Skeleton.baseDMGEnemy=6 & Necromancer.baseHPEnemy=40", "")]
    // Lists within one --vary go together value by value; a single value goes with each.
    [InlineData(new[] { "heroes.json:heroes.Mage.baseHPHero=34,38 & heroes.Mage.baseDMGHero=4,5 & enemies.json:kinds.Skeleton.baseDMGEnemy=6" }, false,
        "Mage.baseHPHero=34 & Mage.baseDMGHero=4 & Skeleton.baseDMGEnemy=6|Mage.baseHPHero=38 & Mage.baseDMGHero=5 & Skeleton.baseDMGEnemy=6", "")]
    [InlineData(new[] { "heroes.json:heroes.Mage.baseHPHero=34,38", "enemies.json:kinds.Skeleton.baseDMGEnemy=5,6" }, true,
        "Mage.baseHPHero=34 & Skeleton.baseDMGEnemy=5|Mage.baseHPHero=34 & Skeleton.baseDMGEnemy=6|Mage.baseHPHero=38 & Skeleton.baseDMGEnemy=5|Mage.baseHPHero=38 & Skeleton.baseDMGEnemy=6", "")]
    [InlineData(new[] { "heroes.json:heroes.Mage.baseHPHero=34,38", "enemies.json:kinds.Skeleton.baseDMGEnemy=5,6" }, false,
        "Mage.baseHPHero=34|Mage.baseHPHero=38|Skeleton.baseDMGEnemy=5|Skeleton.baseDMGEnemy=6", "")]
    // A grid cell of shipped values only is base again.
    [InlineData(new[] { "heroes.json:heroes.Mage.baseHPHero=30,38", "enemies.json:kinds.Skeleton.baseDMGEnemy=3,6" }, true,
        "Mage.baseHPHero=30 & Skeleton.baseDMGEnemy=6|Mage.baseHPHero=38 & Skeleton.baseDMGEnemy=3|Mage.baseHPHero=38 & Skeleton.baseDMGEnemy=6",
        "--vary Mage.baseHPHero=30 & Skeleton.baseDMGEnemy=3: the content's own values, which base plays; left out")]
    public void Varies_make_ranges_numbers_changed_at_once_and_grids_and_leave_out_repeats(string[] varies, bool grid, string labels, string notes)
    {
        // A range includes its lower end and stops at the last step that fits: 4:9:2 gives 4, 6
        // and 8. The row 0.1:0.5:0.1 also guards against drift, as adding 0.1 three times in
        // double gives 0.30000000000000004, which would neither print as 0.3 nor equal the shipped
        // value. In a grid the first vary changes slowest: 30,38 with 3,6 makes four cells, and
        // the cell of 30 and 3 is base again, so three remain.
        using var temp = new TempFolder("vary");
        var dir = FixtureContent.Build(temp);
        // Build adds a note here for each variant it leaves out, in the order in which they turn
        // up.
        var said = new List<string>();
        var variants = SimVariant.Build(dir, varies, grid, said);

        // Base is not written in the rows because it comes first in each of them.
        Assert.Equal(["base", .. labels.Split('|')], variants.Select(v => v.label));
        // The empty case is needed because splitting an empty string gives one empty note, not
        // none.
        Assert.Equal(notes.Length == 0 ? [] : notes.Split('|'), said);
    }

    /// <summary>
    /// Values joined by " &amp; " change together, and the variant can write itself as an argument
    /// that builds the same variant again.
    /// </summary>
    [Fact]
    public void A_variant_of_several_numbers_plays_them_all_and_its_argument_plays_it_alone()
    {
        using var temp = new TempFolder("vary");
        var dir = FixtureContent.Build(temp);
        // Index 2 takes the second value of both lists, 38 and 5. The single 6 goes with each
        // pair.
        var variant = SimVariant.Build(dir, ["heroes.json:heroes.Mage.baseHPHero=34,38 & heroes.Mage.baseDMGHero=4,5 & enemies.json:kinds.Skeleton.baseDMGEnemy=6"])[2];

        var c = GameContent.Load(dir, variant.texts);
        // The Paladin's 42 is the fixture's own value and shows that the hero beside the Mage was
        // not touched.
        Assert.Equal((38, 5, 6, 42), (c.heroes[HeroType.Mage].baseHPHero, c.heroes[HeroType.Mage].baseDMGHero, c.enemies.kinds["Skeleton"].data.baseDMGEnemy, c.heroes[HeroType.Paladin].baseHPHero));
        // Each change remembers the value it replaced, in the order of the parts: 30 for the
        // health, then 3 and 3 for the two damages.
        Assert.Equal([30.0, 3, 3], variant.changes.Select(ch => ch.shipped));
        // The argument names the file in each part, though the second part was given without one,
        // and holds only this variant's values and not the lists.
        Assert.Equal("heroes.json:heroes.Mage.baseHPHero=38 & heroes.json:heroes.Mage.baseDMGHero=5 & enemies.json:kinds.Skeleton.baseDMGEnemy=6", variant.argument);
        // Building from the argument alone must give the same texts. The variant is at index 1
        // this time, as the argument holds one value for each number.
        var again = SimVariant.Build(dir, [variant.argument]);
        Assert.Equal(variant.texts, again[1].texts);
    }

    /// <summary>
    /// The ranges hold 20 and 6 values, each well below the limit of 100, so it is their product of
    /// 120 that is refused. Both start above the fixture's own 30 and 3, so no cell is a repeat of
    /// base.
    /// </summary>
    [Fact]
    public void Too_many_variants_are_refused_before_any_is_built()
    {
        using var temp = new TempFolder("vary");
        var dir = FixtureContent.Build(temp);
        var ex = Assert.Throws<ContentException>(() => SimVariant.Build(dir, ["heroes.json:heroes.Mage.baseHPHero=31:50", "heroes.json:heroes.Mage.baseDMGHero=4:9"], grid: true));
        Assert.Equal("--vary makes 120 variants; at most 100 play in one sim", ex.Message);
    }

    /// <summary>
    /// Follows a variant from the run to the files needed to replay it: the changed texts are kept,
    /// and together with the content folder they give the same fingerprint as the recorded script.
    /// </summary>
    [Fact]
    public void A_stuck_moment_of_a_variant_keeps_the_variants_files_beside_its_replay()
    {
        using var temp = new TempFolder("vary");
        var dir = FixtureContent.Build(temp);
        // Index 1 is the one changed variant, index 0 being base.
        var variant = SimVariant.Build(dir, ["enemies.json:kinds.Skeleton.baseDMGEnemy=9"])[1];
        var stuck = temp.File("stuck");

        // A wave with no turn to spare is stuck at its first turn, and lost.
        var r = SimRunner.Run(new SimOptions { waves = 1, seed = 3, contentDirectory = dir, contentTexts = variant.texts, stuckDirectory = stuck, maxTurns = 0 });

        // The checks below read the first folder and the only script, so exactly one stuck moment
        // has to be recorded.
        Assert.Equal(1, r.stuck);
        var kept = Directory.GetDirectories(stuck).First();
        Assert.EndsWith("-content", kept);
        // The kept file must match the text that was played character for character, as the
        // fingerprint is compared further down.
        Assert.Equal(variant.texts!["enemies.json"], File.ReadAllText(Path.Combine(kept, "enemies.json")));
        // Loads the kept file as an overlay on the unchanged folder, which shows that it is enough
        // to bring the 9 back.
        Assert.Equal(9, GameContent.Load(dir, new Dictionary<string, string> { ["enemies.json"] = File.ReadAllText(Path.Combine(kept, "enemies.json")) }).enemies.kinds["Skeleton"].data.baseDMGEnemy);
        // Laid over the content folder, they give the fingerprint its replay was recorded on.
        var over = temp.File("over");
        // The folders are made before the files, because File.Copy does not create a missing
        // folder.
        foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(over, Path.GetRelativePath(dir, d)));
        foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(over, Path.GetRelativePath(dir, f)));
        // Goes last and overwrites, so that the variant's files replace the copies made just
        // above. Without the overwrite flag the copy would throw on the first name already there.
        foreach (var f in Directory.GetFiles(kept)) File.Copy(f, Path.Combine(over, Path.GetFileName(f)), overwrite: true);
        // Single also checks that the run left exactly one script.
        var script = File.ReadAllLines(Directory.GetFiles(stuck, "*.script").Single());
        Assert.Contains($"#! content {ContentHash.Of(over)}", script);
        // Guards the check above: if the change did not alter the fingerprint, that check would
        // pass on the unchanged content too.
        Assert.NotEqual(ContentHash.Of(dir), ContentHash.Of(over));
    }
}
