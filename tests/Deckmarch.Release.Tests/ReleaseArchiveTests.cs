/*
 * Opens the download of each system and checks its name, size, files, readme and licences against
 * the source tree. Systems holds one row of expectations per system; the main test has all the
 * archives made at once, then passes each with its row to Check. Nothing is unpacked to disk or
 * started: the entries are read into memory with their Unix modes. A separate test runs the
 * release script with a system it does not know.
 */
using System.Text;

namespace Deckmarch.Release.Tests;

/// <summary>What each download holds, read from the archive as a player's unpacker reads it.</summary>
public class ReleaseArchiveTests
{
    /// <summary>
    /// All three bits are asked for together, so an executable that only its owner may run does not
    /// pass.
    /// </summary>
    private const UnixFileMode Runs = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    public static TheoryData<string, string, double, string, string> Systems => new()
    {
        // rid, the executable's path in the folder, the largest download (MB), where the progress and the log are said to be
        { "linux-x64", "deckmarch", 25, "~/.config/deckmarch/prefs.json", "~/.local/state/deckmarch/deckmarch.log" },
        { "win-x64", "deckmarch.exe", 40, @"%APPDATA%\Deckmarch\prefs.json", @"%LOCALAPPDATA%\Deckmarch\deckmarch.log" },
        { "osx-arm64", "Deckmarch.app/Contents/MacOS/deckmarch", 40, "~/Library/Application Support/Deckmarch/prefs.json", "~/Library/Logs/Deckmarch/deckmarch.log" },
    };

    [ReleaseFact]
    public void The_release_script_names_the_downloads_by_the_version_and_refuses_what_it_does_not_know()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", ReleaseBuilds.version);
        // The script has to refuse the name with exit code 2, so a test that only wants the
        // refusal makes no download.
        var psi = Tools.Program("bash", Path.Combine(ReleaseBuilds.root, "scripts", "release.sh"), "win-x86");
        var (code, _, stderr) = Tools.Run(psi, TimeSpan.FromMinutes(1));
        Assert.Equal(2, code);
        Assert.Contains("error: unknown argument \"win-x86\"", stderr);
    }

    [ReleaseFact]
    public async Task Each_download_holds_the_game_the_content_a_readme_and_the_licences()
    {
        // The three systems' downloads are made side by side; each is then read on its own.
        var archives = await Task.WhenAll(Systems.Select(row => ReleaseBuilds.Archive((string)row[0])));
        // Task.WhenAll returns results in the order of its tasks, so index i means the same system
        // in both the archives and the rows.
        for (int i = 0; i < archives.Length; i++)
        {
            var row = Systems.ElementAt(i);
            Check(archives[i], (string)row[0], (string)row[1], (double)row[2], (string)row[3], (string)row[4]);
        }
    }

    private static void Check(string archive, string rid, string executable, double maxMegabytes, string prefs, string log)
    {
        Assert.Equal(ReleaseBuilds.ArchiveName(rid), Path.GetFileName(archive));
        // A megabyte is a million bytes here, so the limit of 25 means 25,000,000 bytes.
        double megabytes = new FileInfo(archive).Length / 1e6;
        Assert.True(megabytes <= maxMegabytes, $"{rid}: the download is {megabytes:0.0} MB, more than {maxMegabytes} MB");
        var entries = ReleaseBuilds.Entries(archive);
        var top = $"deckmarch-{ReleaseBuilds.version}-{rid}/";
        // Everything must lie in one versioned folder; the cut by the prefix's length on the next
        // line depends on it.
        Assert.All(entries, e => Assert.StartsWith(top, e.path));
        // Directory entries end in a slash and are left out. A path that occurs twice makes
        // ToDictionary throw, which fails the test.
        var files = entries.Where(e => !e.path.EndsWith('/')).ToDictionary(e => e.path[top.Length..]);

        var exe = files[executable];
        Assert.True((exe.mode & Runs) == Runs, $"{rid}: {executable} is not executable ({exe.mode})");
        Assert.DoesNotContain(files.Keys, f => f.EndsWith(".pdb") || f.EndsWith(".dbg"));

        // The whole content folder, file for file, beside the executable.
        var gameFolder = Path.GetDirectoryName(executable) is { Length: > 0 } d ? d + "/" : "";
        var contentRoot = Path.Combine(ReleaseBuilds.root, "content");
        // The walk goes from the source tree to the download, so a missing or changed file fails,
        // but an extra file in the download goes unnoticed.
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
        {
            // For linux-x64 this gives "content/heroes.json", for osx-arm64
            // "Deckmarch.app/Contents/MacOS/content/heroes.json". Archive paths use forward
            // slashes whatever system the test runs on.
            var name = gameFolder + "content/" + Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            Assert.True(files.TryGetValue(name, out var shipped), $"{rid}: {name} is missing");
            Assert.Equal(File.ReadAllBytes(file), shipped.data);
        }

        var readme = Encoding.UTF8.GetString(files["README.txt"].data);
        // The paths for progress and log differ per system and come from the row, so a readme with
        // another system's paths fails.
        foreach (var said in new[] { $"Deckmarch {ReleaseBuilds.version}", "Escape", "F11", "New hand", "controller", prefs, log })
            Assert.Contains(said, readme);
        Assert.DoesNotContain("@", readme);

        // The licence of each thing the download bundles, with its own text.
        var licences = new Dictionary<string, string>
        {
            ["licenses/dotnet-runtime.txt"] = "The MIT License",
            ["licenses/dotnet-runtime-third-party-notices.txt"] = "third-party",
            ["licenses/System.CommandLine.txt"] = "The MIT License",
            ["licenses/MonoGame.txt"] = "Microsoft Public License (Ms-PL)",
            ["licenses/SDL.txt"] = "Sam Lantinga",
            ["licenses/OpenAL-Soft.txt"] = "GNU LIBRARY GENERAL PUBLIC LICENSE",
            ["licenses/NVorbis.txt"] = "MIT License",
            ["licenses/README.txt"] = "OpenAL Soft",
        };
        foreach (var (file, text) in licences)
        {
            Assert.True(files.TryGetValue(file, out var notice), $"{rid}: {file} is missing");
            // Case is ignored, so "third-party" also matches a heading written in capitals.
            Assert.Contains(text, Encoding.UTF8.GetString(notice.data), StringComparison.OrdinalIgnoreCase);
        }
        // Every native library the game loads is there, with the licence it comes under.
        var natives = rid switch
        {
            "linux-x64" => new[] { "libSDL2-2.0.so.0", "libopenal.so" },
            "win-x64" => ["SDL2.dll", "openal.dll"],
            _ => ["libSDL2-2.0.0.dylib", "libopenal.dylib"],
        };
        // The last arm of the switch takes any other system, so a new row in Systems is checked
        // for the .dylib names until it gets an arm of its own.
        foreach (var lib in natives) Assert.True(files.ContainsKey(gameFolder + lib), $"{rid}: {gameFolder + lib} is missing");
    }
}
