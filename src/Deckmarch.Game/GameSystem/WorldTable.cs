namespace Deckmarch.Game.GameSystem;

/// <summary>
/// How the wave list is grouped into worlds, from waves.json: the waves of each world, the waves whose win waits
/// for the victory popup, and the world the progress plaque goes on from after the last one.
/// </summary>
public sealed class WorldTable
{
    public WorldTable(IReadOnlyList<int> wavesPerLocation, IReadOnlyList<int> victoryWaves, int repeatFromLocation)
    {
        this.wavesPerLocation = wavesPerLocation;
        this.victoryWaves = victoryWaves;
        this.repeatFromLocation = repeatFromLocation;
        _cycle = 0;
        for (int i = repeatFromLocation - 1; i < wavesPerLocation.Count; i++) _cycle += wavesPerLocation[i];
    }

    /// <summary>The design's four worlds of the 29 shipped waves, and its four bosses.</summary>
    public static readonly WorldTable Default = new([3, 6, 10, 10], [2, 8, 18, 27], 3);

    /// <summary>Waves in each world, world 1 first.</summary>
    public IReadOnlyList<int> wavesPerLocation { get; }

    /// <summary>The wave indices whose win shows the victory popup: the worlds' bosses.</summary>
    public IReadOnlyList<int> victoryWaves { get; }

    /// <summary>The world the plaque goes on with after the last one.</summary>
    public int repeatFromLocation { get; }

    private readonly int _cycle;

    public int worldCount => wavesPerLocation.Count;

    /// <summary>The waves of a world, from 1.</summary>
    public int WavesIn(int location) => wavesPerLocation[location - 1];

    public bool IsVictoryWave(int waveIndex)
    {
        for (int i = 0; i < victoryWaves.Count; i++)
            if (victoryWaves[i] == waveIndex) return true;
        return false;
    }

    /// <summary>The world a wave index of the list belongs to, from 1; past the table, the last world.</summary>
    public int WorldOf(int waveIndex)
    {
        int start = 0;
        for (int w = 0; w < wavesPerLocation.Count; w++)
        {
            start += wavesPerLocation[w];
            if (waveIndex < start) return w + 1;
        }
        return wavesPerLocation.Count;
    }

    /// <summary>The plaque's world and wave after this many counted waves from world 1, wave 1.</summary>
    public (int location, int wave) PlaceAfter(int counted)
    {
        int location = 1;
        int left = Math.Max(counted, 0);
        while (left >= WavesIn(location))
        {
            left -= WavesIn(location);
            location++;
            if (location > worldCount)
            {
                location = repeatFromLocation;
                // The repeating worlds come round in a cycle: a huge count takes no long walk.
                left %= _cycle;
            }
        }
        return (location, left + 1);
    }
}
