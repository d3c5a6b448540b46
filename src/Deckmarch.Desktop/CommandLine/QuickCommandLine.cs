using System.Globalization;

namespace Deckmarch.Desktop.CommandLine;

/// <summary>
/// The play command line in its plain form, read without System.CommandLine, whose loading and set-up
/// cost the window's start-up more than everything else the command line does. Plain means: known
/// options, each at most once, each value a plain word that already parses. Anything else (help, the
/// sim, --name=value, a response file, a value starting with '-', a number out of range) gives null and
/// goes the full way, which gives the same options or the error message.
/// </summary>
public static class QuickCommandLine
{
    public static DesktopOptions? TryParse(string[] args)
    {
        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (!seen.Add(name)) return null;
            if (name == "--autoplay")
            {
                options = options with { autoplay = true };
                // The policy, if one follows; another option or the end leaves the smart bot.
                if (i + 1 < args.Length && args[i + 1] is "smart" or "careless") options = options with { autoplayName = args[++i] };
                continue;
            }
            if (name == "--stats") { options = options with { stats = true }; continue; }
            if (name == "--watch") { options = options with { watch = true }; continue; }
            if (i + 1 >= args.Length) return null;
            // A seed may be negative; every other value starting with '-' is left to the full reading.
            if (!IsPlainValue(args[i + 1]) && !(name == "--seed" && IsNegativeWhole(args[i + 1]))) return null;
            var value = args[++i];
            switch (name)
            {
                case "--prefs": options = options with { prefsPath = value }; break;
                case "--content": options = options with { contentDirectory = value }; break;
                case "--screenshot": options = options with { screenshotPath = value }; break;
                case "--input-script": options = options with { inputScriptPath = value }; break;
                case "--dump-state": options = options with { dumpStatePath = value }; break;
                case "--showcase": options = options with { showcase = value }; break;
                case "--record": options = options with { recordPath = value }; break;
                case "--log": options = options with { logPath = value }; break;
                case "--seed" when Whole(value, int.MinValue, int.MaxValue) is { } seed: options = options with { seed = seed }; break;
                case "--frames" when Whole(value, 1, int.MaxValue) is { } frames: options = options with { frames = frames }; break;
                case "--speed" when Whole(value, 1, Program.MaxSpeed) is { } speed: options = options with { speed = speed }; break;
                case "--start-wave" when Whole(value, 0, int.MaxValue) is { } wave: options = options with { startWave = wave }; break;
                default: return null;
            }
        }
        return options;
    }

    // A word the full parser could read as anything but a value (an option, a response file, the sim
    // command, a directive) or that needs its message (an empty one) is not plain.
    private static bool IsPlainValue(string value) =>
        value.Length > 0 && value[0] is not ('-' or '@' or '[') && value != "sim" && value.Trim().Length == value.Length;

    private static bool IsNegativeWhole(string value)
    {
        if (value.Length < 2 || value[0] != '-') return false;
        for (int i = 1; i < value.Length; i++) if (!char.IsAsciiDigit(value[i])) return false;
        return true;
    }

    private static int? Whole(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max ? v : null;
}
