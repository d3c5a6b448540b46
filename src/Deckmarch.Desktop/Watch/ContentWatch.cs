using System.Numerics;
using System.Text;
using Deckmarch.Engine;
using Deckmarch.Game.Content;
using Deckmarch.Game.Host;
using Deckmarch.Game.Look;

namespace Deckmarch.Desktop.Watch;

/// <summary>
/// --watch: loads the content folder again when a file in it changes and restarts the wave in play on it;
/// a change that breaks the content is shown as its error line, and the last good content plays on. The
/// folder is followed by its path: one moved away and made anew (a checkout, a tool's copy) is watched anew.
/// </summary>
public sealed class ContentWatch : IDisposable
{
    public const string ReloadedText = "Content reloaded: ";
    public const string ErrorText = "content error: ";
    public const long NoticeMs = 4000;
    public const string LineObjectName = "ContentWatchLine";

    /// <summary>The most lines the box holds; of a longer text it keeps the first half and the last, with an ellipsis between.</summary>
    public const int MaxLines = 8;

    /// <summary>The most characters of a line shown and logged, whatever a message holds.</summary>
    public const int MaxText = 400;

    /// <summary>The most files a reload's line names; more are counted.</summary>
    public const int MaxNamed = 4;

    // A load superseded by a newer save runs on to its end unseen; with this many still running, the next waits.
    private const int MaxLoads = 2;

    // How often the game's thread looks whether the folder is there, for a change no watcher reported.
    private const long FolderCheckMs = 1000;

    // Over the path between the party and the enemy: in sight, clear of the progress display and the hand.
    private static readonly Vector3 LinePosition = new(0, 1.2f, 0);
    private const float FontSize = 0.18f;
    // The box's clear room to the field's edges, and its own room around the text (world units).
    private const float Margin = 0.25f;
    private const float Padding = 0.15f;
    // From the box's place down to the last line that stays clear of the heroes' heads.
    private const float RoomBelow = 1.26f;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    private readonly string _directory;
    // What the debounce is told when the folder itself changed: no file inside can have this name.
    private readonly string _folderEntry;
    private readonly ReloadDebounce _debounce;
    private readonly Func<string, GameContent> _load;
    private readonly bool _listen;
    private readonly FileSystemWatcher? _parentWatcher;
    // Replaced on the game's thread when the folder is; the watchers' threads only compare against it.
    private volatile FileSystemWatcher? _watcher;
    private bool _folderPresent;
    private int _folderChanged;
    private long _nextFolderCheck;

    // The files changed since the last reload shown, across loads dropped for a newer save.
    private readonly SortedSet<string> _changed = new(StringComparer.Ordinal);
    private Task<Loaded>? _loading;
    private int _running;

    private GameObject? _line;
    private float _linePixelsPerUnit;
    private long _hideAt = long.MaxValue;

    /// <summary>The line on screen now ("" when none), and whether it is an error.</summary>
    public string shown { get; private set; } = "";
    public bool showsError { get; private set; }

    /// <summary>
    /// Told of every good reload on the game's thread, for what the window keeps of the content (the font,
    /// the sprites' textures, the sound cues with the samples <see cref="renderSounds"/> made).
    /// </summary>
    public Action<GameContent, IReadOnlyDictionary<string, byte[]>?>? reloaded;

    /// <summary>Synthesizes the cues of fresh content beside its load, off the game's thread; null for none.</summary>
    public Func<SoundContent, IReadOnlyDictionary<string, byte[]>?>? renderSounds;

    private sealed record Loaded(GameContent? content, string? error, IReadOnlyDictionary<string, byte[]>? sounds, ContentSnapshot? files);

    private ContentWatch(string directory, ReloadDebounce debounce, bool listen, Func<string, GameContent>? load)
    {
        _directory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
        _folderEntry = Path.GetFileName(_directory) + "/";
        _debounce = debounce;
        _load = load ?? (d => GameContent.Load(d));
        _lastGood = ContentSnapshot.Take(_directory);
        _listen = listen;
        _folderPresent = Directory.Exists(_directory);
        if (!listen) return;
        _parentWatcher = ListenToParent();
        try
        {
            _watcher = Listen();
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            // The system's limit on watches reached, say: the game plays on, unwatched, and says so.
            failure = CannotWatch(ex);
        }
    }

    /// <summary>Why the folder is not watched after all, or null.</summary>
    public string? failure { get; }

    private string CannotWatch(Exception ex) => $"--watch cannot watch {_directory}: {ex.Message.ReplaceLineEndings(" ").Trim()}";

    private FileSystemWatcher Listen()
    {
        var watcher = new FileSystemWatcher(_directory)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += (s, e) => Touched(s, e.FullPath);
        watcher.Created += (s, e) => Touched(s, e.FullPath);
        watcher.Deleted += (s, e) => Touched(s, e.FullPath);
        // An editor's save: the new text written aside and renamed over the old name.
        watcher.Renamed += (s, e) => Touched(s, e.FullPath);
        // Events lost (too many at once): reload all the same.
        watcher.Error += (s, _) =>
        {
            if (ReferenceEquals(s, _watcher)) _debounce.Touch(_folderEntry, Environment.TickCount64);
        };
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

    // A watch follows the folder it was given, wherever that is moved: only the parent sees a new one take
    // the name. Without it (a parent that cannot be watched) the folder's check each second still sees one
    // taken away or made again.
    private FileSystemWatcher? ListenToParent()
    {
        var parent = Path.GetDirectoryName(_directory);
        if (parent == null) return null;
        string name = Path.GetFileName(_directory);
        FileSystemWatcher? watcher = null;
        try
        {
            watcher = new FileSystemWatcher(parent) { IncludeSubdirectories = false, NotifyFilter = NotifyFilters.DirectoryName };
            watcher.Created += (_, e) => ParentTouched(name, e.Name);
            watcher.Deleted += (_, e) => ParentTouched(name, e.Name);
            watcher.Renamed += (_, e) =>
            {
                ParentTouched(name, e.Name);
                ParentTouched(name, e.OldName);
            };
            watcher.Error += (_, _) => Interlocked.Exchange(ref _folderChanged, 1);
            watcher.EnableRaisingEvents = true;
            return watcher;
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            watcher?.Dispose();
            return null;
        }
    }

    private void ParentTouched(string folder, string? name)
    {
        if (string.Equals(name, folder, PathComparison)) Interlocked.Exchange(ref _folderChanged, 1);
    }

    /// <summary>Watches <paramref name="directory"/> for changes from now on.</summary>
    public static ContentWatch Start(string directory) => new(directory, new ReloadDebounce(), listen: true, load: null);

    /// <summary>
    /// A watch fed by hand through <paramref name="debounce"/>, with no watcher of its own; <paramref name="load"/>
    /// stands in for the content's own loading.
    /// </summary>
    public static ContentWatch Over(string directory, ReloadDebounce debounce, Func<string, GameContent>? load = null) =>
        new(directory, debounce, listen: false, load);

    private void Touched(object? sender, string fullPath)
    {
        // A watcher left behind on a folder moved away reads as its old path: what it says is not this folder's.
        if (!ReferenceEquals(sender, _watcher)) return;
        var name = Path.GetRelativePath(_directory, fullPath).Replace('\\', '/');
        if (ReloadDebounce.Ignored(name)) return;
        _debounce.Touch(name, Environment.TickCount64);
    }

    /// <summary>The load under way, if one (a test waits for it).</summary>
    public Task? loading => _loading;

    /// <summary>
    /// Once a frame, on the game's thread: starts a load off this thread when the folder has settled, puts a
    /// finished one in play (unless a newer save is on its way), and keeps the line on screen (in the scene in
    /// play, which a reload replaces). True if the game was rebuilt.
    /// </summary>
    public bool Poll(GameHost host, long nowMs)
    {
        FollowFolder(host, nowMs);
        if (Volatile.Read(ref _running) < MaxLoads && _debounce.TakeDue(nowMs) is { } changed)
        {
            _changed.UnionWith(changed);
            // The load before, if still running, is superseded: its end goes unseen.
            _loading = StartLoad();
        }
        bool rebuilt = false;
        if (_loading is { IsCompleted: true } done)
        {
            _loading = null;
            // Saved again while it loaded: what it read is already old, and the next load brings the new.
            if (!_debounce.pending) rebuilt = Apply(host, done.Result, nowMs);
        }
        if (_line != null && nowMs >= _hideAt) Hide();
        // Text is drawn at the window's own pixels: a window made larger or smaller wraps the box anew.
        if (_line != null && host.scene.camera.windowPixelsPerUnit != _linePixelsPerUnit) Remove();
        // A fresh game (a reload, or "Start again") is a fresh scene: the line goes on in it.
        if (shown.Length > 0 && (_line == null || _line.isDestroyed || _line.scene != host.scene))
        {
            _line = MakeLine(host.scene, host.content.font, shown, showsError);
            _linePixelsPerUnit = host.scene.camera.windowPixelsPerUnit;
        }
        return rebuilt;
    }

    private Task<Loaded> StartLoad()
    {
        var directory = _directory;
        var load = _load;
        var render = renderSounds;
        Interlocked.Increment(ref _running);
        return Task.Run(() =>
        {
            try
            {
                // The files as this load finds them, to say what changed since the last load that worked.
                var files = ContentSnapshot.Take(directory);
                var fresh = load(directory);
                return new Loaded(fresh, null, render?.Invoke(fresh.sounds), files);
            }
            catch (Exception ex)
            {
                // A file half written, a number out of range, a sprite that does not parse, even a file too
                // big to hold: whatever failed was this load's alone, and the game plays on.
                return new Loaded(null, Shorten(ErrorText + ex.Message.ReplaceLineEndings(" ").Trim()), null, null);
            }
            finally
            {
                Interlocked.Decrement(ref _running);
            }
        });
    }

    private bool Apply(GameHost host, Loaded loaded, long nowMs)
    {
        var names = Named();
        _changed.Clear();
        if (loaded.content is not { } fresh)
        {
            Show(loaded.error!, error: true, nowMs);
            host.scene.log.Warning(shown);
            return false;
        }
        host.Reload(fresh);
        reloaded?.Invoke(fresh, loaded.sounds);
        Show(ReloadedText + WhatChanged(names, loaded.files!), error: false, nowMs);
        host.scene.log.Info(shown);
        return true;
    }

    // The folder as the last good load found it: what a reload says it changed is told against it.
    private ContentSnapshot _lastGood;

    /// <summary>"heroes.json: Mage.baseHPHero 30 → 34", a few changes at most, or the files named when no value changed.</summary>
    private string WhatChanged(string names, ContentSnapshot now)
    {
        var changes = ContentDiff.Between(_lastGood, now);
        _lastGood = now;
        return changes.Count > 0 ? ContentDiff.Summary(changes) : names + " (nothing changed)";
    }

    // The folder moved, taken away or made again: the watch goes to whatever folder now has the path.
    private void FollowFolder(GameHost host, long nowMs)
    {
        if (!_listen) return;
        bool changed = Interlocked.Exchange(ref _folderChanged, 0) == 1;
        if (!changed && nowMs >= _nextFolderCheck)
        {
            _nextFolderCheck = nowMs + FolderCheckMs;
            changed = Directory.Exists(_directory) != _folderPresent;
        }
        if (!changed) return;
        var old = _watcher;
        _watcher = null;
        old?.Dispose();
        _folderPresent = Directory.Exists(_directory);
        if (_folderPresent)
        {
            try
            {
                _watcher = Listen();
            }
            catch (Exception ex) when (ex is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
            {
                // Not followed after all: said, and left on screen, rather than reloads that would seem to work.
                Show(CannotWatch(ex), error: true, nowMs);
                host.scene.log.Warning(shown);
                return;
            }
        }
        // Gone, the reload says so; back, it loads the new folder whole.
        _debounce.Touch(_folderEntry, nowMs);
    }

    // The files as they stand: a tool's scratch file renamed over its target is gone, and is not named. A new
    // folder is named as the folder.
    private string Named()
    {
        if (_changed.Contains(_folderEntry)) return _folderEntry;
        var present = _changed.Where(n => File.Exists(Path.Combine(_directory, n))).ToList();
        var named = present.Count > 0 ? present : _changed.ToList();
        return named.Count <= MaxNamed
            ? string.Join(", ", named)
            : string.Join(", ", named.Take(MaxNamed)) + $" and {named.Count - MaxNamed} more";
    }

    private void Show(string text, bool error, long nowMs)
    {
        shown = Shorten(text);
        showsError = error;
        // An error stays until the content loads again; a reload's line only for a moment.
        _hideAt = error ? long.MaxValue : nowMs + NoticeMs;
        Remove();
    }

    /// <summary>
    /// A line too long to read, cut to its start and its end: the start names the file and the field, the end
    /// says what is wrong with it. What was left out is counted.
    /// </summary>
    public static string Shorten(string text)
    {
        if (text.Length <= MaxText) return text;
        // Room for the count's widest form, so that the line is never longer than MaxText, and cut once stays so.
        int room = MaxText - $"… ({int.MaxValue:N0} characters) …".Length;
        int head = room * 3 / 5, tail = room - head;
        return string.Concat(text.AsSpan(0, head), $"… ({text.Length - head - tail:N0} characters) …", text.AsSpan(text.Length - tail));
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

    /// <summary>
    /// The text cut at spaces into lines of at most <paramref name="width"/> characters, a word too long for one
    /// line cut where the line ends.
    /// </summary>
    public static List<string> Wrap(string text, int width) => Wrap(text, width, _ => 1, 0);

    /// <summary>
    /// The same in font pixels: each character <paramref name="charWidth"/> wide and <paramref name="spacing"/>
    /// between two. Each character is looked at once or twice, so a text of megabytes costs one pass.
    /// </summary>
    public static List<string> Wrap(string text, int width, Func<char, int> charWidth, int spacing)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        int lineWidth = 0;
        int space = charWidth(' ');
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == ' ')
            {
                i++;
                continue;
            }
            int end = text.IndexOf(' ', i);
            if (end < 0) end = text.Length;
            int wordWidth = Measure(text, i, end, charWidth, spacing);
            if (wordWidth > width)
            {
                // A word wider than a line gets lines of its own, cut where each is full; its rest goes on as a word.
                if (line.Length > 0) Take(lines, line);
                int piece = i, pieceWidth = 0;
                for (int k = i; k < end; k++)
                {
                    int w = charWidth(text[k]);
                    int next = k == piece ? w : pieceWidth + spacing + w;
                    if (next <= width || k == piece)
                    {
                        pieceWidth = next;
                        continue;
                    }
                    line.Append(text, piece, k - piece);
                    Take(lines, line);
                    piece = k;
                    pieceWidth = w;
                }
                line.Append(text, piece, end - piece);
                lineWidth = pieceWidth;
                i = end;
                continue;
            }
            int joined = line.Length == 0 ? wordWidth : lineWidth + spacing + space + spacing + wordWidth;
            if (line.Length > 0 && joined > width)
            {
                Take(lines, line);
                joined = wordWidth;
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(text, i, end - i);
            lineWidth = joined;
            i = end;
        }
        if (line.Length > 0) Take(lines, line);
        return lines;
    }

    private static int Measure(string text, int start, int end, Func<char, int> charWidth, int spacing)
    {
        int width = 0;
        for (int k = start; k < end; k++) width += charWidth(text[k]);
        return end > start ? width + spacing * (end - start - 1) : 0;
    }

    private static void Take(List<string> lines, StringBuilder line)
    {
        lines.Add(line.ToString());
        line.Clear();
    }

    // A line that says more follows: shortened until the ellipsis fits.
    private static string WithEllipsis(string line, int width, Func<char, int> charWidth, int spacing)
    {
        int dots = charWidth('…');
        int n = line.Length;
        while (n > 0 && Measure(line, 0, n, charWidth, spacing) + spacing + dots > width) n--;
        return line[..n].TrimEnd() + "…";
    }

    private static GameObject MakeLine(Scene scene, PixelFont font, string text, bool error)
    {
        using var entered = scene.Enter();
        var go = scene.CreateObject(LineObjectName);
        go.isUI = true;
        go.drawOnTop = true;
        go.transform.position = LinePosition;
        // Measured in the font's own pixels at the scale the window draws this size in.
        var camera = scene.camera;
        float unitsPerFontPixel = TextPixels.Scale(FontSize, camera.windowPixelsPerUnit, font) / camera.windowPixelsPerUnit;
        int width = (int)((camera.worldWidth - 2 * Margin - 2 * Padding) / unitsPerFontPixel) - 2;
        // The text is short already (Shorten): past the lines the box holds, its first lines (the file and the
        // field) and its last (what is wrong) are kept.
        Func<char, int> charWidth = c => font.Get(c).width;
        var lines = Wrap(text, width, charWidth, font.spacing);
        if (lines.Count > MaxLines)
        {
            int head = MaxLines / 2;
            lines.RemoveRange(head, lines.Count - MaxLines);
            lines[head - 1] = WithEllipsis(lines[head - 1], width, charWidth, font.spacing);
        }
        int widest = lines.Count == 0 ? 0 : lines.Max(font.MeasureWidth) + 2;
        // Lines apart as the font stands drawn, where the readable floor makes it taller than its size.
        float step = Math.Max(FontSize * 1.4f, (font.height + 1) * unitsPerFontPixel);
        // Down from its place, clear of the heroes' heads; a longer error grows upwards instead.
        float first = Math.Max(0, (lines.Count - 1) * step - RoomBelow);
        var plateObject = scene.CreateObject("Plate", go.transform);
        plateObject.transform.localPosition = new Vector3(0, first - step * (lines.Count - 1) * 0.5f, 0);
        var plate = plateObject.AddComponent<Slider>();
        plate.size = new Vector2(widest * unitsPerFontPixel + 2 * Padding, step * lines.Count + 0.15f);
        plate.value = 0;
        plate.fillColor = Color.Clear;
        plate.backColor = Palette.PlateColor;
        plate.sortingOrder = 10_000;
        for (int i = 0; i < lines.Count; i++)
        {
            var lineObject = scene.CreateObject("Line", go.transform);
            lineObject.transform.localPosition = new Vector3(0, first - step * i, 0);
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

    public void Dispose()
    {
        // A load still running is let be: nothing waits for it, and its end goes unseen.
        _loading = null;
        _parentWatcher?.Dispose();
        var watcher = _watcher;
        _watcher = null;
        watcher?.Dispose();
    }
}
