/*
 * Checks the quick command line reader against the full parser. Lines in Plain go through both
 * QuickCommandLine.TryParse and Full, and the two option sets must be equal. Lines in NotPlain
 * need only make the quick reader return null, which hands them to the full parser.
 */
namespace Deckmarch.Desktop.Tests;

/// <summary>The quick reading of a play command line gives exactly what the full one gives, or steps aside.</summary>
public sealed class QuickCommandLineTests
{
    /// <summary>
    /// The rows sit on edges: a seed at either end of the int range, speed at 1 and 64, and
    /// --autoplay with a value, before another option or last.
    /// </summary>
    public static TheoryData<string[]> Plain() => new()
    {
        { Array.Empty<string>() },
        { ["--frames", "1", "--prefs", "/tmp/p.json", "--seed", "1"] },
        { ["--seed", "-7", "--frames", "120", "--screenshot", "a.png", "--dump-state", "d.json"] },
        { ["--content", "c", "--input-script", "s.txt", "--showcase", "fight", "--record", "r.txt", "--log", "l.log"] },
        { ["--stats", "--speed", "64", "--autoplay"] },
        { ["--watch", "--content", "c"] },
        { ["--seed", "2147483647", "--speed", "1"] },
        { ["--seed", "-2147483648"] },
        { ["--autoplay", "careless", "--speed", "8", "--start-wave", "17"] },
        { ["--autoplay", "smart", "--seed", "3"] },
        { ["--autoplay", "--start-wave", "0"] },
        { ["--start-wave", "0", "--autoplay"] },
    };

    /// <summary>
    /// Null does not mean the line is wrong: --seed=1 and --help belong here too. Speed 65 is one
    /// past the 64 that Plain accepts.
    /// </summary>
    public static TheoryData<string[]> NotPlain() => new()
    {
        { ["--help"] },
        { ["-h"] },
        { ["sim", "--waves", "3"] },
        { ["--seed", "1", "--seed", "2"] },
        { ["--seed=1"] },
        { ["--prefs:p.json"] },
        { ["@args.rsp"] },
        { ["--prefs"] },
        { ["--prefs", ""] },
        { ["--prefs", " p.json"] },
        { ["--prefs", "--stats"] },
        { ["--prefs", "sim"] },
        { ["--stats", "true"] },
        { ["--frames", "-1"] },
        { ["--prefs", "-p.json"] },
        { ["--seed", "-"] },
        { ["--frames", "0"] },
        { ["--frames", "ten"] },
        { ["--seed", "99999999999"] },
        { ["--speed", "65"] },
        { ["--unknown", "1"] },
        { ["extra"] },
        { ["--start-wave", "-1"] },
        { ["--autoplay", "random"] },
        { ["--vary", "heroes.json:heroes.Mage.baseHPHero=34"] },
    };

    private static DesktopOptions? Full(string[] args)
    {
        DesktopOptions? seen = null;
        var result = Program.CreateRoot(o =>
        {
            // Runs during Invoke, not Parse, so seen stays null until the command is invoked.
            seen = o;
            return 0;
        }).Parse(args);
        return result.Errors.Count == 0 && result.Invoke() == 0 ? seen : null;
    }

    [Theory]
    [MemberData(nameof(Plain))]
    public void APlainCommandLineReadsAsTheFullParserReadsIt(string[] args)
    {
        var quick = QuickCommandLine.TryParse(args);
        // Full returns null on failure, so without this check two nulls would compare as equal.
        Assert.NotNull(quick);
        Assert.Equal(Full(args), quick);
    }

    [Theory]
    [MemberData(nameof(NotPlain))]
    public void AnythingElseGoesTheFullWay(string[] args) => Assert.Null(QuickCommandLine.TryParse(args));
}
