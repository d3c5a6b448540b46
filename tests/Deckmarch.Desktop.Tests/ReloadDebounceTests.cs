using Deckmarch.Desktop;

namespace Deckmarch.Desktop.Tests;

/// <summary>A save is several events: the reload waits for the folder to settle, then takes them all at once.</summary>
public sealed class ReloadDebounceTests
{
    // Touches as "name@ms", then when the frame asks, and what it gets ("" for nothing yet).
    public static TheoryData<string[], long, string> Cases() => new()
    {
        { [], 1000, "" },
        { ["heroes.json@0"], 299, "" },
        { ["heroes.json@0"], 300, "heroes.json" },
        // A second event restarts the wait: an editor's temporary write, then its rename.
        { ["heroes.json@0", "heroes.json@250"], 450, "" },
        { ["heroes.json@0", "heroes.json@250"], 550, "heroes.json" },
        // Another file's event does too: a sprite saved just after the stats.
        { ["heroes.json@0", "sprites/hero.txt@250"], 450, "" },
        { ["waves.json@0", "enemies.json@100", "waves.json@200"], 500, "enemies.json,waves.json" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void GivesTheTouchedFilesOnceTheFolderIsQuiet(string[] touches, long askedAt, string expected)
    {
        var debounce = new ReloadDebounce();
        foreach (var t in touches)
        {
            var parts = t.Split('@');
            debounce.Touch(parts[0], long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        var due = debounce.TakeDue(askedAt);
        Assert.Equal(expected, due == null ? "" : string.Join(",", due));
    }

    [Fact]
    public void WhatWasTakenIsGoneAndALaterTouchWaitsAgain()
    {
        var debounce = new ReloadDebounce();
        debounce.Touch("cards.json", 0);
        Assert.NotNull(debounce.TakeDue(400));
        Assert.Null(debounce.TakeDue(5000));
        // Asked too early first: nothing is lost, it comes once the wait is over.
        debounce.Touch("sprites/hero.txt", 6000);
        Assert.Null(debounce.TakeDue(6100));
        Assert.Equal(["sprites/hero.txt"], debounce.TakeDue(6300));
    }

    [Theory]
    [InlineData("heroes.json", false)]
    [InlineData("sprites/paladin.txt", false)]
    [InlineData(".heroes.json.swp", true)]
    [InlineData("heroes.json~", true)]
    [InlineData("sprites/.goutputstream-ABC", true)]
    [InlineData("4913", true)]
    public void EditorsScratchFilesAreNotContent(string name, bool ignored) => Assert.Equal(ignored, ReloadDebounce.Ignored(name));
}
