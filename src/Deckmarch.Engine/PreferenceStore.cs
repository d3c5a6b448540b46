using System.Text.Json;
using System.Text.Json.Nodes;

namespace Deckmarch.Engine;

/// <summary>
/// Ints, floats and strings by key, kept as a JSON file. Each key holds one typed value.
/// Saving is atomic; an unreadable file is set aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind kind, long i, double f, string? s);

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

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

    private PreferenceStore(string? path, Log log)
    {
        this.path = path;
        _log = log;
    }

    /// <summary>The file behind the store, or null for a store kept in memory only.</summary>
    public string? path { get; }
    public int saveCount { get; private set; }

    /// <summary>The steps of a save, in order, for fault injection.</summary>
    public enum SaveStep { TempWritten, Flushed, BeforeRename, AfterRename }

    /// <summary>Called at each step of a save to a file; crash tests throw or stop the process there.</summary>
    public Action<SaveStep>? saveStepHook { get; set; }

    /// <summary>True while the last save failed; its warning is given once until a save succeeds.</summary>
    public bool saveFailing { get; private set; }

    public static PreferenceStore InMemory(Log? log = null) => new(null, log ?? new Log());

    /// <summary>
    /// Opens the store at the path; a missing file gives an empty store. A path that could never hold
    /// the file (empty, a folder, or under a regular file) throws <see cref="IOException"/> up front.
    /// </summary>
    public static PreferenceStore Open(string path, Log log)
    {
        if (Unusable(path) is { } why) throw new IOException($"preferences file {path}: {why}");
        var store = new PreferenceStore(Path.GetFullPath(path), log);
        store.Load();
        store.RemoveStaleTemporaryFiles();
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
        if (copy.TryLoad(full) != null) copy._values.Clear();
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

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>The int under the key; the default when it is missing, holds another type or does not fit 32 bits.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.kind == Kind.Int && e.i is >= int.MinValue and <= int.MaxValue
            ? (int)e.i
            : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.kind == Kind.Float ? (float)e.f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s! : defaultValue;

    public void SetInt(string key, int value) => _values[key] = new Entry(Kind.Int, value, 0, null);
    /// <summary>Stores the float; a non-finite one is refused with a warning and the stored value stays.</summary>
    public void SetFloat(string key, float value)
    {
        // JSON has no way to write NaN or Infinity: kept, it would fail every later save.
        if (!float.IsFinite(value))
        {
            _log.Warning($"preference \"{key}\" not set to {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}: only finite numbers are stored");
            return;
        }
        _values[key] = new Entry(Kind.Float, 0, value, null);
    }
    public void SetString(string key, string value) => _values[key] = new Entry(Kind.String, 0, 0, value ?? "");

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
    /// Writes the store to its file: a temporary file in the same folder, flushed, then renamed over the old one.
    /// A failure of any kind is warned about (once until a save succeeds again) and leaves the old file as
    /// it was: the game's own routines save on their way and must go on whatever the disk does.
    /// </summary>
    public bool Save()
    {
        saveCount++;
        if (path == null) return true;
        string? tmp = null;
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            tmp = Path.Combine(dir, TemporaryPrefix(path) + Guid.NewGuid().ToString("N") + TemporarySuffix);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(Serialize());
                saveStepHook?.Invoke(SaveStep.TempWritten);
                fs.Flush(flushToDisk: true);
                saveStepHook?.Invoke(SaveStep.Flushed);
            }
            saveStepHook?.Invoke(SaveStep.BeforeRename);
            File.Move(tmp, path, overwrite: true);
            tmp = null;
            saveStepHook?.Invoke(SaveStep.AfterRename);
            saveFailing = false;
            return true;
        }
        catch (Exception ex)
        {
            if (!saveFailing) _log.Warning($"could not save preferences to {path}: {ex.Message}");
            saveFailing = true;
            return false;
        }
        finally
        {
            if (tmp != null) try { File.Delete(tmp); } catch (Exception) { }
        }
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

    private void Load()
    {
        if (path == null) return;
        if (TryLoad(path) is { } failure)
        {
            _values.Clear();
            SetAside(failure);
        }
    }

    // The file's values into the store; why the file is unreadable, or null (also for no file).
    private string? TryLoad(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            var bytes = File.ReadAllBytes(file);
            // Editors often start a UTF-8 file with a byte-order mark; the JSON after it is what counts.
            int start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            var node = JsonNode.Parse(bytes.AsSpan(start)) as JsonObject
                ?? throw new FormatException("the top level is not an object");
            if (node["values"] is not JsonObject values) throw new FormatException("\"values\" is missing");
            foreach (var (key, item) in values)
            {
                if (item is not JsonObject o || o["type"]?.GetValue<string>() is not { } type || o["value"] is not JsonValue v)
                    throw new FormatException($"entry \"{key}\" is malformed");
                var entry = type switch
                {
                    "int" => new Entry(Kind.Int, v.GetValue<long>(), 0, null),
                    "float" => new Entry(Kind.Float, 0, v.GetValue<double>(), null),
                    "string" => new Entry(Kind.String, 0, 0, v.GetValue<string>()),
                    _ => throw new FormatException($"entry \"{key}\" has unknown type \"{type}\""),
                };
                // A number beyond a float's range reads as infinite and could never be saved again: that key
                // alone is left out, the rest of the file is good.
                if (entry.kind == Kind.Float && !float.IsFinite((float)entry.f))
                {
                    _log.Warning($"preferences file {file}: entry \"{key}\" holds {v.ToJsonString()}, not a finite number; left it out");
                    continue;
                }
                _values[key] = entry;
            }
            return null;
        }
        // ArgumentException: a key written twice in one JSON object.
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException
                                       or IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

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
