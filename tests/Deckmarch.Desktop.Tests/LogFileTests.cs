/*
 * Opens log files in a temporary folder, writes lines through them and compares what the file
 * holds with what the console heard. The cases cover moving a big old file aside, the limit on one
 * run's output, a path that cannot be opened, and the split between the two outputs by level.
 * Files are read back only after the log's using block has closed it.
 */
using Deckmarch.Desktop;

namespace Deckmarch.Desktop.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-log").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void LinesGoToTheFileAndTheConsoleAndABigOldFileMovesAside()
    {
        var path = Path.Combine(_dir, "state", "deckmarch.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // One byte over the limit, since each x takes one byte in UTF-8, so the smallest excess is
        // enough to move the file.
        File.WriteAllText(path, new string('x', (int)LogFile.RotateBytes + 1));
        var console = new StringWriter();
        using (var log = LogFile.Open(path, console))
        {
            Assert.Null(log.openFailure);
            log.WriteLine("warning: a thing");
        }
        Assert.Equal("warning: a thing" + Environment.NewLine, console.ToString());
        Assert.True(new FileInfo(path + ".1").Length > LogFile.RotateBytes);
        var text = File.ReadAllText(path);
        Assert.Contains("warning: a thing", text);
        // The old text would be longer than RotateBytes, so a short file shows that the new log
        // started empty instead of appending.
        Assert.True(text.Length < 200);
    }

    [Fact]
    public void OneRunWritesNoMoreThanItsShareAndSaysWhereTheRestWent()
    {
        var path = Path.Combine(_dir, "deckmarch.log");
        using (var log = LogFile.Open(path, TextWriter.Null))
        {
            var line = new string('y', 1000);
            for (int i = 0; i < 2000; i++) log.WriteLine(line);
        }
        long size = new FileInfo(path).Length;
        // The 2000 lines come to about two million bytes. The lower bound allows stopping up to
        // two lines early, and the upper one leaves 200 bytes for the closing note.
        Assert.InRange(size, LogFile.RunBytes - 2000, LogFile.RunBytes + 200);
        Assert.Contains("log full for this run", File.ReadAllText(path));
    }

    [Fact]
    public void AFolderThatCannotHoldTheLogLeavesOnlyTheConsole()
    {
        // A plain file standing where the folder should be makes the open fail whatever rights the
        // test runs with.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        var console = new StringWriter();
        using var log = LogFile.Open(Path.Combine(blocker, "deckmarch.log"), console);
        Assert.NotNull(log.openFailure);
        Assert.Null(log.path);
        log.WriteLine("still heard");
        Assert.Contains("still heard", console.ToString());
    }

    [Fact]
    public void StandardErrorShowsOnlyWarningsAndErrorsWhileTheFileKeepsEveryLine()
    {
        var path = Path.Combine(_dir, "deckmarch.log");
        var console = new StringWriter();
        using (var file = LogFile.Open(path, console))
        {
            var log = new Deckmarch.Engine.Log(file);
            log.Debug("1+++++");
            log.Info("no audio device; playing without sound");
            log.Warning("a thing");
            log.Error("a fault");
        }

        // Comparing the whole list also proves that the debug and info lines stayed off the
        // console.
        Assert.Equal(["warning: a thing", "error: a fault"], console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        var text = File.ReadAllText(path);
        foreach (var line in (string[])["1+++++", "no audio device; playing without sound", "warning: a thing", "error: a fault"])
            Assert.Contains(line, text);
    }
}
