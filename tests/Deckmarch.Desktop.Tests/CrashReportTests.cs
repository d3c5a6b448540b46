/*
 * Checks that a crash report written to disk can be read back as an input script, and that its
 * path can be wrapped for the crash screen. The report tests build a CrashReport from a thrown
 * exception and a fixed recording, write it to a temporary folder, then read the text both as
 * plain lines and through InputScript.Parse. The wrapping test touches no report: it measures
 * lines with the font loaded from the content folder beside the test build.
 */
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

/// <summary>The crash report's file: its facts, and the replay it is, whatever the exception says.</summary>
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's reports and
    /// Dispose removes only its own folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-crash-report-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string Script = "# deckmarch input recording\n#! seed 42\n#! prefs CAUNT_WAVE=i:3\n#! content 00aa11bb22cc33dd\n0.5 press 1 -4.75\n0.6 release\n";

    /// <summary>
    /// Throws and catches because an exception that is only constructed has no stack trace.
    /// </summary>
    private static Exception Thrown(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }

    [Fact]
    public void TheReportIsItsSessionsReplayWithItsFactsAsCommentsWhateverTheExceptionSays()
    {
        // A message that tries to pass for a header line and an event must stay a comment.
        var report = new CrashReport("1.2.3+abc", "00aa11bb22cc33dd", 42, 77, 1.25, Thrown("broken\n#! seed 9\n0.1 key Space"), Script, null);

        var path = report.Write(_dir, new DateTime(2026, 5, 4, 3, 2, 1));

        Assert.Equal(Path.Combine(_dir, "crash-20260504-030201.txt"), path);
        var text = File.ReadAllText(path);
        // The newline on both sides makes each fact a whole line, so the exception's line must end
        // at "broken", where the message's own line break falls.
        foreach (var fact in new[] { "# version: 1.2.3+abc", "# content: 00aa11bb22cc33dd", "# seed: 42", "# frame: 77 (script clock 1.250 s)", "#   System.InvalidOperationException: broken" })
            Assert.Contains("\n" + fact + "\n", text);
        // Had the message's lines leaked out of their comments, the seed could read 9 and a key
        // step would join the press and release.
        var script = Deckmarch.Game.Host.InputScript.Parse(text, path);
        Assert.Equal("42", script.header["seed"]);
        Assert.Equal("CAUNT_WAVE=i:3", script.header["prefs"]);
        Assert.Equal([Deckmarch.Game.Host.InputScript.Kind.Press, Deckmarch.Game.Host.InputScript.Kind.Release], script.steps.Select(s => s.kind));
    }

    [Fact]
    public void ASecondCrashInTheSameSecondGetsAFileOfItsOwnAndAReportWithoutReplaySaysWhy()
    {
        // Both reports share this time, so a name made from the seconds alone would collide and
        // the second would overwrite "one".
        var when = new DateTime(2026, 5, 4, 3, 2, 1);
        var first = new CrashReport("v", "c", 1, 2, 0, Thrown("one"), Script, null).Write(_dir, when);
        var second = new CrashReport("v", "c", 1, 2, 0, Thrown("two"), null, "the session was too long").Write(_dir, when);

        Assert.NotEqual(first, second);
        Assert.Contains("one", File.ReadAllText(first));
        var text = File.ReadAllText(second);
        Assert.Contains("\n# No replay: the session was too long\n", text);
        Assert.Empty(Deckmarch.Game.Host.InputScript.Parse(text, second).header);
    }

    public static TheoryData<string, int> Paths => new()
    {
        // The crash screen's own width in the game's 540×960 picture: (540 - 2 × 24) / 2 font pixels.
        { "/root/.local/state/deckmarch/crash-20261230-093137.txt", 246 },
        { "/home/somebody-with-a-very-long-name/.local/state/deckmarch/crash-20261230-093137.txt", 246 },
        { "C:\\Users\\Somebody\\AppData\\Local\\Deckmarch\\crash-20261230-093137.txt", 160 },
        // A folder too long for a line of its own is cut where it fills the line.
        { "/" + new string('x', 300) + "/crash.txt", 246 },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void TheReportsPathIsShownWholeInLinesThatFitTheScreen(string path, int width)
    {
        var font = PixelFont.Load(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "pixel_font.txt"),
            SpriteLibrary.ParsePalette(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "sprites", "palette.txt")), "palette.txt"));

        var lines = CrashScreen.Wrap(font, path, width);

        // Joining with nothing between proves the wrap neither drops nor adds a character,
        // separators included.
        Assert.Equal(path, string.Concat(lines));
        Assert.All(lines, l => Assert.True(font.MeasureWidth(l) <= width, $"\"{l}\" is wider than {width}"));
        // Broken after a separator wherever each folder fits a line.
        if (!path.Contains(new string('x', 300))) Assert.All(lines.SkipLast(1), l => Assert.True(l[^1] is '/' or '\\', l));
    }
}
