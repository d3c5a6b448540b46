using Deckmarch.Desktop;

namespace Deckmarch.Desktop.Tests;

/// <summary>Which window runs play at the player's stored speed and motion: only a player's own session.</summary>
public class StoredSettingsTests
{
    [Theory]
    [InlineData("--frames", "10", false)]
    [InlineData("--screenshot", "shot.png", false)]
    [InlineData("--input-script", "play.txt", false)]
    [InlineData("--autoplay", null, false)]
    [InlineData("--record", "rec.txt", true)]
    [InlineData("--speed", "4", true)]
    [InlineData("--stats", null, true)]
    public void OnlyAPlayersSessionTakesTheStoredSpeedAndMotion(string option, string? value, bool stored)
    {
        Assert.Equal(stored, Program.HostOptions(ParsedOptions.Of(option, value), null).storedSettings);
    }
}
