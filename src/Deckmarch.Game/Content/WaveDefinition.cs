namespace Deckmarch.Game.Content;

/// <summary>One authored wave: enemy kinds with counts, in spawn order.</summary>
public sealed class WaveDefinition
{
    public required IReadOnlyList<Entry> enemies { get; init; }

    public int enemyCount
    {
        get
        {
            int n = 0;
            foreach (var e in enemies) n += e.count;
            return n;
        }
    }

    public readonly record struct Entry(string kind, int count);
}
