/*
 * Runs the game's Main inside the test process with bad command lines, and checks the exit code,
 * the error text and that the files on disk are untouched; two further tests call the output path
 * check directly. Each case works in a temporary folder of its own. Console.Error is shared by the
 * whole process, so the class belongs to a collection that does not run in parallel with others.
 */
using Deckmarch.Desktop;

namespace Deckmarch.Desktop.Tests;

/// <summary>Command lines that must be refused with one plain error line and exit 2, before any window opens.</summary>
[Collection(nameof(ConsoleCollection))]
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-cli").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each row is a command line and the one error line it must give. The data is static and built
    /// without a test instance, so "{dir}" stands for the temporary folder until the test fills it
    /// in, in the arguments and the expected text alike. Numeric limits are tried just outside the
    /// range: --speed accepts 1 to 64, so the rows use 0 and 65. Options that exclude each other,
    /// such as --watch and --record, appear in both orders, since the message must not depend on
    /// which came first.
    /// </summary>
    public static TheoryData<string[], string> Refused() => new()
    {
        { ["--prefs", ""], "error: --prefs needs a file name" },
        { ["--prefs", "{dir}"], "error: --prefs {dir}: is a folder, not a file" },
        { ["--prefs", "{dir}/file/p.json"], "error: --prefs {dir}/file/p.json: {dir}/file is a file, not a folder" },
        { ["--screenshot", ""], "error: --screenshot needs a file name" },
        { ["--screenshot", "{dir}"], "error: --screenshot {dir}: is a folder, not a file" },
        { ["--screenshot", "{dir}/file/a/shot.png"], "error: --screenshot {dir}/file/a/shot.png: {dir}/file is a file, not a folder" },
        { ["--dump-state", "{dir}/"], "error: --dump-state {dir}/: is a folder, not a file" },
        { ["--dump-state", "{dir}/file/s.json"], "error: --dump-state {dir}/file/s.json: {dir}/file is a file, not a folder" },
        { ["--content", "{dir}/file"], "error: --content {dir}/file: is not a folder" },
        { ["--content", "{dir}/none"], "error: --content {dir}/none: no such folder" },
        { ["--speed", "0"], "error: --speed must be at least 1, not 0" },
        { ["--speed", "65"], "error: --speed must be at most 64, not 65" },
        { ["--speed", "fast"], "error: --speed expects a whole number, not \"fast\"" },
        { ["--log", "{dir}"], "error: --log {dir}: is a folder, not a file" },
        { ["--content", ""], "error: --content needs a folder name" },
        { ["--input-script", "{dir}"], "error: --input-script {dir}: is a folder, not a file" },
        { ["--input-script", "{dir}/none"], "error: --input-script {dir}/none: no such file" },
        { ["--input-script", "{dir}/script"], "error: input script {dir}/script:1: unknown key \"99\"; the keys are Space, Escape, Enter, Left, Right, Up, Down, R, D, Tab, N" },
        { ["--input-script", "{dir}/nan-script"], "error: input script {dir}/nan-script: bad saved-progress entry \"SoundVolume=f:NaN\"" },
        { ["--frames", "99999999999"], "error: --frames 99999999999 is too large (at most 2147483647)" },
        { ["--seed", "99999999999"], "error: --seed 99999999999 is too large (at most 2147483647)" },
        { ["--seed", "-99999999999"], "error: --seed -99999999999 is too small (at least -2147483648)" },
        { ["--frames", "0"], "error: --frames must be at least 1, not 0" },
        { ["--frames", "ten"], "error: --frames expects a whole number, not \"ten\"" },
        { ["--watch", "--record", "{dir}/r.txt"], "error: --watch and --record cannot go together: a recording replays on the content it began with; choose one" },
        { ["--record", "{dir}/r.txt", "--watch"], "error: --watch and --record cannot go together: a recording replays on the content it began with; choose one" },
        { ["--watch", "--input-script", "{dir}/file"], "error: --watch and --input-script cannot go together: a script replays on the content it began with; choose one" },
        { ["--autoplay", "random"], "error: --autoplay takes smart or careless, not \"random\" (the monkey plays only in the workbench's sim)" },
        { ["--start-wave", "-1"], "error: --start-wave must be at least 0, not -1" },
        { ["--start-wave", "3", "--prefs", "{dir}/p.json"], "error: --start-wave plays on progress in memory and leaves the saved progress alone; it cannot be used with --prefs" },
        { ["--vary", "heroes.json:heroes.Mage.baseHPHero=34", "--watch"], "error: --vary plays numbers given on the command line; --watch reloads the folder's own, so they cannot be used together" },
        { ["--vary", "heroes.json:heroes.Mage.baseHPHero=34,38"], "error: --vary \"heroes.json:heroes.Mage.baseHPHero=34,38\" makes 2 variants; the window plays one: give each number one value" },
        { ["--vary", "heroes.json:heroes.Mage=3"], "error: --vary heroes.json:heroes.Mage=3: heroes.json heroes[2] is an object, not a number; its numbers are baseHPHero, baseArmorHero, baseDMGHero, so it cannot be varied" },
        { ["--vary", "heroes.json:heroes.Mage.baseHPHero=0"], "error: --vary heroes.json:heroes.Mage.baseHPHero=0: heroes.json: hero Mage: field \"baseHPHero\" must be at least 1, not 0" },
        // The designer's tools are the workbench's, whatever follows them.
        { ["sim", "--waves", "5"], "error: sim is a command of the workbench, not of the game: run deckmarch-workbench sim (from the source tree: dotnet run --project src/Deckmarch.Workbench -- sim ...)" },
        { ["--seed", "3", "sim", "--help"], "error: sim is a command of the workbench, not of the game: run deckmarch-workbench sim (from the source tree: dotnet run --project src/Deckmarch.Workbench -- sim ...)" },
        { ["sounds", "--export", "{dir}/wav"], "error: sounds is a command of the workbench, not of the game: run deckmarch-workbench sounds (from the source tree: dotnet run --project src/Deckmarch.Workbench -- sounds ...)" },
    };

    /// <summary>
    /// Takes each row through one full run: lay out the files the rows refer to, fill in the
    /// folder, capture the error stream around Main, then compare.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void IsRefusedWithOneErrorLineAndExitTwo(string[] args, string expected)
    {
        // This file plays two parts: it stands where some rows need a folder, as in
        // "{dir}/file/p.json", and its text shows afterwards whether a refused run wrote to it.
        File.WriteAllText(Path.Combine(_dir, "file"), "untouched");
        // The bad key is on the first line, which is where the ":1" in the expected message comes
        // from.
        File.WriteAllText(Path.Combine(_dir, "script"), "1 key 99\n");
        // Here the fault is in the header, a saved-progress value that is not a number, so the
        // expected message quotes the entry and gives no line number.
        File.WriteAllText(Path.Combine(_dir, "nan-script"), "#! seed 1\n#! prefs SoundVolume=f:NaN\n#! content 0\n");
        var filled = Array.ConvertAll(args, a => a.Replace("{dir}", _dir));
        // Whatever else is wrong or right, the run must not touch the user's own saved progress.
        string[] all = [.. filled, .. filled.Contains("--prefs") ? Array.Empty<string>() : ["--prefs", Path.Combine(_dir, "p.json")]];
        // Main writes to whatever Console.Error is at the time, so the writer has to be in place
        // before the call.
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        int rc;
        try
        {
            rc = Program.Main(all);
        }
        finally
        {
            // Restored even when Main throws; otherwise later tests would write their errors into
            // this case's writer.
            Console.SetError(before);
        }

        Assert.Equal(Program.ExitError, rc);
        // Dropping empty entries removes the piece after the final newline, so the array equals
        // the single expected line only if nothing else was printed; a second message or a stack
        // trace fails the test.
        Assert.Equal([expected.Replace("{dir}", _dir)], error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("untouched", File.ReadAllText(Path.Combine(_dir, "file")));
        // Rows without --prefs were given this path and some rows name it themselves, so its
        // absence shows that a refused run saved no progress.
        Assert.False(File.Exists(Path.Combine(_dir, "p.json")));
    }

    /// <summary>
    /// /proc is particular to Linux, so on other systems the test returns without asserting
    /// anything.
    /// </summary>
    [Fact]
    public void AnUnwritablePlaceIsRefused()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Even root cannot make a file in /proc.
        Assert.Equal(": cannot be written in /proc", CommandLineChecks.OutputProblem("/proc/deckmarch-shot.png", probe: true));
    }

    /// <summary>
    /// Covers a file that already exists and a path whose two parent folders do not: both must be
    /// accepted, and the probe must leave no trace of having tried.
    /// </summary>
    [Fact]
    public void AWritablePlaceIsAcceptedAndLeftAsItWas()
    {
        var existing = Path.Combine(_dir, "old.png");
        File.WriteAllText(existing, "old");
        Assert.Null(CommandLineChecks.OutputProblem(existing, probe: true));
        Assert.Null(CommandLineChecks.OutputProblem(Path.Combine(_dir, "new", "deeper", "shot.png"), probe: true));
        Assert.Equal("old", File.ReadAllText(existing));
        // Lists the top level only, which is enough: a folder left behind by the probe would show
        // up as "new", and a leftover probe file beside old.png would show as well.
        Assert.Equal(["old.png"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }
}

/// <summary>
/// The name given here must match the one in the Collection attribute on the tests that redirect
/// the console; nameof keeps the two together through a rename. The class itself stays empty, as it
/// only carries the attribute.
/// </summary>
[CollectionDefinition(nameof(ConsoleCollection), DisableParallelization = true)]
public sealed class ConsoleCollection;
