/*
 * Checks that the shipped content loads with a font covering the game's text, and that
 * game-data.json is refused with the file and field named when a value is missing, of the wrong
 * type or too low. The broken and byte-order-mark cases write a changed copy of the shipped file
 * to a temporary folder and load it with LoadGameData, which needs no other file there.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class ContentLoadingTests
{
    [Fact]
    public void ShippedContentLoads()
    {
        var content = GameContent.Load(GameContent.DefaultDirectory());
        Assert.True(content.gameData.speedBetweenWaves > 0);
        // Every character the game writes has a glyph of its own rather than the stand-in.
        foreach (var c in "Wave 0123456789/+-×?!.,:'HealthArmorDamageVictoryRestartResumeSoundonffQuitPausedWorld")
            Assert.True(content.font.Has(c), $"the font lacks '{c}'");
    }

    /// <summary>
    /// The edits match the shipped numbers, so retuning one of these fields means updating its row
    /// as well.
    /// </summary>
    [Theory]
    [InlineData("\"startingSpeed\": 0.3,", "", "field \"startingSpeed\" is missing")]
    [InlineData("\"returnSpeed\": 0.2,", "\"returnSpeed\": \"fast\",", "field \"returnSpeed\" must be a number")]
    [InlineData("\"speedBetweenWaves\": 2.5", "\"speedBetweenWaves\": 0", "field \"speedBetweenWaves\" must be at least 0.1")]
    [InlineData("\"pauseEnemySpeed\": 0.6,", "\"pauseEnemySpeed\": -1,", "field \"pauseEnemySpeed\" must not be negative")]
    [InlineData("{", "[", "not valid JSON")]
    public void BrokenGameDataNamesTheFileAndTheField(string find, string replace, string expected)
    {
        using var dir = new TempFolder("deckmarch-content");
        var text = File.ReadAllText(Path.Combine(GameContent.DefaultDirectory(), GameContent.GameDataFile));
        // Without this check a retuned number would leave the text unedited, and the failure would
        // only say that no exception was thrown.
        Assert.Contains(find, text);
        File.WriteAllText(Path.Combine(dir.path, GameContent.GameDataFile), text.Replace(find, replace));
        var ex = Assert.Throws<ContentException>(() => GameContent.LoadGameData(dir.path));
        Assert.StartsWith("game-data.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void ADataFileThatStartsWithAByteOrderMarkLoads()
    {
        // As an editor saves it when a designer tunes a number.
        using var dir = new TempFolder("deckmarch-content");
        // Read as bytes so that the three bytes of the UTF-8 mark go in front of the content
        // exactly as it is stored.
        var text = File.ReadAllBytes(Path.Combine(GameContent.DefaultDirectory(), GameContent.GameDataFile));
        File.WriteAllBytes(Path.Combine(dir.path, GameContent.GameDataFile), [0xEF, 0xBB, 0xBF, .. text]);

        // Both copies must give the same number, so the mark may not disturb the parsing either.
        Assert.Equal(GameContent.LoadGameData(GameContent.DefaultDirectory()).speedBetweenWaves, GameContent.LoadGameData(dir.path).speedBetweenWaves);
    }
}
