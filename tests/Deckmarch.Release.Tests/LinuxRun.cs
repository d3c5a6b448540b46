using System.Diagnostics;
using Deckmarch.Desktop.Tests;

namespace Deckmarch.Release.Tests;

/// <summary>
/// The Linux download's game, 120 frames on an X server of its own with the per-user folders pointed at a
/// folder of the run's own: the picture the other systems' builds are held to. Made once, for every test that needs it.
/// </summary>
public sealed class LinuxRun
{
    public const int Frames = 120;

    private static readonly Lazy<Task<LinuxRun>> _once = new(() => Task.Run(Make));

    public static Task<LinuxRun> Get() => _once.Value;

    public required string folder { get; init; }
    public required string home { get; init; }
    public required string screenshot { get; init; }
    public required (int code, string stdout, string stderr) result { get; init; }

    public string configHome => Path.Combine(home, "config");
    public string stateHome => Path.Combine(home, "state");
    public string cacheHome => Path.Combine(home, "cache");

    private static async Task<LinuxRun> Make()
    {
        var folder = await ReleaseBuilds.Unpacked("linux-x64");
        var home = Directory.CreateTempSubdirectory("deckmarch-linux-run-").FullName;
        var shot = Path.Combine(home, "shot.png");
        using var display = XvfbDisplay.Start(1280, 1024);
        var psi = Game(folder, display, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--seed", "1");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        var result = Tools.Run(psi, TimeSpan.FromMinutes(2));
        return new LinuxRun { folder = folder, home = home, screenshot = shot, result = result };
    }

    /// <summary>The download's executable with these arguments, on the display given, drawing in software.</summary>
    public static ProcessStartInfo Game(string folder, XvfbDisplay? display, params string[] args)
    {
        var psi = Tools.Program(Path.Combine(folder, "deckmarch"), args);
        psi.WorkingDirectory = folder;
        if (display != null) psi.Environment["DISPLAY"] = display.name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return psi;
    }
}
