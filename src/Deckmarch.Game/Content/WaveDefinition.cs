namespace Deckmarch.Game.Content;

/// <summary>One authored wave: enemy kinds with counts, in spawn order.</summary>
public sealed class WaveDefinition
{
    public required IReadOnlyList<Entry> enemies { get; init; }

    public readonly record struct Entry(string kind, int count);
}
