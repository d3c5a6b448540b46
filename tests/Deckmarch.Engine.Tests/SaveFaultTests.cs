using Deckmarch.Engine;
using static Deckmarch.Engine.PreferenceStore;

namespace Deckmarch.Engine.Tests;

/// <summary>A save that fails at any one of its steps leaves a file that loads with the old or the new values.</summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deckmarch-savefault-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    private string FilePath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // Up to the rename the old file stands; from it on the new one does. Written as the save is asked for,
    // and off the asking thread.
    public static TheoryData<SaveStep, bool, bool> Steps()
    {
        var data = new TheoryData<SaveStep, bool, bool>();
        foreach (bool background in (bool[])[false, true])
        {
            data.Add(SaveStep.TempWritten, false, background);
            data.Add(SaveStep.Flushed, false, background);
            data.Add(SaveStep.BeforeRename, false, background);
            data.Add(SaveStep.AfterRename, true, background);
        }
        return data;
    }

    private PreferenceStore SavedOld(bool background)
    {
        var store = PreferenceStore.Open(FilePath, _log, background);
        store.SetString("START_GAME", "0");
        store.SetInt("CAUNT_WAVE", 4);
        store.SetString("CurrentLocation", "1");
        store.SetString("CurrentWave", "1");
        store.Save();
        store.Flush();
        return store;
    }

    private static void MakeNew(PreferenceStore store)
    {
        store.SetInt("CAUNT_WAVE", 5);
        store.SetInt("CurrentLocation", 2);
        store.DeleteKey("CurrentWave");
    }

    private static void AssertOld(PreferenceStore s)
    {
        Assert.Equal(4, s.GetInt("CAUNT_WAVE", -1));
        Assert.Equal("1", s.GetString("CurrentLocation"));
        Assert.Equal("1", s.GetString("CurrentWave"));
        Assert.Equal("0", s.GetString("START_GAME"));
    }

    private static void AssertNew(PreferenceStore s)
    {
        Assert.Equal(5, s.GetInt("CAUNT_WAVE", -1));
        Assert.Equal(2, s.GetInt("CurrentLocation", -1));
        Assert.False(s.HasKey("CurrentWave"));
        Assert.Equal("0", s.GetString("START_GAME"));
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_failure_at_a_step_leaves_old_or_new_values_and_the_next_save_gets_through(SaveStep step, bool newStands, bool background)
    {
        var store = SavedOld(background);
        MakeNew(store);
        int hits = 0;
        store.saveStepHook = s =>
        {
            if (s != step) return;
            hits++;
            throw new IOException("disk full (injected)");
        };

        store.Save();
        store.Flush();

        Assert.Equal(1, hits);
        var reopened = PreferenceStore.Open(FilePath, _log);
        if (newStands) AssertNew(reopened); else AssertOld(reopened);
        Assert.Contains(_log.entries, e => e.level == LogLevel.Warning && e.message.Contains("disk full (injected)"));
        Assert.False(File.Exists(FilePath + ".corrupt"));
        // No temporary file is left behind, and the values kept in memory reach the disk on the next save.
        Assert.Equal([FilePath], Directory.GetFiles(_dir));
        AssertNew(store);
        store.saveStepHook = null;
        store.Save();
        store.Flush();
        AssertNew(PreferenceStore.Open(FilePath, _log));
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_stale_temporary_file_from_a_killed_save_does_not_disturb_the_next_load(SaveStep step, bool newStands, bool background)
    {
        var store = SavedOld(background);
        MakeNew(store);
        // Keep what stands at the step, as a process killed there would leave it on disk; the open
        // temporary file is left half written.
        byte[]? main = null;
        var temps = new List<string>();
        store.saveStepHook = s =>
        {
            if (s != step) return;
            main = File.ReadAllBytes(FilePath);
            temps.AddRange(Directory.GetFiles(_dir, "*.tmp"));
        };
        store.Save();
        store.Flush();
        foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
        File.WriteAllBytes(FilePath, main!);
        foreach (var t in temps) File.WriteAllText(t, "{ \"version\": 1, \"val");

        var reopened = PreferenceStore.Open(FilePath, _log);

        if (newStands) AssertNew(reopened); else AssertOld(reopened);
        Assert.DoesNotContain(_log.entries, e => e.level == LogLevel.Warning);
    }
}
