/*
 * Puts one number at a time into a fixture content folder and checks that GameContent.Load refuses
 * it when it is out of range and takes it at the limits. LoadWith builds the folder, passes the
 * edit to Edit and returns the exception; Edit parses the file, lets the caller change the tree
 * and writes it back; Set finds the place from a path such as "cues.deal.volume". Numbers that a
 * JSON tree cannot hold travel as a placeholder string and are swapped in as text at the end.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>Every number of every content file is refused outside its range, with the file and the field named.</summary>
public class ContentRangeTests
{
    /// <summary>
    /// Stands in the tree where the number belongs. It must not occur elsewhere in a content file,
    /// because Edit replaces each quoted occurrence.
    /// </summary>
    private const string Placeholder = "@@number@@";

    // File, where the number sits ("a[1].b"), the number as written, what the error must say.
    public static TheoryData<string, string, string, string> OutOfRange() => new()
    {
        // A health this large heals past the int range and turns negative.
        { "heroes.json", "heroes[0].baseHPHero", "2147483647", "hero Paladin: field \"baseHPHero\" must be at most 100000" },
        { "heroes.json", "heroes[0].baseHPHero", "2147483648", "hero Paladin: field \"baseHPHero\" must be at most" },
        { "heroes.json", "heroes[0].baseHPHero", "1e400", "hero Paladin: field \"baseHPHero\" must be at most" },
        { "heroes.json", "heroes[1].baseArmorHero", "100001", "hero Ranger: field \"baseArmorHero\" must be at most 100000" },
        { "heroes.json", "heroes[2].baseDMGHero", "-1", "hero Mage: field \"baseDMGHero\" must be at least 0" },
        { "enemies.json", "kinds[0].baseHPEnemy", "2147483647", "field \"baseHPEnemy\" must be at most 100000" },
        { "enemies.json", "kinds[0].baseArmorEnemy", "-5", "field \"baseArmorEnemy\" must be at least 0" },
        { "enemies.json", "kinds[1].baseDMGEnemy", "1000000000", "field \"baseDMGEnemy\" must be at most 100000" },
        // Two of these merge into negative armour.
        { "cards.json", "definitions[0].cardValue", "1073741824", "field \"cardValue\" must be at most 10000" },
        { "cards.json", "definitions[0].cardValue", "-1", "field \"cardValue\" must not be negative" },
        { "waves.json", "waves[1].enemies[0].count", "2147483647", "wave 1: field \"enemies\" holds 2147483647 enemies" },
        { "game-data.json", "startingSpeed", "1e39", "field \"startingSpeed\" must be a finite number" },
        { "game-data.json", "pauseCardSpeed", "1e400", "field \"pauseCardSpeed\" must be" },
        { "game-data.json", "comingEnemySpeed", "31", "field \"comingEnemySpeed\" must be at most 30" },
        { "game-data.json", "returnSpeed", "-0.1", "field \"returnSpeed\" must not be negative" },
        { "game-data.json", "speedBetweenWaves", "1000000", "field \"speedBetweenWaves\" must be at most 100" },
        // A scroll this slow is a walk of 190 billion years to the first wave.
        { "game-data.json", "speedBetweenWaves", "1e-30", "field \"speedBetweenWaves\" must be at least 0.1, so that the walk of 6 units to a wave takes at most 60 s" },
        { "game-data.json", "speedBetweenWaves", "0.09", "field \"speedBetweenWaves\" must be at least 0.1" },
        { "sounds.json", "sampleRate", "1e400", "field \"sampleRate\" must be at most" },
        { "sounds.json", "levels", "2147483648", "field \"levels\" must be at most" },
        { "sounds.json", "cues.deal.volume", "1e39", "cue \"deal\": field \"volume\" must be a finite number" },
        { "sounds.json", "cues.deal.frequency", "-5", "cue \"deal\": field \"frequency\" must be 20 to 20000" },
        { "sounds.json", "cues.merge.notes[0]", "1e400", "cue \"merge\": field \"notes\" holds semitone steps" },
    };

    /// <summary>
    /// Some rows lie just past a limit, such as 100001 or 31; others overflow the type, such as
    /// 2147483648 for an int or 1e39 for a float. Both sorts must end in a message about the field
    /// and not in a parser's error.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ANumberOutOfItsRangeIsRefusedNamingTheFileAndTheField(string file, string where, string number, string expected)
    {
        var ex = LoadWith(file, root => Set(root, where, JsonValue.Create(Placeholder)), number);

        Assert.StartsWith(file + ": ", ex.Message);
        Assert.Contains(expected, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void TwoHugeCountsInAWaveDoNotAddUpToAFewEnemies()
    {
        // In 32 bits 2147483647 + 2147483647 is -2: an empty-looking wave of four billion skeletons.
        var ex = LoadWith("waves.json", root => Set(root, "waves[1].enemies", JsonNode.Parse(
            "[{\"kind\":\"Skeleton\",\"count\":2147483647},{\"kind\":\"Skeleton\",\"count\":2147483647}]")!), null);

        // The sum must be reported in full: 2 × 2147483647 = 4294967294.
        Assert.Equal("waves.json: wave 1: field \"enemies\" holds 4294967294 enemies; the field has room for 4", ex.Message);
    }

    [Fact]
    public void AMelodyOfTooManyStepsIsRefused()
    {
        // One step more than the limit. Each step gets a node of its own, because a JSON node can
        // have only one parent.
        var ex = LoadWith("sounds.json", root => Set(root, "cues.merge.notes", new JsonArray([.. Enumerable.Range(0, SoundContent.MaxNotes + 1).Select(_ => JsonValue.Create(0))])), null);

        Assert.Equal($"sounds.json: cue \"merge\": field \"notes\" holds {SoundContent.MaxNotes + 1} steps; at most {SoundContent.MaxNotes}", ex.Message);
    }

    /// <summary>
    /// The counterpart of the refusals: each limit itself must load, which catches a check that is
    /// one step too strict. All the edits go into the same folder, and game-data.json is edited
    /// twice, the second edit keeping the first.
    /// </summary>
    [Fact]
    public void TheEndsOfEachRangeAreTaken()
    {
        using var temp = new TempFolder("deckmarch-range");
        var dir = FixtureContent.Build(temp);
        Edit(dir, "heroes.json", r => Set(r, "heroes[0].baseHPHero", JsonValue.Create(HeroContent.MaxStat)));
        Edit(dir, "enemies.json", r => Set(r, "kinds[0].baseDMGEnemy", JsonValue.Create(EnemyContent.MaxStat)));
        Edit(dir, "cards.json", r => Set(r, "definitions[0].cardValue", JsonValue.Create(CardContent.MaxValue)));
        Edit(dir, "game-data.json", r => Set(r, "comingEnemySpeed", JsonValue.Create(GameContent.MaxDuration)));
        Edit(dir, "game-data.json", r => Set(r, "speedBetweenWaves", JsonValue.Create(0.1)));

        var content = GameContent.Load(dir);

        // No card may exceed the limit, so the highest value equals it only if the edited card
        // kept its number.
        Assert.Equal(CardContent.MaxValue, content.cards.definitions.Values.Max(c => c.cardValue));
        Assert.Equal(GameContent.MaxDuration, content.gameData.comingEnemySpeed);
        // The file was given 0.1 as a plain number, so this also ties the constant to the 0.1
        // quoted in the error messages.
        Assert.Equal(GameContent.MinScrollSpeed, content.gameData.speedBetweenWaves);
    }

    /// <summary>
    /// Returns the exception so that each test can check its wording. A null number means the edit
    /// has already put its final values in the tree and no placeholder is left to swap.
    /// </summary>
    private static ContentException LoadWith(string file, Action<JsonNode> edit, string? number)
    {
        using var temp = new TempFolder("deckmarch-range");
        var dir = FixtureContent.Build(temp);
        Edit(dir, file, edit, number);
        return Assert.Throws<ContentException>(() => GameContent.Load(dir));
    }

    private static void Edit(string dir, string file, Action<JsonNode> edit, string? number = null)
    {
        var path = Path.Combine(dir, file);
        // Comments are skipped because the parser refuses them by default. They are lost when the
        // tree is written back, which does not matter to the loader.
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        edit(root);
        // The number goes in as written: JSON nodes cannot hold 1e400.
        var text = root.ToJsonString();
        if (number != null) text = text.Replace("\"" + Placeholder + "\"", number);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Changes the tree in place. Each step before the last must already exist; a last step that is
    /// a name may be new, but an index must lie inside its array.
    /// </summary>
    private static void Set(JsonNode root, string where, JsonNode value)
    {
        // Splits "waves[1].enemies[0].count" into waves, 1, enemies, 0 and count, with names as
        // strings and indexes as ints. Names may hold only letters: a digit or underscore would be
        // dropped and the path would lead elsewhere.
        var steps = Regex.Matches(where, @"([A-Za-z]+)|\[(\d+)\]").Select(m => m.Groups[1].Success ? (object)m.Groups[1].Value : int.Parse(m.Groups[2].Value)).ToList();
        var node = root;
        // Stops one step early, at the parent, because a value is replaced through the object or
        // array that holds it.
        for (int i = 0; i < steps.Count - 1; i++)
            node = steps[i] is string key ? node[key]! : node[(int)steps[i]]!;
        if (steps[^1] is string last) node[last] = value;
        else node[(int)steps[^1]] = value;
    }
}
