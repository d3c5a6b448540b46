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

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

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
    public void SetFloat(string key, float value) => _values[key] = new Entry(Kind.Float, 0, value, null);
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
    /// A failure is warned about (once until a save succeeds again) and leaves the old file as it was.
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
            tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing) _log.Warning($"could not save preferences to {path}: {ex.Message}");
            saveFailing = true;
            return false;
        }
        finally
        {
            if (tmp != null) try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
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
            var node = JsonNode.Parse(File.ReadAllBytes(file)) as JsonObject
                ?? throw new FormatException("the top level is not an object");
            if (node["values"] is not JsonObject values) throw new FormatException("\"values\" is missing");
            foreach (var (key, item) in values)
            {
                if (item is not JsonObject o || o["type"]?.GetValue<string>() is not { } type || o["value"] is not JsonValue v)
                    throw new FormatException($"entry \"{key}\" is malformed");
                _values[key] = type switch
                {
                    "int" => new Entry(Kind.Int, v.GetValue<long>(), 0, null),
                    "float" => new Entry(Kind.Float, 0, v.GetValue<double>(), null),
                    "string" => new Entry(Kind.String, 0, 0, v.GetValue<string>()),
                    _ => throw new FormatException($"entry \"{key}\" has unknown type \"{type}\""),
                };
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
