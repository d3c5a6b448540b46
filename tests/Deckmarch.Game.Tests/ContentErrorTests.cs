/*
 * Breaks one file of a complete fixture folder per case and starts a game host on it, expecting a
 * ContentException that fits one short line. Each row of Broken gives the file, the text to find,
 * its replacement and a part of the message; the test applies the edit to a fresh folder and
 * checks the wording, the single line and the length. The rows cover repeated fields, wrong types,
 * bad ranges, lists that disagree with each other, malformed sprites and fonts, and missing files.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>
/// Broken content of every file and kind, each refused with one short line that names the file and the field,
/// never with an exception's own words ("An item with the same key has already been added").
/// </summary>
public class ContentErrorTests
{
    // Stands for a 5 MiB name in a case: too large to write out.
    private const string Huge = "@huge@";

    // The file (under the content folder), the text to find (empty for the whole file), what replaces it,
    // and what the error must say.
    public static TheoryData<string, string, string, string> Broken() => new()
    {
        { "heroes.json", "\"baseHPHero\": 42,", "\"baseHPHero\": 42, \"baseHPHero\": 43,", "heroes.json: heroes[0]: field \"baseHPHero\" is given twice" },
        { "enemies.json", "\"baseHPEnemy\": 10,", "\"baseHPEnemy\": 10, \"baseHPEnemy\": 11,", "enemies.json: kinds[0]: field \"baseHPEnemy\" is given twice" },
        { "sounds.json", "\"volume\": 0.3 }", "\"volume\": 0.3, \"volume\": 0.4 }", "sounds.json: cues.deal: field \"volume\" is given twice" },
        { "sounds.json", "\"levels\": 16,", "\"levels\": 16, \"levels\": 8,", "sounds.json: field \"levels\" is given twice" },
        { "game-data.json", "\"returnSpeed\": 0.2,", "\"returnSpeed\": 0.2, \"returnSpeed\": 0.3,", "game-data.json: field \"returnSpeed\" is given twice" },
        { "waves.json", "\"count\": 1 }", "\"count\": 1, \"count\": 2 }", "waves.json: waves[0].enemies[0]: field \"count\" is given twice" },
        { "cards.json", "\"cardValue\":", "\"cardValue\": 1, \"cardValue\":", "cards.json: definitions[0]: field \"cardValue\" is given twice" },
        { "enemies.json", "\"kind\": \"Skeleton\"", "\"kind\": \"" + Huge + "\"", "enemies.json: kinds[0]: field \"kind\" names \"SSSS" },
        { "waves.json", "\"kind\": \"Skeleton\"", "\"kind\": \"" + Huge + "\"", "waves.json: wave 0: enemies[0]: field \"kind\" names \"SSSS" },
        { "heroes.json", "\"baseHPHero\": 42", "\"baseHPHero\": \"many\"", "heroes.json: hero Paladin: field \"baseHPHero\" must be a whole number" },
        { "heroes.json", "\"typeHero\": \"Mage\"", "\"typeHero\": \"Paladin, Mage\"", "heroes.json: heroes[2]: field \"typeHero\" must be one of" },
        { "enemies.json", "\"enemyType\": \"Punch\"", "\"enemyType\": \"1\"", "enemies.json: kind \"Skeleton\": field \"enemyType\" must be one of" },
        { "waves.json", "\"count\": 2 }", "\"count\": 1e400 }", "waves.json: wave 1: enemies[0]: field \"count\" must be at most" },
        { "game-data.json", "", "", "game-data.json: not valid JSON" },
        { "heroes.json", "", "null", "heroes.json: holds null, not an object" },
        { "sounds.json", "", "[]", "sounds.json: the top level must be an object" },
        { "waves.json", "\"wavesPerLocation\": [3],", "\"wavesPerLocation\": [2],", "waves.json: field \"wavesPerLocation\" shares out 2 waves, but \"waves\" holds 3" },
        { "waves.json", "\"wavesPerLocation\": [3],", "", "waves.json: field \"wavesPerLocation\" (not given, so 3, 6, 10, 10) shares out 29 waves, but \"waves\" holds 3" },
        { "waves.json", "\"wavesPerLocation\": [3],", "\"wavesPerLocation\": [],", "waves.json: field \"wavesPerLocation\" must hold at least one world" },
        { "waves.json", "\"wavesPerLocation\": [3],", "\"wavesPerLocation\": [0, 3],", "waves.json: field \"wavesPerLocation\": entry 0 must be a whole number from 1 to 3" },
        { "waves.json", "\"wavesPerLocation\": [3],", "\"wavesPerLocation\": 3,", "waves.json: field \"wavesPerLocation\" must be a list" },
        { "waves.json", "\"victoryWaves\": [2],", "\"victoryWaves\": [3],", "waves.json: field \"victoryWaves\": entry 0 must be a whole number from 0 to 2" },
        { "waves.json", "\"victoryWaves\": [2],", "\"victoryWaves\": [2, 1, 2],", "waves.json: field \"victoryWaves\": entry 2 repeats wave 2" },
        { "waves.json", "\"victoryWaves\": [2],", "", "waves.json: field \"victoryWaves\" (not given, so 2, 8, 18, 27) names wave 8, but \"waves\" holds 3" },
        { "waves.json", "\"repeatFromLocation\": 1,", "\"repeatFromLocation\": 2,", "waves.json: field \"repeatFromLocation\" is 2, but \"wavesPerLocation\" has worlds 1 to 1" },
        { "waves.json", "\"repeatFromLocation\": 1,", "", "waves.json: field \"repeatFromLocation\" (not given) is 3, but \"wavesPerLocation\" has worlds 1 to 1" },
        { "waves.json", "\"repeatFromLocation\": 1,", "\"repeatFromLocation\": 0.5,", "waves.json: field \"repeatFromLocation\" must be a whole number" },
        { "sprites/deco_tree.txt", "", "---\n" + WideRow, "sprites/deco_tree.txt: a decoration is at most 68 pixels wide" },
        { "sprites/deco_rock.txt", "pivot 0.5 0", "pivot 11 0", "deco_rock.txt:2: header \"pivot 11 0\" must be \"pivot X Y\"" },
        { "sprites/hero_mage_idle.txt", "", "ppu 0\n---\nk", "hero_mage_idle.txt:1: header \"ppu 0\" must be \"ppu N\"" },
        { "sprites/panel.txt", "", null!, "sprites/panel.txt: file is missing" },
        { "sprites/palette.txt", "", null!, "palette.txt: file is missing" },
        { "sprites/card_pic_armor.txt", "", "---\n" + WideRow, "cards.json: definition \"armor_common\": field \"picture\": sprite \"card_pic_armor\" (sprites/card_pic_armor.txt) is 70×1 pixels" },
        { "fonts/pixel_font.txt", "glyph ?", "glyph ¿", "pixel_font.txt: the font needs a '?' glyph" },
        { "fonts/pixel_font.txt", "height 9", "height 65", "pixel_font.txt:4: unknown or malformed header \"height 65\"" },
    };

    /// <summary>
    /// One row of 70 pixels. That is over the 68 allowed for a decoration, and a card picture made
    /// from it is reported as 70×1.
    /// </summary>
    private static readonly string WideRow = new('k', 70);

    /// <summary>
    /// Several waves.json rows remove an optional field, so that its default is checked against the
    /// fixture's 3 waves. Without "wavesPerLocation", for example, the default shares out 3 + 6 +
    /// 10 + 10 = 29 waves, and the message has to say that the value was not given, since a
    /// designer would not find it in the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenContentIsRefusedInOneShortLineNamingTheFileAndTheField(string file, string find, string? replace, string expected)
    {
        using var temp = new TempFolder("deckmarch-broken");
        // Each case builds its own complete folder, so the one edit is the only thing that differs
        // from the fixture and no case sees another's damage.
        var dir = FixtureContent.Build(temp);
        var path = Path.Combine(dir, file);
        // A null replacement means the file is deleted, which is how the missing-file rows work.
        // An empty replacement is different: the file stays and only the found text is removed.
        if (replace == null) File.Delete(path);
        else
        {
            var text = File.ReadAllText(path);
            // Guards against a row whose text is no longer in the fixture. An empty search text is
            // found in any string, so rows that replace the whole file pass through.
            Assert.Contains(find, text);
            // The marker grows to 5 × 1,048,576 = 5,242,880 letters only here, which keeps the row
            // itself short. Rows without the marker are unchanged.
            replace = replace.Replace(Huge, new string('S', 5 << 20));
            // An empty search text swaps the whole file. With an empty replacement as well, as in
            // the game-data.json row, the file becomes empty and must be refused as invalid JSON.
            // Otherwise only the first match is edited, so later entries with the same text keep
            // their values.
            File.WriteAllText(path, find.Length == 0 ? replace : FixtureContent.ReplaceFirst(text, find, replace));
        }

        // The whole host is created rather than one loader called, so a row passes only if the
        // ContentException reaches the caller of GameHost.Create unwrapped: Assert.Throws takes
        // the exact type.
        var ex = Assert.Throws<ContentException>(() => GameHost.Create(new GameHostOptions { contentDirectory = dir, inMemoryPrefs = true, seed = 1 }));

        // Looks for the text anywhere because the message need not start with the edited file: a
        // card picture that is too wide is reported under cards.json, by the definition that uses
        // it.
        Assert.Contains(expected, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        // Both ends are included. The rows with the huge name can only pass if the message cuts
        // the name short, as their expected text shows just its first letters.
        Assert.InRange(ex.Message.Length, 1, 300);
    }
}
