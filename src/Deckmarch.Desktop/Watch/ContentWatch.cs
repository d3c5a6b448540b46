using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Content;
using Deckmarch.Game.Host;
using Deckmarch.Game.Look;

namespace Deckmarch.Desktop.Watch;

/// <summary>
/// --watch: loads the content folder again when a file in it changes and restarts the wave in play on it;
/// a change that breaks the content is shown as its error line, and the last good content plays on.
/// </summary>
public sealed class ContentWatch : IDisposable
{
    public const string ReloadedText = "Content reloaded: ";
    public const string ErrorText = "content error: ";
    public const long NoticeMs = 4000;
    public const string LineObjectName = "ContentWatchLine";
    public const int LineLength = 44;

    // Over the path between the party and the enemy: in sight, clear of the progress display and the hand.
    private static readonly Vector3 LinePosition = new(0, 1.2f, 0);
    private const float FontSize = 0.18f;

    private readonly string _directory;
    private readonly ReloadDebounce _debounce;
    private readonly FileSystemWatcher? _watcher;
    private GameObject? _line;
    private long _hideAt = long.MaxValue;

    /// <summary>The line on screen now ("" when none), and whether it is an error.</summary>
    public string shown { get; private set; } = "";
    public bool showsError { get; private set; }

    /// <summary>Told of every good reload, for what the window keeps of the content (the font, the sprites' textures).</summary>
    public Action<GameContent>? reloaded;

    private ContentWatch(string directory, ReloadDebounce debounce, bool listen)
    {
        _directory = Path.GetFullPath(directory);
        _debounce = debounce;
        _lastGood = ContentSnapshot.Take(_directory);
        if (!listen) return;
        try
        {
            _watcher = Listen();
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            // The system's limit on watches reached, say: the game plays on, unwatched, and says so.
            failure = $"--watch cannot watch {_directory}: {ex.Message.ReplaceLineEndings(" ").Trim()}";
        }
    }

    /// <summary>Why the folder is not watched after all, or null.</summary>
    public string? failure { get; }

    private FileSystemWatcher Listen()
    {
        var watcher = new FileSystemWatcher(_directory)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += (_, e) => Touched(e.FullPath);
        watcher.Created += (_, e) => Touched(e.FullPath);
        watcher.Deleted += (_, e) => Touched(e.FullPath);
        // An editor's save: the new text written aside and renamed over the old name.
        watcher.Renamed += (_, e) => Touched(e.FullPath);
        // Events lost (too many at once): reload all the same.
        watcher.Error += (_, _) => _debounce.Touch("content", Environment.TickCount64);
        try
        {
            watcher.EnableRaisingEvents = true;
        }
        catch
        {
            watcher.Dispose();
            throw;
        }
        return watcher;
    }

    /// <summary>Watches <paramref name="directory"/> for changes from now on.</summary>
    public static ContentWatch Start(string directory) => new(directory, new ReloadDebounce(), listen: true);

    /// <summary>A watch fed by hand through <paramref name="debounce"/>, with no watcher of its own.</summary>
    public static ContentWatch Over(string directory, ReloadDebounce debounce) => new(directory, debounce, listen: false);

    private void Touched(string fullPath)
    {
        var name = Path.GetRelativePath(_directory, fullPath).Replace('\\', '/');
        if (ReloadDebounce.Ignored(name)) return;
        _debounce.Touch(name, Environment.TickCount64);
    }

    /// <summary>
    /// Once a frame, on the game's thread: reloads when the folder has settled, and keeps the line on screen
    /// (in the scene in play, which a reload replaces). True if the game was rebuilt.
    /// </summary>
    public bool Poll(GameHost host, long nowMs)
    {
        bool rebuilt = false;
        if (_debounce.TakeDue(nowMs) is { } changed)
        {
            var names = Named(changed);
            GameContent? fresh = null;
            try
            {
                fresh = GameContent.Load(_directory);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A file half written, a number out of range, a sprite that does not parse: the game plays on.
                Show(host, ErrorText + ex.Message.ReplaceLineEndings(" ").Trim(), error: true, nowMs);
                host.scene.log.Warning(shown);
            }
            if (fresh != null)
            {
                host.Reload(fresh);
                reloaded?.Invoke(fresh);
                rebuilt = true;
                Show(host, ReloadedText + WhatChanged(names), error: false, nowMs);
                host.scene.log.Info(shown);
            }
        }
        if (_line != null && nowMs >= _hideAt) Hide();
        // A fresh game (a reload, or "Start again") is a fresh scene: the line goes on in it.
        if (shown.Length > 0 && (_line == null || _line.isDestroyed || _line.scene != host.scene)) _line = MakeLine(host.scene, shown, showsError);
        return rebuilt;
    }

    // The folder as the last good load found it: what a reload says it changed is told against it.
    private ContentSnapshot _lastGood = ContentSnapshot.Empty;

    /// <summary>"heroes.json: Mage.baseHPHero 30 → 34", a few changes at most, or the files named when no value changed.</summary>
    private string WhatChanged(string names)
    {
        var now = ContentSnapshot.Take(_directory);
        var changes = ContentDiff.Between(_lastGood, now);
        _lastGood = now;
        return changes.Count > 0 ? ContentDiff.Summary(changes) : names + " (nothing changed)";
    }

    // The files as they stand: a tool's scratch file renamed over its target is gone, and is not named.
    private string Named(IReadOnlyList<string> changed)
    {
        var present = changed.Where(n => File.Exists(Path.Combine(_directory, n))).ToList();
        return string.Join(", ", present.Count > 0 ? present : changed);
    }

    private void Show(GameHost host, string text, bool error, long nowMs)
    {
        shown = text;
        showsError = error;
        // An error stays until the content loads again; a reload's line only for a moment.
        _hideAt = error ? long.MaxValue : nowMs + NoticeMs;
        Remove();
    }

    private void Hide()
    {
        Remove();
        shown = "";
        _hideAt = long.MaxValue;
    }

    // Out of sight at once, even while the game waits for the focus and no frame ends to destroy it.
    private void Remove()
    {
        if (_line != null && !_line.isDestroyed)
        {
            _line.SetActive(false);
            _line.scene.Destroy(_line);
        }
        _line = null;
    }

    /// <summary>The text cut at spaces into lines the window's width holds.</summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var current = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var rest = word;
            while (rest.Length > width)
            {
                if (current.Length > 0) { lines.Add(current); current = ""; }
                lines.Add(rest[..width]);
                rest = rest[width..];
            }
            if (current.Length == 0) current = rest;
            else if (current.Length + 1 + rest.Length <= width) current += " " + rest;
            else { lines.Add(current); current = rest; }
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }

    private static GameObject MakeLine(Scene scene, string text, bool error)
    {
        using var entered = scene.Enter();
        var go = scene.CreateObject(LineObjectName);
        go.isUI = true;
        go.drawOnTop = true;
        go.transform.position = LinePosition;
        var lines = Wrap(text, LineLength);
        float step = FontSize * 1.4f;
        var plateObject = scene.CreateObject("Plate", go.transform);
        plateObject.transform.localPosition = new Vector3(0, -step * (lines.Count - 1) * 0.5f, 0);
        var plate = plateObject.AddComponent<Slider>();
        plate.size = new Vector2(LineLength * FontSize * 0.56f + 0.3f, step * lines.Count + 0.15f);
        plate.value = 0;
        plate.fillColor = Color.Clear;
        plate.backColor = Palette.PlateColor;
        plate.sortingOrder = 10_000;
        for (int i = 0; i < lines.Count; i++)
        {
            var lineObject = scene.CreateObject("Line", go.transform);
            lineObject.transform.localPosition = new Vector3(0, -step * i, 0);
            var label = lineObject.AddComponent<TextLabel>();
            label.text = lines[i];
            label.fontSize = FontSize;
            label.color = error ? Palette.HealthBonusColor : Palette.QuietColor;
            label.outlineColor = Palette.Ink;
            label.sortingOrder = 10_001;
            label.alignment = TextAlign.Center;
        }
        return go;
    }

    public void Dispose() => _watcher?.Dispose();
}
