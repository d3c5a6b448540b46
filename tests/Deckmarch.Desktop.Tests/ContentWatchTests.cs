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

    private void ReplacePaladinHealth(string from, string to) =>
        File.WriteAllText(heroes, File.ReadAllText(heroes).Replace("\"typeHero\": \"Paladin\", \"baseHPHero\": " + from, "\"typeHero\": \"Paladin\", \"baseHPHero\": " + to));

    private GameHost StartGame()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1, contentDirectory = _content });
        host.RunFrames(5);
        return host;
    }

    // As the window's frames go: the poll that starts the load off the game's thread, and the one that finds it done.
    internal static bool PollLoaded(ContentWatch watch, GameHost host, long nowMs)
    {
        bool rebuilt = watch.Poll(host, nowMs);
        if (watch.loading is not { } loading) return rebuilt;
        Assert.True(loading.Wait(TimeSpan.FromSeconds(60)), "the load did not end");
        return watch.Poll(host, nowMs) || rebuilt;
    }

    private static List<TextLabel> LabelsOnScreen(GameHost host)
    {
        var line = host.scene.Find(ContentWatch.LineObjectName);
        if (line == null || line.isDestroyed || !line.activeInHierarchy) return [];
        var labels = new List<TextLabel>();
        line.GetComponentsInChildren(labels);
        return labels;
    }

    private static List<string> LinesOnScreen(GameHost host) => LabelsOnScreen(host).Select(l => l.text).ToList();

    // Each line as the window draws it (its outline a font pixel each side): inside the field with room to
    // spare, on the plate behind it, and clear of the next line.
    private static void AssertTheLinesFitTheField(GameHost host)
    {
        var camera = host.scene.camera;
        var font = host.content.font;
        float ppu = camera.windowPixelsPerUnit;
        var plate = host.scene.Find(ContentWatch.LineObjectName)!.GetComponentInChildren<Slider>()!;
        var labels = LabelsOnScreen(host);
        foreach (var label in labels)
        {
            float width = TextPixels.Width(label.text, label, ppu, font);
            Assert.True(width <= camera.worldWidth * 0.9f, $"\"{label.text}\": {width} of {camera.worldWidth}");
            Assert.True(width <= plate.size.X, $"\"{label.text}\": {width} on a plate of {plate.size.X}");
        }
        for (int i = 1; i < labels.Count; i++)
        {
            float apart = labels[i - 1].transform.position.Y - labels[i].transform.position.Y;
            Assert.True(apart >= TextPixels.LinePitch(labels[i], ppu, font) - 1e-4f, $"lines {apart} apart");
        }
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
        Assert.True(PollLoaded(watch, host, 1300));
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

    // A checkout touches many files at once: the line names a few and counts the rest.
    [Fact]
    public void ManyFilesChangedAreNamedAFewAndCounted()
    {
        var host = StartGame();
        var debounce = new ReloadDebounce();
        using var watch = ContentWatch.Over(_content, debounce);
        var sprites = Directory.GetFiles(Path.Combine(_content, "sprites")).Select(f => "sprites/" + Path.GetFileName(f)).Order(StringComparer.Ordinal).Take(6).ToList();
        foreach (var s in sprites) debounce.Touch(s, 0);
        Assert.True(PollLoaded(watch, host, 400));
        // Touched, not changed: the files are named, and the line says no value moved.
        Assert.Equal(ContentWatch.ReloadedText + string.Join(", ", sprites.Take(ContentWatch.MaxNamed)) + " and 2 more (nothing changed)", watch.shown);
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
        Assert.False(PollLoaded(watch, host, 500));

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
        AssertTheLinesFitTheField(host);
        // The game plays on under it.
        host.RunFrames(30);

        File.WriteAllText(heroes, File.ReadAllText(heroes).Replace("\"many\"", "60"));
        debounce.Touch("heroes.json", 100_000);
        Assert.True(PollLoaded(watch, host, 100_400));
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
        Assert.True(PollLoaded(watch, host, 400));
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

    // What some tools and checkouts do to a folder: moved away and copied back, or taken away and made again.
    // The watch goes on watching the folder by its path, and the one moved away is not heard any more.
    [Fact]
    public void TheWatchFollowsTheFolderReplacedOrMadeAgainAndNotTheOneMovedAway()
    {
        var host = StartGame();
        using var watch = ContentWatch.Start(_content);
        Assert.Null(watch.failure);
        var away = Path.Combine(_dir, "away");

        Directory.Move(_content, away);
        CopyFolder(away, _content);
        // A copy of the folder: the folder is named, and nothing in it changed.
        Assert.True(PollUntil(watch, host, () => watch.shown == ContentWatch.ReloadedText + "content/ (nothing changed)"), "the new folder was not loaded: " + watch.shown);

        SetPaladinHealth("55");
        Assert.True(PollUntil(watch, host, () => host.main.paladin.baseHP == 55), "an edit in the new folder reloaded nothing: " + watch.shown);
        int reloads = Reloads(host);

        var awayHeroes = Path.Combine(away, "heroes.json");
        File.WriteAllText(awayHeroes, File.ReadAllText(awayHeroes).Replace("\"baseHPHero\": 42", "\"baseHPHero\": 77"));
        // Past the folder's settling time, and its check: nothing.
        Assert.False(PollUntil(watch, host, () => Reloads(host) > reloads, seconds: 2.5));
        Assert.Equal(55, host.main.paladin.baseHP);

        // Taken away: said. Made again: watched and loaded.
        Directory.Delete(_content, recursive: true);
        Assert.True(PollUntil(watch, host, () => watch.showsError), "a folder taken away was not said");
        Assert.Contains("does not exist", watch.shown);
        CopyFolder(away, _content);
        Assert.True(PollUntil(watch, host, () => host.main.paladin.baseHP == 77), "the folder made again was not loaded: " + watch.shown);
        ReplacePaladinHealth("77", "60");
        Assert.True(PollUntil(watch, host, () => host.main.paladin.baseHP == 60), "an edit in the folder made again reloaded nothing: " + watch.shown);
    }

    private static int Reloads(GameHost host) =>
        host.scene.log.entries.Count(e => e.message.StartsWith(ContentWatch.ReloadedText, StringComparison.Ordinal));

    // As the window's frames go, on the clock the watcher's events are stamped with.
    private static bool PollUntil(ContentWatch watch, GameHost host, Func<bool> condition, double seconds = 20)
    {
        var until = Environment.TickCount64 + (long)(seconds * 1000);
        while (Environment.TickCount64 < until)
        {
            watch.Poll(host, Environment.TickCount64);
            if (condition()) return true;
            host.Tick();
            Thread.Sleep(15);
        }
        return false;
    }

    [Fact]
    public void AFreshStartKeepsTheErrorOnScreen()
    {
        var host = StartGame();
        var debounce = new ReloadDebounce();
        using var watch = ContentWatch.Over(_content, debounce);
        File.WriteAllText(Path.Combine(_content, "waves.json"), "{ \"waves\": [");
        debounce.Touch("waves.json", 0);
        PollLoaded(watch, host, 400);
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

        Assert.False(PollLoaded(watch, host, 400));
        Assert.True(watch.showsError);
        Assert.Contains(Path.GetFileName(file), watch.shown);
        Assert.Same(before, host.content);
        host.RunFrames(10);
    }

    // The window ticks nothing while it waits for the focus (the designer is in the editor): the game a reload or
    // "Start again" builds must show its wave before any tick, not a defeat over heroes without numbers.
    [Theory]
    [InlineData("reload")]
    [InlineData("start again")]
    public void AFreshGameShowsItsWaveBeforeItsFirstTick(string how)
    {
        var host = StartGame();
        var debounce = new ReloadDebounce();
        using var watch = ContentWatch.Over(_content, debounce);
        SetPaladinHealth("55");
        if (how == "reload")
        {
            debounce.Touch("heroes.json", 0);
            Assert.True(PollLoaded(watch, host, 400));
        }
        else host.StartAgain();

        var main = host.main;
        Assert.Equal(0, host.scene.time.frameCount);
        Assert.False(main.restartPopup.root.activeSelf);
        Assert.False(main.victoryPopup.root.activeSelf);
        Assert.Null(host.scene.input.topModal);
        int health = how == "reload" ? 55 : 42;
        Assert.Equal((health, health), (main.paladin.baseHP, main.paladin.currentHP));
        Assert.All([main.paladin, main.ranger, main.mage], h => Assert.True(h.currentHP > 0 && h.baseDMG > 0, h.heroType.ToString()));
        Assert.Equal(("World 1", "Wave 1/3"), (main.controllerWave.worldText.text, main.controllerWave.waveText.text));
        Assert.Contains($"HealthText={health}/{health}", Drawn(host));
        // Everything drawn, and every text, as the first tick leaves it.
        var before = Drawn(host);
        host.Tick();
        Assert.Equal(before, Drawn(host));
    }

    private static List<string> Drawn(GameHost host) =>
        host.scene.renderers.Where(r => r.enabled && r.gameObject.activeInHierarchy)
            .Select(r => r is TextLabel t ? t.gameObject.name + "=" + t.text : r.gameObject.name + ":" + r.GetType().Name)
            .Order(StringComparer.Ordinal).ToList();

    // A load takes the time it takes (a file of megabytes, a slow disk): it runs beside the frames, and a load
    // overtaken by a newer save is never put in play, whether it ends before or after the newer one.
    [Fact]
    public void LoadsRunBesideTheFramesAndOneOvertakenByANewerSaveIsDropped()
    {
        var host = StartGame();
        var debounce = new ReloadDebounce();
        // Each load reads the folder as it stands when it begins, then waits for its gate, if it has one.
        var gates = new Queue<ManualResetEventSlim?>();
        int ended = 0;
        using var read = new SemaphoreSlim(0);
        using var watch = ContentWatch.Over(_content, debounce, dir =>
        {
            ManualResetEventSlim? gate;
            lock (gates) gate = gates.Dequeue();
            var content = GameContent.Load(dir);
            read.Release();
            gate?.Wait(TimeSpan.FromSeconds(20));
            Interlocked.Increment(ref ended);
            return content;
        });
        var slow = new ManualResetEventSlim();
        lock (gates)
        {
            gates.Enqueue(slow);
            gates.Enqueue(null);
        }

        SetPaladinHealth("55");
        debounce.Touch("heroes.json", 0);
        Assert.False(watch.Poll(host, 400));
        // The frame went on without it, and the game plays while it loads.
        Assert.Equal(0, Volatile.Read(ref ended));
        Assert.True(read.Wait(TimeSpan.FromSeconds(20)));
        host.RunFrames(10);
        Assert.False(watch.Poll(host, 500));

        ReplacePaladinHealth("55", "66");
        debounce.Touch("heroes.json", 600);
        Assert.True(PollLoaded(watch, host, 900));
        Assert.Equal(66, host.main.paladin.baseHP);
        Assert.True(read.Wait(0));

        // The first load ends last: what it read is old, and stays unseen.
        slow.Set();
        SpinWait.SpinUntil(() => Volatile.Read(ref ended) == 2, TimeSpan.FromSeconds(20));
        host.RunFrames(2);
        Assert.False(watch.Poll(host, 1000));
        host.RunFrames(2);
        Assert.False(watch.Poll(host, 1100));
        Assert.Equal(66, host.main.paladin.baseHP);

        // Saved again while a load runs: the load ends first, and is dropped for the one the save brings.
        var gate = new ManualResetEventSlim();
        lock (gates)
        {
            gates.Enqueue(gate);
            gates.Enqueue(null);
        }
        ReplacePaladinHealth("66", "77");
        debounce.Touch("heroes.json", 2000);
        Assert.False(watch.Poll(host, 2300));
        Assert.True(read.Wait(TimeSpan.FromSeconds(20)));
        ReplacePaladinHealth("77", "88");
        debounce.Touch("heroes.json", 2400);
        gate.Set();
        Assert.False(PollLoaded(watch, host, 2500));
        Assert.Equal(66, host.main.paladin.baseHP);
        Assert.True(PollLoaded(watch, host, 2700));
        Assert.Equal(88, host.main.paladin.baseHP);
        Assert.Equal(2, host.scene.log.entries.Count(e => e.message.StartsWith(ContentWatch.ReloadedText, StringComparison.Ordinal)));
    }

    // A 5 MiB name in a file once froze the window for minutes wrapping its error, one line of the box at a time.
    // Whatever a message holds (the content's own cut, or a message from elsewhere), the box holds a few lines.
    [Theory]
    [InlineData("a name of 5 MiB", 0)]
    [InlineData("a message of a million words", 0)]
    [InlineData("a name of 5 MiB", 688)]
    [InlineData("a message of a million words", 400)]
    public void AHugeValueGivesAShortLineAndABoxOfAFewLines(string what, int windowHeight)
    {
        var host = StartGame();
        // The field as tall in the window as a laptop's first window or a small one draws it (0: as the frame).
        host.scene.camera.windowPixelHeight = windowHeight;
        var debounce = new ReloadDebounce();
        bool file = what == "a name of 5 MiB";
        var words = "enemies.json: " + string.Concat(Enumerable.Repeat("ab ", 1 << 20)) + "end";
        using var watch = file
            ? ContentWatch.Over(_content, debounce)
            : ContentWatch.Over(_content, debounce, _ => throw new ContentException(words));
        var enemies = Path.Combine(_content, "enemies.json");
        if (file) File.WriteAllText(enemies, File.ReadAllText(enemies).Replace("\"kind\": \"Skeleton\"", "\"kind\": \"" + new string('x', 5 << 20) + "\""));
        debounce.Touch("enemies.json", 0);

        Assert.False(PollLoaded(watch, host, 400));
        Assert.True(watch.showsError);
        Assert.StartsWith("content error: enemies.json", watch.shown);
        Assert.InRange(watch.shown.Length, 1, ContentWatch.MaxText);
        // What is wrong comes last, and is kept.
        var message = file ? Assert.Throws<ContentException>(() => GameContent.Load(_content)).Message : words;
        Assert.EndsWith(message[^40..], watch.shown);
        // A line the content cut already is shown whole; a longer one is cut once, in the middle: what was left
        // out is counted, and with what is shown makes the whole line.
        var whole = ContentWatch.ErrorText + message;
        if (whole.Length <= ContentWatch.MaxText) Assert.Equal(whole, watch.shown);
        else
        {
            var cut = System.Text.RegularExpressions.Regex.Match(watch.shown, @"… \(([\d,]+) characters\) …");
            Assert.True(cut.Success, watch.shown);
            int leftOut = int.Parse(cut.Groups[1].Value, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(whole.Length, watch.shown.Length - cut.Length + leftOut);
        }
        Assert.StartsWith(LinesOnScreen(host)[0], watch.shown);
        Assert.EndsWith(LinesOnScreen(host)[^1], watch.shown);
        Assert.Contains(host.scene.log.entries, e => e.level == LogLevel.Warning && e.message == watch.shown);
        var lines = LinesOnScreen(host);
        Assert.InRange(lines.Count, 2, ContentWatch.MaxLines);
        AssertTheLinesFitTheField(host);

        // The window made smaller or larger: the box is wrapped anew for it.
        host.scene.camera.windowPixelHeight = windowHeight == 400 ? 0 : 400;
        watch.Poll(host, 500);
        Assert.InRange(LinesOnScreen(host).Count, 2, ContentWatch.MaxLines);
        AssertTheLinesFitTheField(host);
        host.RunFrames(5);
    }

    [Theory]
    [InlineData("content error: heroes.json: field \"baseHPHero\" must be a number", 30, "content error: heroes.json:|field \"baseHPHero\" must be a|number")]
    [InlineData("short", 20, "short")]
    [InlineData("averyveryverylongwordindeed end", 10, "averyveryv|erylongwor|dindeed|end")]
    [InlineData("  two   spaces ", 20, "two spaces")]
    [InlineData("one two three four five six", 9, "one two|three|four five|six")]
    [InlineData("abcdefghij", 5, "abcde|fghij")]
    public void ALongLineIsCutAtSpaces(string text, int width, string expected) =>
        Assert.Equal(expected, string.Join("|", ContentWatch.Wrap(text, width)));

    // In the font's pixels, as the box wraps: "i" a pixel wide, "m" five, a pixel between two, the space three.
    [Theory]
    [InlineData("iiii mm", 11, "iiii|mm")]
    [InlineData("ii mm", 19, "ii mm")]
    [InlineData("ii mm", 18, "ii|mm")]
    [InlineData("mmmmi", 13, "mm|mmi")]
    [InlineData("mmmmi", 12, "mm|mm|i")]
    public void ALineIsCutWhereItsGlyphsFillIt(string text, int width, string expected) =>
        Assert.Equal(expected, string.Join("|", ContentWatch.Wrap(text, width, c => c switch { 'i' => 1, 'm' => 5, _ => 3 }, 1)));

    // Each character looked at once: a text of megabytes is cut in one pass, into as many lines as it holds.
    [Fact]
    public void AWordOfMegabytesIsCutInOnePass()
    {
        var word = new string('x', 5 << 20);
        var all = ContentWatch.Wrap(word + " end", 44);
        Assert.Equal((5 << 20) / 44 + 1, all.Count);
        Assert.All(all.SkipLast(1), l => Assert.Equal(44, l.Length));
        Assert.Equal(new string('x', (5 << 20) % 44) + " end", all[^1]);
    }
}
