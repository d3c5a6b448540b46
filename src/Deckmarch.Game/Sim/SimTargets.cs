using System.Globalization;
using System.Text.Json.Nodes;
using Deckmarch.Engine;
using Deckmarch.Game.Content;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Sim;

/// <summary>
/// The win rates a designer aims at, in percent per try: a range per world and one for the boss waves.
/// <code>{ "worlds": { "1": [80, 100], "2": [60, 90] }, "bosses": [30, 60] }</code>
/// </summary>
public sealed class SimTargets
{
    public readonly Dictionary<int, (double low, double high)> worlds = new();
    public (double low, double high)? bosses;

    // The content's worlds, which the targets' world numbers and the boss waves are of.
    private WorldTable _table = WorldTable.Default;

    public static SimTargets Load(string path, WorldTable table)
    {
        var name = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"--targets {path}: {ex.Message}");
        }
        var root = ContentJson.AsObject(ContentJson.Parse(text, name), name, "the top level");
        var t = new SimTargets { _table = table };
        foreach (var (key, node) in root)
        {
            switch (key)
            {
                case "worlds":
                    foreach (var (world, range) in ContentJson.AsObject(node, name, "field \"worlds\""))
                    {
                        if (!int.TryParse(world, NumberStyles.None, CultureInfo.InvariantCulture, out var w) || w < 1 || w > table.worldCount)
                            throw new ContentException($"{name}: field \"worlds\" names world \"{MessageText.Cut(world)}\"; the worlds are 1 to {table.worldCount}");
                        t.worlds[w] = Range(range, name, $"world {w}");
                    }
                    break;
                case "bosses":
                    t.bosses = Range(node, name, "field \"bosses\"");
                    break;
                default:
                    throw new ContentException($"{name}: unknown field \"{key}\"; a targets file has \"worlds\" and \"bosses\"");
            }
        }
        return t;
    }

    private static (double, double) Range(JsonNode? node, string file, string where)
    {
        if (node is JsonArray { Count: 2 } a && a[0] is JsonValue lo && lo.TryGetValue<double>(out var low)
            && a[1] is JsonValue hi && hi.TryGetValue<double>(out var high) && low >= 0 && low <= high && high <= 100)
            return (low, high);
        throw new ContentException($"{file}: {where} must be [low, high], win % per try from 0 to 100 with low at most high");
    }

    /// <summary>The range a wave's win rate is aimed at: the bosses' for a boss wave, else its world's; null if none is set.</summary>
    public (double low, double high)? For(int waveIndex) =>
        _table.IsVictoryWave(waveIndex) && bosses is { } b ? b
        : worlds.TryGetValue(_table.WorldOf(waveIndex), out var r) ? r : null;
}
