using System.Globalization;
using Deckmarch.Engine;

namespace Deckmarch.Game.Host;

/// <summary>
/// Timed input in world coordinates, one event a line: "0.5 press 1.2 -3.0", "0.6 move 1.0 -2.0",
/// "0.7 release", "2.0 key Space", "0.8 cancel" (the press ended without a release: the window lost focus). Times are game seconds; '#' starts a comment. Key names are
/// those of <see cref="KeyNames"/>, spelled exactly. A recording opens with
/// "#! name value" header lines (<see cref="ReplayHeader"/>). A simulator's own moves into a game are
/// written down as "12.5 sim restart" (the fight cut short and the level restarted), "12.5 sim wave 5"
/// (the next run's wave index stored) and "12.5 sim run 77" (a fresh game seeded 77), so its recordings replay too.
/// </summary>
public sealed class InputScript
{
    public enum Kind { Press, Move, Release, Key, SimRestart, SimWave, SimRun, Cancel }

    /// <summary>One event; <c>wave</c> is a "sim wave"'s index or a "sim run"'s seed.</summary>
    public readonly record struct Step(double time, Kind kind, float x, float y, Key key, bool hasPosition, int wave = 0, int line = 0);

    private readonly List<Step> _steps;
    private int _next;

    private InputScript(List<Step> steps, Dictionary<string, string> header)
    {
        _steps = steps;
        this.header = header;
    }

    public IReadOnlyList<Step> steps => _steps;
    public IReadOnlyDictionary<string, string> header { get; }
    public bool finished => _next >= _steps.Count;

    public static InputScript Load(string path)
    {
        if (Directory.Exists(path)) throw new ContentException($"input script {path}: is a folder, not a file");
        if (!File.Exists(path)) throw new ContentException($"input script {path}: file is missing");
        return Parse(File.ReadAllText(path), path);
    }

    public static InputScript Parse(string text, string name)
    {
        var steps = new List<Step>();
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.StartsWith("#!"))
            {
                var entry = line[2..].Trim();
                int space = entry.IndexOf(' ');
                if (space > 0) header[entry[..space]] = entry[(space + 1)..].Trim();
                else if (entry.Length > 0) header[entry] = "";
                continue;
            }
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var p = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (p.Length == 0) continue;
            string where = $"input script {name}:{i + 1}";
            if (p.Length < 2 || !double.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !double.IsFinite(t))
                throw new ContentException($"{where}: expected \"<seconds> <press|move|release|cancel|key> ...\"");
            switch (p[1])
            {
                case "press" or "move":
                    if (p.Length != 4 || !TryFloat(p[2], out var x) || !TryFloat(p[3], out var y))
                        throw new ContentException($"{where}: \"{p[1]}\" needs two world coordinates");
                    steps.Add(new Step(t, p[1] == "press" ? Kind.Press : Kind.Move, x, y, default, true));
                    break;
                case "release":
                    if (p.Length == 4 && TryFloat(p[2], out var rx) && TryFloat(p[3], out var ry))
                        steps.Add(new Step(t, Kind.Release, rx, ry, default, true));
                    else if (p.Length == 2) steps.Add(new Step(t, Kind.Release, 0, 0, default, false));
                    else throw new ContentException($"{where}: \"release\" takes no coordinates or two");
                    break;
                case "cancel":
                    if (p.Length != 2) throw new ContentException($"{where}: \"cancel\" takes nothing after it");
                    steps.Add(new Step(t, Kind.Cancel, 0, 0, default, false));
                    break;
                case "key":
                    if (p.Length != 3 || !TryKey(p[2], out var key))
                        throw new ContentException($"{where}: unknown key \"{(p.Length > 2 ? p[2] : "")}\"; the keys are {string.Join(", ", KeyNames)}");
                    steps.Add(new Step(t, Kind.Key, 0, 0, key, false));
                    break;
                case "sim":
                    if (p.Length == 3 && p[2] == "restart") steps.Add(new Step(t, Kind.SimRestart, 0, 0, default, false, 0, i + 1));
                    else if (p.Length == 4 && p[2] == "wave" && int.TryParse(p[3], NumberStyles.None, CultureInfo.InvariantCulture, out int wave))
                        steps.Add(new Step(t, Kind.SimWave, 0, 0, default, false, wave, i + 1));
                    else if (p.Length == 4 && p[2] == "run" && int.TryParse(p[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        steps.Add(new Step(t, Kind.SimRun, 0, 0, default, false, seed, i + 1));
                    else throw new ContentException($"{where}: \"sim\" takes \"restart\", \"wave N\" or \"run SEED\"");
                    break;
                default:
                    throw new ContentException($"{where}: unknown event \"{p[1]}\"");
            }
        }
        // A stable sort keeps same-time events in file order.
        var ordered = steps.Select((s, idx) => (s, idx)).OrderBy(v => v.s.time).ThenBy(v => v.idx).Select(v => v.s).ToList();
        return new InputScript(ordered, header);
    }

    /// <summary>Refuses a "sim wave N" whose N is no wave of the content: it would store a wave that never was.</summary>
    public void CheckWaves(int waveCount, string name)
    {
        foreach (var s in _steps)
            if (s.kind == Kind.SimWave && s.wave >= waveCount)
                throw new ContentException($"input script {name}:{s.line}: \"sim wave {s.wave}\" is no wave index (0 to {waveCount - 1})");
    }

    /// <summary>The key names a script may use, as the engine spells them.</summary>
    public static IReadOnlyList<string> KeyNames { get; } = Array.FindAll(Enum.GetNames<Key>(), n => n != nameof(Key.Count));

    // Names only: the enum parser would also take "3" or "99" as a key.
    private static bool TryKey(string name, out Key key)
    {
        key = default;
        foreach (var n in KeyNames)
        {
            if (n != name) continue;
            key = Enum.Parse<Key>(n);
            return true;
        }
        return false;
    }

    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>Queues every step due by the given game time.</summary>
    public void Feed(PointerInput input, double untilTime, Action<Step>? simStep = null) => Feed(() => input, untilTime, simStep);

    /// <summary>Queues every step due by the given game time into the input that <paramref name="input"/> gives at each step.</summary>
    public void Feed(Func<PointerInput> input, double untilTime, Action<Step>? simStep = null)
    {
        while (_next < _steps.Count && _steps[_next].time <= untilTime + 1e-9)
        {
            var s = _steps[_next++];
            switch (s.kind)
            {
                case Kind.Press: input().PressWorld(s.x, s.y); break;
                case Kind.Move: input().MoveWorld(s.x, s.y); break;
                case Kind.Release:
                    if (s.hasPosition) input().ReleaseWorld(s.x, s.y); else input().Release();
                    break;
                case Kind.Key: input().KeyDown(s.key); break;
                case Kind.Cancel: input().Cancel(); break;
                default: simStep?.Invoke(s); break;
            }
        }
    }
}
