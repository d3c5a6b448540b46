/*
 * Checks on in-memory stores how GamePrefs reads the world and the wave, and which write of the
 * wave index also saves.
 */
using Deckmarch.Engine;
using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

public class GamePrefsTests
{
    public static TheoryData<object?, int> Locations() => new()
    {
        { null, 1 },  // missing, as after a loss
        { "1", 1 },   // the first run's text
        { 0, 1 },     // the scenery always took 0 as world 1; the display now does too
        { 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void TheDisplayAndTheSceneryReadOneWorld(object? stored, int world)
    {
        var prefs = PreferenceStore.InMemory();
        // Stores the value under its own type; null matches neither test, so the key stays
        // missing.
        if (stored is int i) prefs.SetInt(GamePrefs.CurrentLocationKey, i);
        if (stored is string s) prefs.SetString(GamePrefs.CurrentLocationKey, s);

        Assert.Equal(world, GamePrefs.ReadLocation(prefs));
    }

    [Fact]
    public void OnlyTheSavingWriteOfTheWaveIndexSaves()
    {
        var prefs = PreferenceStore.InMemory();
        Assert.Equal(0, GamePrefs.ReadWaveIndex(prefs));
        // The index counts from 0 and the wave in the world from 1, so an empty store gives 0 and
        // 1.
        Assert.Equal(1, GamePrefs.ReadWaveInWorld(prefs));

        GamePrefs.WriteWaveIndex(prefs, 4);
        // Pairs the value with saveCount: writing 4 leaves the count at 0, saving 5 raises it to
        // 1.
        Assert.Equal((4, 0), (GamePrefs.ReadWaveIndex(prefs), prefs.saveCount));
        GamePrefs.SaveWaveIndex(prefs, 5);
        Assert.Equal((5, 1), (GamePrefs.ReadWaveIndex(prefs), prefs.saveCount));
    }
}
