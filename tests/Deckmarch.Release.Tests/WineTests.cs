using Deckmarch.Desktop.Tests;

namespace Deckmarch.Release.Tests;

/// <summary>The Windows download under Wine, in a Wine prefix of the test's own: a Windows player's folders and all.</summary>
public sealed class WineTests
{
    [WineFact]
    public async Task The_windows_build_plays_under_wine_draws_as_on_linux_and_saves_in_appdata()
    {
        var prefix = Directory.CreateTempSubdirectory("deckmarch-wine-").FullName;
        try
        {
            using var display = XvfbDisplay.Start(1280, 1024);
            // The prefix boots while the builds are made.
            var boot = Task.Run(() => Tools.Run(Wine(prefix, display, "wineboot", "--init"), TimeSpan.FromMinutes(3)));
            var folder = await ReleaseBuilds.Unpacked("win-x64");
            var linux = LinuxRun.Get();
            var booted = await boot;
            Assert.True(booted.code == 0, $"wineboot exited {booted.code}: {booted.stderr}");

            var shot = Path.Combine(prefix, "shot.png");
            var game = Wine(prefix, display, "wine", Path.Combine(folder, "deckmarch.exe"), "--frames",
                LinuxRun.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", "Z:" + shot.Replace('/', '\\'), "--seed", "1");
            game.WorkingDirectory = folder;
            var (code, _, stderr) = Tools.Run(game, TimeSpan.FromMinutes(3));
            Assert.True(code == 0, $"deckmarch.exe exited {code}: {stderr}");
            Pictures.AssertAlike((await linux).screenshot, shot);

            // Where a Windows player's game keeps the progress (%APPDATA%) and the log (%LOCALAPPDATA%).
            var user = Assert.Single(Directory.GetDirectories(Path.Combine(prefix, "drive_c", "users")), d => Path.GetFileName(d) != "Public");
            Assert.True(File.Exists(Path.Combine(user, "AppData", "Roaming", "Deckmarch", "prefs.json")), "no prefs.json in %APPDATA%\\Deckmarch");
            Assert.True(File.Exists(Path.Combine(user, "AppData", "Local", "Deckmarch", "deckmarch.log")), "no deckmarch.log in %LOCALAPPDATA%\\Deckmarch");
        }
        finally
        {
            try
            {
                Tools.Run(Wine(prefix, null, "wineserver", "-k"), TimeSpan.FromSeconds(30));
            }
            catch (TimeoutException)
            {
            }
            Directory.Delete(prefix, recursive: true);
        }
    }

    private static System.Diagnostics.ProcessStartInfo Wine(string prefix, XvfbDisplay? display, string program, params string[] args)
    {
        var psi = Tools.Program(Tools.OnPath(program) ?? program, args);
        psi.Environment["WINEPREFIX"] = prefix;
        psi.Environment["WINEDEBUG"] = "-all";
        // No offer to install Gecko and no menu entries: the prefix serves this one game. (mscoree stays: Wine loads
        // every .NET assembly through it.)
        psi.Environment["WINEDLLOVERRIDES"] = "mshtml=;winemenubuilder.exe=d";
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (display != null) psi.Environment["DISPLAY"] = display.name;
        return psi;
    }
}
