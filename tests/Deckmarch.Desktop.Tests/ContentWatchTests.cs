using Deckmarch.Desktop;
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

/// <summary>
/// --watch on the game without its window: a settled change reloads the content and restarts the wave in
/// play on it, a broken one is shown and changes nothing, and the line on screen says which.
/// </summary>
public sealed class ContentWatchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-watch-").FullName;
    private readonly string _content;

    public ContentWatchTests()
    {
        _content = Path.Combine(_dir, "content");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), _content);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private string heroes => Path.Combine(_content, "heroes.json");

    private void SetPaladinHealth(string value) =>
        File.WriteAllText(heroes, File.ReadAllText(heroes).Replace("\"typeHero\": \"Paladin\", \"baseHPHero\": 42", "\"typeHero\": \"Paladin\", \"baseHPHero\": " + value));

    private GameHost StartGame()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1, contentDirectory = _content });
        host.RunFrames(5);
        return host;
    }

    private static List<string> LinesOnScreen(GameHost host)
    {
        var line = host.scene.Find(ContentWatch.LineObjectName);
        if (line == null || line.isDestroyed || !line.activeInHierarchy) return [];
        var labels = new List<TextLabel>();
        line.GetComponentsInChildren(labels);
        return labels.Select(l => l.text).ToList();
    }

    [Fact]
    public void ASettledEditRestartsTheWaveOnTheNewNumbersWithFreshHeroesAndTheProgressKept()
    {
        var host = StartGame();
        var before = host.content;
        GamePrefs.WriteWaveIndex(host.scene.prefs, 2);
        host.main.paladin.currentHP = 5;
        host.main.gameSpeed.Set(2);
        var debounce = new ReloadDebounce();
        using var watch = ContentWatch.Over(_content, debounce);

        SetPaladinHealth("55");
        // As sed -i saves: a scratch file, renamed over the file.
        debounce.Touch("sedX1a2b3", 900);
        debounce.Touch("heroes.json", 1000);
        Assert.False(watch.Poll(host, 1100));
        Assert.Same(before, host.content);
        Assert.True(watch.Poll(host, 1300));
        host.RunFrames(5);

        Assert.NotSame(before, host.content);
        Assert.Equal(55, host.main.paladin.baseHP);
        Assert.Equal(55, host.main.paladin.currentHP);
        Assert.Equal(2, GamePrefs.ReadWaveIndex(host.scene.prefs));
        Assert.Equal(2, host.main.waveManager.currentWave);
        Assert.Equal(2, host.main.gameSpeed.ticksPerFrame);
        // It says what changed, as --vary names the number.
        Assert.Equal("Content reloaded: heroes.json: Paladin.baseHPHero 42 → 55", watch.shown);
        Assert.Equal(["Content reloaded: heroes.json:", "Paladin.baseHPHero 42 → 55"], LinesOnScreen(host));
        Assert.Contains(host.scene.log.entries, e => e.message == "Content reloaded: heroes.json: Paladin.baseHPHero 42 → 55");

        // The line is a moment's: gone once its time is over.
        watch.Poll(host, 1300 + ContentWatch.NoticeMs);
        Assert.Equal("", watch.shown);
        Assert.Empty(LinesOnScreen(host));
    }

    [Fact]
    public void ABrokenEditIsShownAndTheLastGoodContentPlaysOnUntilItIsMended()
    {
        var host = StartGame();
        var before = host.content;
        var main = host.main;
        var debounce = new ReloadDebounce();
        using var watch = ContentWatch.Over(_content, debounce);

        SetPaladinHealth("\"many\"");
        debounce.Touch("heroes.json", 0);
        Assert.False(watch.Poll(host, 500));

        Assert.Same(before, host.content);
        Assert.Same(main, host.main);
        Assert.Equal(42, host.main.paladin.baseHP);
        Assert.True(watch.showsError);
        Assert.StartsWith("content error: heroes.json", watch.shown);
        Assert.Contains(host.scene.log.entries, e => e.level == LogLevel.Warning && e.message == watch.shown);
        // All of it on screen, cut into lines the window holds, and still there long after.
        var error = watch.shown;
        watch.Poll(host, 500 + 10 * ContentWatch.NoticeMs);
        var lines = LinesOnScreen(host);
        Assert.Equal(error, string.Join(" ", lines));
        Assert.All(lines, l => Assert.True(l.Length <= ContentWatch.LineLength, l));
        // The game plays on under it.
        host.RunFrames(30);

        File.WriteAllText(heroes, File.ReadAllText(heroes).Replace("\"many\"", "60"));
        debounce.Touch("heroes.json", 100_000);
        Assert.True(watch.Poll(host, 100_400));
        host.RunFrames(5);
        Assert.False(watch.showsError);
        Assert.Equal(60, host.main.paladin.baseHP);
        // Told against the last content that loaded, not the broken one between.
        Assert.Equal(["Content reloaded: heroes.json:", "Paladin.baseHPHero 42 → 60"], LinesOnScreen(host));
    }

    [Fact]
    public void ACardHeldThroughAReloadIsLetGoOfAndTheFreshHandPlays()
    {
        var host = StartGame();
        Assert.True(host.RunUntil(() => host.main.cardFlyIn.cards.Count == 3 && !host.main.cardController.isMoving, 20));
        var debounce = new ReloadDebounce();
        using var watch = ContentWatch.Over(_content, debounce);
        // The card picked up and dragged towards the Paladin; the reload comes before the drop.
        host.scene.input.PressWorld(-MainScene.ColumnX, HandTemplates.SlotY);
        host.RunFrames(2);
        host.scene.input.MoveWorld(-1f, -3.5f);
        host.RunFrames(2);
        SetPaladinHealth("50");
        debounce.Touch("heroes.json", 0);
        Assert.True(watch.Poll(host, 400));
        host.scene.input.ReleaseWorld(0, -2f);
        host.RunFrames(5);

        Assert.Null(host.main.cardController.heldCard);
        Assert.Equal(50, host.main.paladin.currentHP);
        // The fresh game deals its own hand and takes a drop as any game does.
        Assert.True(host.RunUntil(() => host.main.cardFlyIn.cards.Count == 3 && !host.main.cardController.isMoving, 20));
    }

    [Fact]
    public void AFolderThatCannotBeWatchedIsSaidAndTheGamePlaysOn()
    {
        // Gone between the command line's check and the watch (or past the system's limit on watches).
        var gone = Path.Combine(_dir, "gone");
        using var watch = ContentWatch.Start(gone);
        Assert.StartsWith("--watch cannot watch " + gone + ": ", watch.failure);
        var host = StartGame();
        Assert.False(watch.Poll(host, 10_000));
        using var watching = ContentWatch.Start(_content);
        Assert.Null(watching.failure);
    }

    [Fact]
    public void AFreshStartKeepsTheErrorOnScreen()
    {
        var host = StartGame();
        var debounce = new ReloadDebounce();
        using var watch = ContentWatch.Over(_content, debounce);
        File.WriteAllText(Path.Combine(_content, "waves.json"), "{ \"waves\": [");
        debounce.Touch("waves.json", 0);
        watch.Poll(host, 400);
        Assert.StartsWith("content error: waves.json", watch.shown);

        host.StartAgain();
        watch.Poll(host, 500);
        Assert.Equal(watch.shown, string.Join(" ", LinesOnScreen(host)));
    }

    // A sprite gone between the folder's listing and its reading (a checkout under way) is such a link.
    [Theory]
    [InlineData("sprites/palette.txt", false)]
    [InlineData("sprites/gone.txt", true)]
    public void AFileTakenAwayIsAnErrorLikeAnyOther(string file, bool danglingLink)
    {
        var host = StartGame();
        var before = host.content;
        var debounce = new ReloadDebounce();
        using var watch = ContentWatch.Over(_content, debounce);
        var path = Path.Combine(_content, file);
        if (danglingLink) File.CreateSymbolicLink(path, Path.Combine(_dir, "nowhere.txt"));
        else File.Delete(path);
        debounce.Touch(file, 0);

        Assert.False(watch.Poll(host, 400));
        Assert.True(watch.showsError);
        Assert.Contains(Path.GetFileName(file), watch.shown);
        Assert.Same(before, host.content);
        host.RunFrames(10);
    }

    [Theory]
    [InlineData("content error: heroes.json: field \"baseHPHero\" must be a number", 30, "content error: heroes.json:|field \"baseHPHero\" must be a|number")]
    [InlineData("short", 20, "short")]
    [InlineData("averyveryverylongwordindeed end", 10, "averyveryv|erylongwor|dindeed|end")]
    public void ALongLineIsCutAtSpaces(string text, int width, string expected) =>
        Assert.Equal(expected, string.Join("|", ContentWatch.Wrap(text, width)));
}
