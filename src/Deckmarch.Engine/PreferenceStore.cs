using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Deckmarch.Engine;

/// <summary>
/// Ints, floats and strings by key, kept as a JSON file. Each key holds one typed value. Saving is atomic,
/// and a store opened for the game writes its file off the game thread. A file whose structure is broken is
/// set aside and the store starts empty; an entry wrong on its own is left out with a warning.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind kind, long i, double f, string? s);

    /// <summary>How old a temporary file of this store must be before a start takes it for one left by a killed save.</summary>
    public static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private Log _log;

    /// <summary>Where the store's warnings go: the log of the game in play, which a host changes when it builds a fresh game on this store.</summary>
    public Log log
    {
        get => _log;
        set => _log = value;
    }

    private PreferenceStore(string? path, Log log, bool background)
    {
        this.path = path;
        _log = log;
        _background = background;
    }

    /// <summary>The file behind the store, or null for a store kept in memory only.</summary>
    public string? path { get; }
    /// <summary>How many saves were asked for.</summary>
    public int saveCount { get; private set; }

    /// <summary>How many times a value was set or deleted: what a test reads to see that a stretch of play wrote nothing.</summary>
    public long changeCount { get; private set; }

    /// <summary>The steps of a save, in order, for fault injection.</summary>
    public enum SaveStep { TempWritten, Flushed, BeforeRename, AfterRename }

    /// <summary>
    /// Called at each step of a write to the file, on the thread that writes it; crash tests throw, block
    /// or stop the process there.
    /// </summary>
    public Action<SaveStep>? saveStepHook { get; set; }

    /// <summary>True while the last write failed; its warning is given once until a write succeeds.</summary>
    public bool saveFailing => _saveFailing;

    private readonly bool _background;
    // Guards the writer's state below; the writer pulses it when it falls idle.
    private readonly object _writer = new();
    // The save being written (null while the writer is idle) and the newest one asked for meanwhile.
    private byte[]? _writing;
    private byte[]? _waiting;
    private volatile bool _saveFailing;
    // Warnings of writes done off the game thread, for the game thread to log: the log is the game thread's.
    private readonly ConcurrentQueue<string> _writeWarnings = new();

    // The files this process's stores are writing, each with its count of busy writers: for the end of a
    // process or of a test's folder, and for a store opened on a file another store is still writing.
    private static readonly object AllWriters = new();
    private static readonly Dictionary<string, int> BusyFiles = new(StringComparer.Ordinal);

    /// <summary>How long opening a store waits for another store of this process to finish writing its file.</summary>
    public static readonly TimeSpan OpenWait = TimeSpan.FromSeconds(10);

    public static PreferenceStore InMemory(Log? log = null) => new(null, log ?? new Log(), false);

    /// <summary>
    /// Opens the store at the path; a missing file gives an empty store. A path that could never hold
    /// the file (empty, a folder, or under a regular file) throws <see cref="IOException"/> up front.
    /// With <paramref name="background"/>, <see cref="Save"/> hands the file to a writer off the calling
    /// thread (the game's store); without it, <see cref="Save"/> writes before it returns (tools, fixtures).
    /// A file that loaded with entries left out is written again at once, without them.
    /// </summary>
    public static PreferenceStore Open(string path, Log log, bool background = false)
    {
        if (Unusable(path) is { } why) throw new IOException($"preferences file {path}: {why}");
        var store = new PreferenceStore(Path.GetFullPath(path), log, background);
        // The file read is the last save asked for, even one this process is still writing.
        WaitForWrites(store.path, OpenWait);
        bool leftOut = store.Load();
        store.RemoveStaleTemporaryFiles();
        if (leftOut) store.Save();
        return store;
    }

    /// <summary>
    /// A copy in memory of what the file holds now, for the few values needed before the store proper is
    /// open. It never writes, moves or warns: a missing, unusable or unreadable file gives an empty copy,
    /// and the store opened with <see cref="Open"/> stays the one that sets a bad file aside and saves.
    /// </summary>
    public static PreferenceStore Peek(string path)
    {
        var copy = InMemory();
        if (Unusable(path) != null) return copy;
        string full = Path.GetFullPath(path);
        if (copy.TryLoad(full, []) != null) copy._values.Clear();
        return copy;
    }

    /// <summary>Why a file could never be written at the path, or null if it might be.</summary>
    public static string? Unusable(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no path given";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "not a valid path";
        }
        if (Directory.Exists(full)) return "is a folder";
        if (Path.EndsInDirectorySeparator(path)) return "names a folder, not a file";
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return $"{dir} is a file, not a folder";
            if (Directory.Exists(dir)) break;
        }
        return null;
    }

    /// <summary>The conventional per-user place: XDG config on Linux, AppData on Windows, Application Support on macOS.</summary>
    public static string DefaultPath()
    {
        string root;
        if (OperatingSystem.IsWindows())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Deckmarch");
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Deckmarch");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, "deckmarch")
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "deckmarch");
        }
        return Path.Combine(root, "prefs.json");
    }

    public IEnumerable<string> keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        changeCount++;
        _values.Remove(key);
    }

    public void DeleteAll()
    {
        changeCount++;
        _values.Clear();
    }

    /// <summary>The int under the key; the default when it is missing, holds another type or does not fit 32 bits.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.kind == Kind.Int && e.i is >= int.MinValue and <= int.MaxValue
            ? (int)e.i
            : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.kind == Kind.Float ? (float)e.f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    /// <summary>Stores the float; a non-finite one is refused with a warning and the stored value stays.</summary>
    public void SetFloat(string key, float value)
    {
        // JSON has no way to write NaN or Infinity: kept, it would fail every later save.
        if (!float.IsFinite(value))
        {
            _log.Warning($"preference \"{MessageText.Cut(key)}\" not set to {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}: only finite numbers are stored");
            return;
        }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    private void Set(string key, Entry entry)
    {
        changeCount++;
        _values[key] = entry;
    }

    /// <summary>The stored value as JSON-friendly object (int, or long when it does not fit, float or string), or null.</summary>
    public object? GetRaw(string key) => _values.TryGetValue(key, out var e)
        ? e.kind switch
        {
            Kind.Int when e.i is >= int.MinValue and <= int.MaxValue => (int)e.i,
            Kind.Int => e.i,
            Kind.Float => (float)e.f,
            _ => e.s,
        }
        : null;

    /// <summary>
    /// Saves the store as it stands now. The file is written whole to a temporary file in the same folder,
    /// flushed, then renamed over the old one, so a kill at any moment leaves the last whole save. In the
    /// background (the game's store) the values are taken here and written off this thread, in order: a
    /// save asked for while another is written waits, and a newer one replaces it. A failure of any kind is
    /// warned about (once until a write succeeds again) and leaves the old file as it was: the game's own
    /// routines save on their way and must go on whatever the disk does.
    /// </summary>
    public void Save()
    {
        saveCount++;
        ReportWrites();
        if (path == null) return;
        byte[] bytes;
        try
        {
            bytes = Serialize();
        }
        catch (Exception ex)
        {
            Failed(ex);
            ReportWrites();
            return;
        }
        if (!_background)
        {
            Write(bytes);
            ReportWrites();
            return;
        }
        lock (_writer)
        {
            if (_writing != null)
            {
                _waiting = bytes;
                return;
            }
            _writing = bytes;
        }
        lock (AllWriters) BusyFiles[path] = BusyFiles.GetValueOrDefault(path) + 1;
        // One pool work item writes until nothing waits: no thread is started for a save.
        ThreadPool.UnsafeQueueUserWorkItem(static store => store.WriteQueued(), this, preferLocal: false);
    }

    /// <summary>
    /// Waits until every save asked for is on disk (or has failed), then logs what the writes had to say.
    /// True if the last write succeeded. With a <paramref name="timeout"/>, gives up after it with a warning
    /// and false: the file then holds the last save written whole.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        bool done = true;
        if (_background)
        {
            var waited = Stopwatch.StartNew();
            lock (_writer)
            {
                while (_writing != null && done)
                {
                    if (timeout is not { } limit) Monitor.Wait(_writer);
                    else if (limit - waited.Elapsed is var left && left > TimeSpan.Zero) Monitor.Wait(_writer, left);
                    else done = false;
                }
            }
        }
        if (!done)
        {
            _log.Warning(FormattableString.Invariant(
                $"the save to {path} was still being written after {timeout!.Value.TotalSeconds:0.#} s; going on without waiting for it"));
        }
        ReportWrites();
        return done && !saveFailing;
    }

    /// <summary>True while a save is being written or waits to be.</summary>
    public bool writing
    {
        get
        {
            lock (_writer) return _writing != null;
        }
    }

    /// <summary>Logs the warnings of writes finished off the game thread; the game's host calls it each frame.</summary>
    public void ReportWrites()
    {
        while (_writeWarnings.TryDequeue(out var message)) _log.Warning(message);
    }

    private void WriteQueued()
    {
        byte[] bytes;
        lock (_writer) bytes = _writing!;
        while (true)
        {
            Write(bytes);
            lock (_writer)
            {
                if (_waiting == null)
                {
                    _writing = null;
                    Monitor.PulseAll(_writer);
                    break;
                }
                bytes = _writing = _waiting;
                _waiting = null;
            }
        }
        lock (AllWriters)
        {
            if (--BusyFiles[path!] == 0) BusyFiles.Remove(path!);
            Monitor.PulseAll(AllWriters);
        }
    }

    /// <summary>
    /// Waits until no store of this process is writing, at most <paramref name="timeout"/>; true if none
    /// is. For the end of a process, or a test about to remove the folder its games wrote in.
    /// </summary>
    public static bool FlushAll(TimeSpan timeout) => WaitForWrites(null, timeout);

    // Waits until no store writes the file (any file, for null), at most the timeout; true if none does.
    private static bool WaitForWrites(string? file, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        lock (AllWriters)
        {
            while (file == null ? BusyFiles.Count > 0 : BusyFiles.ContainsKey(file))
            {
                var left = timeout - waited.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(AllWriters, left);
            }
        }
        return true;
    }

    private void Write(byte[] bytes)
    {
        string? tmp = null;
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            tmp = Path.Combine(dir, TemporaryPrefix(path!) + Guid.NewGuid().ToString("N") + TemporarySuffix);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                saveStepHook?.Invoke(SaveStep.TempWritten);
                fs.Flush(flushToDisk: true);
                saveStepHook?.Invoke(SaveStep.Flushed);
            }
            saveStepHook?.Invoke(SaveStep.BeforeRename);
            File.Move(tmp, path!, overwrite: true);
            tmp = null;
            saveStepHook?.Invoke(SaveStep.AfterRename);
            lock (_writer) _saveFailing = false;
        }
        catch (Exception ex)
        {
            Failed(ex);
        }
        finally
        {
            if (tmp != null) try { File.Delete(tmp); } catch (Exception) { }
        }
    }

    private void Failed(Exception ex)
    {
        bool first;
        lock (_writer)
        {
            first = !_saveFailing;
            _saveFailing = true;
        }
        if (first) _writeWarnings.Enqueue($"could not save preferences to {path}: {ex.Message}");
    }

    private const string TemporarySuffix = ".tmp";

    // ".prefs.json.<32 hex digits>.tmp", beside the file.
    private static string TemporaryPrefix(string file) => "." + Path.GetFileName(file) + ".";

    private static bool IsOwnTemporary(string name, string prefix) =>
        name.Length == prefix.Length + 32 + TemporarySuffix.Length
        && name.StartsWith(prefix, StringComparison.Ordinal)
        && name.EndsWith(TemporarySuffix, StringComparison.Ordinal)
        && !name.AsSpan(prefix.Length, 32).ContainsAnyExcept("0123456789abcdef");

    /// <summary>
    /// Deletes what saves killed mid-write left beside the file: this store's own temporary files, and only
    /// those old enough that no running copy of the game can still be writing them.
    /// </summary>
    private void RemoveStaleTemporaryFiles()
    {
        var dir = Path.GetDirectoryName(path);
        if (dir == null || !Directory.Exists(dir)) return;
        var prefix = TemporaryPrefix(path!);
        var before = DateTime.UtcNow - StaleTemporaryAge;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, "*" + TemporarySuffix))
            {
                if (!IsOwnTemporary(Path.GetFileName(file), prefix)) continue;
                try
                {
                    if (File.GetLastWriteTimeUtc(file) < before) File.Delete(file);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    internal byte[] Serialize()
    {
        // Written straight to a writer: building JSON nodes wakes the serializer's machinery, which costs
        // the quit more time than writing the whole file.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("values");
            foreach (var (key, e) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (e.kind)
                {
                    case Kind.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", e.i);
                        break;
                    case Kind.Float:
                        writer.WriteString("type", "float");
                        writer.WriteNumber("value", e.f);
                        break;
                    default:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", e.s);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // True if entries were left out, so that the file is written again without them.
    private bool Load()
    {
        if (path == null) return false;
        var leftOut = new List<string>();
        if (TryLoad(path, leftOut) is { } failure)
        {
            _values.Clear();
            SetAside(failure);
            return false;
        }
        foreach (var why in leftOut) _log.Warning($"preferences file {path}: {why}");
        return leftOut.Count > 0;
    }

    // The file's values into the store; why its structure is broken, or null (also for no file). Each entry
    // wrong on its own is left out, and why goes into leftOut, naming its key.
    private string? TryLoad(string file, List<string> leftOut)
    {
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            JsonElement? found = null;
            foreach (var top in root.EnumerateObject())
            {
                if (!top.NameEquals("values")) continue;
                if (found != null) throw new FormatException("\"values\" is given twice");
                found = top.Value;
            }
            if (found is not { ValueKind: JsonValueKind.Object } values)
                throw new FormatException(found == null ? "\"values\" is missing" : "\"values\" is not an object");
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var item in values.EnumerateObject())
            {
                string key;
                try
                {
                    key = item.Name;
                }
                catch (InvalidOperationException)
                {
                    leftOut.Add("an entry whose key is not valid Unicode; left it out");
                    continue;
                }
                seen[key] = seen.GetValueOrDefault(key) + 1;
                if (ReadEntry(item.Value) is { } wrong)
                {
                    leftOut.Add($"entry \"{MessageText.Cut(key)}\" {wrong}; left it out");
                    continue;
                }
                _values[key] = ToEntry(item.Value);
            }
            foreach (var (key, times) in seen)
            {
                if (times > 1)
                    leftOut.Add($"entry \"{MessageText.Cut(key)}\" is given {times} times; the last readable one counts");
            }
            return null;
        }
        // ArgumentException: bytes the encoding its mark names cannot hold.
        catch (Exception ex) when (ex is JsonException or FormatException or ArgumentException or InvalidOperationException
                                       or IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    /// <summary>
    /// The file's JSON, in the encoding its byte-order mark names (UTF-8, UTF-16 or UTF-32, as editors save
    /// them); without one, UTF-8. Bytes the encoding cannot hold make the file unreadable.
    /// </summary>
    private static JsonDocument Parse(byte[] bytes)
    {
        var span = bytes.AsSpan();
        Encoding? encoding = null;
        int mark = 0;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) mark = 3;
        else if (span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0x00, 0x00])) (encoding, mark) = (new UTF32Encoding(false, false, true), 4);
        else if (span.StartsWith((ReadOnlySpan<byte>)[0x00, 0x00, 0xFE, 0xFF])) (encoding, mark) = (new UTF32Encoding(true, false, true), 4);
        else if (span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) (encoding, mark) = (new UnicodeEncoding(false, false, true), 2);
        else if (span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) (encoding, mark) = (new UnicodeEncoding(true, false, true), 2);
        if (encoding == null) return JsonDocument.Parse(bytes.AsMemory(mark));
        return JsonDocument.Parse(encoding.GetString(bytes, mark, bytes.Length - mark));
    }

    // Why one entry cannot be taken as it stands, or null when it can.
    private static string? ReadEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return $"is {Shown(item)}, not an object with a type and a value";
        JsonElement? typeFound = null, valueFound = null;
        foreach (var p in item.EnumerateObject())
        {
            if (p.NameEquals("type")) typeFound = p.Value;
            else if (p.NameEquals("value")) valueFound = p.Value;
        }
        if (typeFound is not { } type) return "has no type";
        if (type.ValueKind != JsonValueKind.String) return $"has the type {Shown(type)}, not int, float or string";
        if (valueFound is not { } value) return "has no value";
        switch (type.GetString())
        {
            case "int":
                if (value.ValueKind != JsonValueKind.Number) return $"holds {Shown(value)}, not a whole number";
                if (!value.TryGetInt64(out _)) return $"holds {Shown(value)}, not a whole number that fits in 64 bits";
                return null;
            case "float":
                // A number beyond a float's range would read as infinite and could never be saved again.
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double f) || !float.IsFinite((float)f))
                    return $"holds {Shown(value)}, not a finite number";
                return null;
            case "string":
                if (value.ValueKind != JsonValueKind.String) return $"holds {Shown(value)}, not text";
                try
                {
                    value.GetString();
                }
                catch (InvalidOperationException)
                {
                    return "holds text that is not valid Unicode";
                }
                return null;
            default:
                return $"has the type {Shown(type)}, not int, float or string";
        }
    }

    private static Entry ToEntry(JsonElement item)
    {
        var value = LastProperty(item, "value");
        return LastProperty(item, "type").GetString() switch
        {
            "int" => new Entry(Kind.Int, value.GetInt64(), 0, null),
            "float" => new Entry(Kind.Float, 0, value.GetDouble(), null),
            _ => new Entry(Kind.String, 0, 0, value.GetString()),
        };
    }

    private static JsonElement LastProperty(JsonElement item, string name)
    {
        JsonElement last = default;
        foreach (var p in item.EnumerateObject())
            if (p.NameEquals(name)) last = p.Value;
        return last;
    }

    // A value as the file writes it, cut to a length a warning can quote.
    private static string Shown(JsonElement value) => MessageText.Cut(value.GetRawText());

    private void SetAside(string reason)
    {
        var aside = path + ".corrupt";
        for (int n = 1; File.Exists(aside); n++) aside = path + ".corrupt." + n;
        try
        {
            File.Move(path!, aside);
            _log.Warning($"preferences file {path} is unreadable ({reason}); moved it to {aside} and started fresh");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"preferences file {path} is unreadable ({reason}) and could not be moved aside ({ex.Message}); starting fresh");
        }
    }
}
