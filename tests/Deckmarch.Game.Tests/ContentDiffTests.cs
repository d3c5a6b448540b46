/*
 * Compares two content snapshots and checks the lines that ContentDiff reports. JSON edits are
 * named by file and path down to the value, using an element's name where it has one and its index
 * otherwise, while other files are only added, removed or changed. Most cases build snapshots from
 * strings in memory; the last takes them from a fixture folder before and after an edit.
 */
namespace Deckmarch.Game.Tests;

/// <summary>What --watch says changed: two versions of a content folder told apart the way a designer names the numbers.</summary>
public sealed class ContentDiffTests
{
    /// <summary>
    /// Wraps each text as a snapshot of a single file under the same name, so the result can only
    /// hold changes inside that file.
    /// </summary>
    private static List<string> Diff(string file, string before, string after) =>
        ContentDiff.Between(ContentSnapshot.Of(new Dictionary<string, string> { [file] = before }), ContentSnapshot.Of(new Dictionary<string, string> { [file] = after }));

    /// <summary>
    /// The comment inside the JSON is needed by the row that edits nothing else and expects "no
    /// value changed".
    /// </summary>
    private const string Heroes = """
        {
          // the party
          "heroes": [
            { "typeHero": "Paladin", "baseHPHero": 42, "baseArmorHero": 4 },
            { "typeHero": "Mage", "baseHPHero": 30, "baseArmorHero": 0 }
          ]
        }
        """;

    /// <summary>
    /// A bar in the expected text separates several lines: a renamed hero counts as one removed and
    /// one added. The row with the double comma is not valid JSON, so only the file can be named.
    /// </summary>
    [Theory]
    [InlineData("heroes.json", "\"baseHPHero\": 30", "\"baseHPHero\": 34", "heroes.json: Mage.baseHPHero 30 → 34")]
    [InlineData("heroes.json", "// the party", "// the party, retuned", "heroes.json: no value changed")]
    [InlineData("heroes.json", "\"baseArmorHero\": 0 }", "\"baseArmorHero\": 0, \"speed\": 2 }", "heroes.json: Mage.speed added (2)")]
    [InlineData("heroes.json", ", \"baseArmorHero\": 4", "", "heroes.json: Paladin.baseArmorHero removed")]
    [InlineData("heroes.json", "{ \"typeHero\": \"Paladin\", \"baseHPHero\": 42, \"baseArmorHero\": 4 },", "", "heroes.json: Paladin removed")]
    [InlineData("heroes.json", "\"typeHero\": \"Mage\"", "\"typeHero\": \"Ranger\"", "heroes.json: Mage removed|heroes.json: Ranger added")]
    [InlineData("heroes.json", "\"baseHPHero\": 42", "\"baseHPHero\": \"lots\"", "heroes.json: Paladin.baseHPHero 42 → \"lots\"")]
    [InlineData("heroes.json", "\"baseHPHero\": 42", "\"baseHPHero\": 42,,", "heroes.json changed")]
    public void A_change_is_named_by_its_file_and_the_path_vary_takes(string file, string from, string to, string expected)
    {
        // Replace does nothing when the text is absent, so a stale row is caught here.
        Assert.Contains(from, Heroes);
        Assert.Equal(expected.Split('|'), Diff(file, Heroes, Heroes.Replace(from, to)));
    }

    [Fact]
    public void Elements_without_names_go_by_index_and_other_files_by_their_bytes()
    {
        const string waves = """{ "waves": [ { "enemies": [ { "kind": "Skeleton", "count": 1 } ] }, { "enemies": [] } ] }""";
        // The count is changed before the second enemy is put in, so the added one keeps its count
        // of 1.
        Assert.Equal(["waves.json: waves.0.enemies.0.count 1 → 2", "waves.json: waves.1.enemies.0 added"],
            Diff("waves.json", waves, waves.Replace("\"count\": 1", "\"count\": 2").Replace("\"enemies\": [] ", "\"enemies\": [ { \"kind\": \"Skeleton\", \"count\": 1 } ] ")));
        var before = ContentSnapshot.Of(new Dictionary<string, string> { ["sprites/arrow.txt"] = "a", ["fonts/f.txt"] = "x" });
        var after = ContentSnapshot.Of(new Dictionary<string, string> { ["sprites/arrow.txt"] = "b", ["sprites/new.txt"] = "c" });
        // The expected lines follow the order of the paths, not the kind of change.
        Assert.Equal(["fonts/f.txt removed", "sprites/arrow.txt changed", "sprites/new.txt added"], ContentDiff.Between(before, after));
    }

    [Fact]
    public void A_folder_read_twice_says_what_an_edit_changed_and_a_line_holds_a_few()
    {
        using var temp = new TempFolder("diff");
        var dir = FixtureContent.Build(temp);
        var before = ContentSnapshot.Take(dir);
        var enemies = Path.Combine(dir, "enemies.json");
        File.WriteAllText(enemies, File.ReadAllText(enemies).Replace("\"baseDMGEnemy\": 3", "\"baseDMGEnemy\": 5"));

        var changes = ContentDiff.Between(before, ContentSnapshot.Take(dir));
        Assert.Equal(["enemies.json: Skeleton.baseDMGEnemy 3 → 5"], changes);
        Assert.Empty(ContentDiff.Between(before, before));
        // Five changes give the first three and a count of the other two.
        Assert.Equal("a; b; c; and 2 more", ContentDiff.Summary(["a", "b", "c", "d", "e"]));
        Assert.Equal("a", ContentDiff.Summary(["a"]));
    }
}
