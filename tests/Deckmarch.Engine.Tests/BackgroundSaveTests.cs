using Deckmarch.Engine;
using static Deckmarch.Engine.PreferenceStore;

namespace Deckmarch.Engine.Tests;

/// <summary>
/// A store opened to write in the background: a save returns at once whatever the disk does, the writes
/// come in order with the newest winning, a flush waits for them, and their warnings reach the log only on
/// the thread that asks.
/// </summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deckmarch-bgsave-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    // Shut, the writer waits once a write is done, before it takes the next: a disk that hangs.
    private readonly ManualResetEventSlim _gate = new(false);
    private readonly SemaphoreSlim _atGate = new(0);

    private string FilePath => Path.Combine(_dir, "prefs.json");

    // Long enough never to be reached by a writer that works; a hung one fails the test instead of hanging it.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public void Dispose()
    {
        _gate.Set();
        PreferenceStore.FlushAll(Patience);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private PreferenceStore GatedStore(List<int>? written = null)
    {
        Directory.CreateDirectory(_dir);
        var store = PreferenceStore.Open(FilePath, _log, background: true);
        store.saveStepHook = step =>
        {
            if (step != SaveStep.AfterRename) return;
            written?.Add(PreferenceStore.Peek(FilePath).GetInt("wave"));
            _atGate.Release();
            _gate.Wait();
        };
        return store;
    }

    [Fact]
    public async Task A_save_returns_while_the_disk_hangs_and_the_newest_save_waiting_is_the_one_written_next()
    {
        var written = new List<int>();
        var store = GatedStore(written);
        store.SetInt("wave", 1);

        // Everything after the first save runs while the first write waits at the gate; on a thread of its
        // own, so that a save that waited for the disk fails the test rather than hanging it.
        var saving = Task.Run(() =>
        {
            store.Save();
            Assert.True(_atGate.Wait(Patience), "the first save was never written");
            store.SetInt("wave", 2);
            store.Save();
            store.SetInt("wave", 3);
            store.Save();
        });
        // Throws if a save waited for the disk.
        await saving.WaitAsync(Patience);
        Assert.True(store.writing);
        Assert.Equal(1, PreferenceStore.Peek(FilePath).GetInt("wave"));

        _gate.Set();
        Assert.True(store.Flush());

        Assert.False(store.writing);
        // Each write is one save whole; the second, replaced before its turn, never reaches the disk.
        Assert.Equal([1, 3], written);
        Assert.Equal(3, PreferenceStore.Open(FilePath, new Log()).GetInt("wave"));
        Assert.Equal(3, store.saveCount);
    }

    [Fact]
    public void A_flush_with_a_limit_gives_up_on_a_hung_write_with_a_warning_and_the_old_file_stands()
    {
        var store = GatedStore();
        store.SetInt("wave", 1);
        store.saveStepHook = null;
        store.Save();
        Assert.True(store.Flush());
        store.saveStepHook = _ =>
        {
            _atGate.Release();
            _gate.Wait();
        };
        store.SetInt("wave", 2);
        store.Save();
        Assert.True(_atGate.Wait(Patience));

        // On a thread of its own, so that a flush that ignored its limit fails the test rather than hanging it.
        bool flushed = true;
        var flushing = Task.Run(() => flushed = store.Flush(TimeSpan.FromMilliseconds(50)));
        Assert.True(((IAsyncResult)flushing).AsyncWaitHandle.WaitOne(Patience), "the flush waited past its limit");
        Assert.False(flushed);

        Assert.Contains(_log.entries, e => e.level == LogLevel.Warning && e.message.Contains("still being written"));
        Assert.Equal(1, PreferenceStore.Peek(FilePath).GetInt("wave"));
        _gate.Set();
        Assert.True(store.Flush());
        Assert.Equal(2, PreferenceStore.Open(FilePath, new Log()).GetInt("wave"));
    }

    [Fact]
    public void A_failed_write_is_told_to_the_log_by_the_thread_that_saves_not_by_the_writer()
    {
        Directory.CreateDirectory(_dir);
        var store = PreferenceStore.Open(FilePath, _log, background: true);
        int writerThread = 0;
        store.saveStepHook = _ =>
        {
            writerThread = Environment.CurrentManagedThreadId;
            throw new IOException("disk full (injected)");
        };
        store.SetInt("wave", 1);

        store.Save();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (store.writing && waited.Elapsed < Patience) Thread.Sleep(1);

        Assert.False(store.writing);
        Assert.True(store.saveFailing);
        Assert.NotEqual(Environment.CurrentManagedThreadId, writerThread);
        Assert.Empty(_log.entries);
        store.ReportWrites();
        Assert.Contains("disk full (injected)", Assert.Single(_log.entries).message);
    }

    [Fact]
    public void Waiting_for_every_store_gives_up_at_its_limit_while_one_writes_and_ends_once_none_does()
    {
        var store = GatedStore();
        store.SetInt("wave", 1);
        store.Save();
        Assert.True(_atGate.Wait(Patience));

        Assert.False(PreferenceStore.FlushAll(TimeSpan.FromMilliseconds(50)));
        _gate.Set();
        Assert.True(PreferenceStore.FlushAll(Patience));
        Assert.False(store.writing);
    }

    [Fact]
    public void A_store_opened_on_a_file_another_store_is_writing_reads_that_write()
    {
        var store = GatedStore();
        store.SetInt("wave", 1);
        store.saveStepHook = null;
        store.Save();
        Assert.True(store.Flush());
        store.saveStepHook = step =>
        {
            if (step != SaveStep.TempWritten) return;
            _atGate.Release();
            _gate.Wait();
        };
        store.SetInt("wave", 2);
        store.Save();
        Assert.True(_atGate.Wait(Patience));

        int read = 0;
        var opening = Task.Run(() => read = PreferenceStore.Open(FilePath, new Log()).GetInt("wave"));
        Assert.False(((IAsyncResult)opening).AsyncWaitHandle.WaitOne(TimeSpan.FromMilliseconds(200)), "opened while the file was being written");
        _gate.Set();

        Assert.True(((IAsyncResult)opening).AsyncWaitHandle.WaitOne(Patience));
        Assert.Equal(2, read);
    }

    [Fact]
    public void A_store_in_memory_never_writes_and_flushes_at_once()
    {
        var store = PreferenceStore.InMemory(_log);
        store.SetInt("wave", 1);
        store.Save();

        Assert.False(store.writing);
        Assert.True(store.Flush());
        Assert.Equal(1, store.saveCount);
        Assert.Empty(_log.entries);
    }
}
