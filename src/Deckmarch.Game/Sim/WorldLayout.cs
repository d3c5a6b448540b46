using System.Globalization;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Sim;

/// <summary>
/// How the wave list falls into worlds, and which waves are bosses: what turns a wave index (what the sim,
/// --start-wave and a waves.json path count) into what the window shows, the flag's "Wave 18" and the
/// plaque's "World 3 Wave 9/10". It reads the content's own <see cref="WorldTable"/> (waves.json).
/// </summary>
public sealed class WorldLayout
{
    public WorldLayout(WorldTable table, int waveCount)
    {
        this.table = table;
        this.waveCount = waveCount;
    }

    /// <summary>The design's layout: worlds of 3, 6, 10 and 10 waves, each ending with its boss.</summary>
    public static readonly WorldLayout Default = new(WorldTable.Default, 29);

    public WorldTable table { get; }
    public IReadOnlyList<int> wavesPerWorld => table.wavesPerLocation;
    public IReadOnlyList<int> bossWaves => table.victoryWaves;
    public int waveCount { get; }
    public int worlds => wavesPerWorld.Count;

    /// <summary>The world of a wave index, from 1; waves past the table belong to the last world.</summary>
    public int WorldOf(int wave) => table.WorldOf(wave);

    /// <summary>The index of a world's first wave.</summary>
    public int First(int world)
    {
        int start = 0;
        for (int w = 1; w < world; w++) start += wavesPerWorld[w - 1];
        return start;
    }

    /// <summary>The index of a world's last wave; the last world runs to the end of the wave list.</summary>
    public int Last(int world) =>
        world == wavesPerWorld.Count ? Math.Max(waveCount, First(world) + wavesPerWorld[world - 1]) - 1 : First(world) + wavesPerWorld[world - 1] - 1;

    public bool IsBoss(int wave) => table.IsVictoryWave(wave);

    /// <summary>The wave's place in its world, from 1, as the plaque counts it.</summary>
    public int WaveInWorld(int wave) => wave - First(WorldOf(wave)) + 1;

    public int WavesIn(int world) => Last(world) - First(world) + 1;

    /// <summary>What the window shows at this wave: "Wave 18, World 3 Wave 9/10".</summary>
    public string Shown(int wave)
    {
        var inv = CultureInfo.InvariantCulture;
        int world = WorldOf(wave);
        return string.Format(inv, "Wave {0}, World {1} Wave {2}/{3}", wave + 1, world, WaveInWorld(wave), WavesIn(world));
    }

    /// <summary>The plaque's part alone, short for a table's cell: "3 9/10".</summary>
    public string Plaque(int wave)
    {
        int world = WorldOf(wave);
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", world, WaveInWorld(wave), WavesIn(world));
    }
}
