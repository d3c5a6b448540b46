using System.Globalization;
using System.Reflection;
using System.Text;
using Deckmarch.Desktop.Logging;

namespace Deckmarch.Desktop.Lifecycle;

/// <summary>
/// What a crash leaves for its bug report: crash-TIME.txt in the per-user state folder, beside the log. The
/// file is itself an input script: its facts (version, content fingerprint, seed, frame, the exception) are
/// comment lines, followed by the session's recording, header included, so that
/// "deckmarch --input-script crash-TIME.txt" replays the session on the same build up to the crash.
/// </summary>
public sealed record CrashReport(string version, string contentFingerprint, int seed, int frame, double clockSeconds,
    Exception exception, string? script, string? noScriptReason)
{
    public const string FilePrefix = "crash-";

    /// <summary>The build: the version with the commit it was built from, when known.</summary>
    public static string BuildVersion() =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReport).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The per-user state folder, where the log lives unless --log sends it elsewhere.</summary>
    public static string DefaultFolder() => Path.GetDirectoryName(LogFile.DefaultPath())!;

    public string Text(DateTime when)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# Deckmarch crash report\n");
        sb.Append("# when: ").Append(when.ToString("yyyy-MM-dd HH:mm:ss", inv)).Append('\n');
        sb.Append("# version: ").Append(version).Append('\n');
        sb.Append("# content: ").Append(contentFingerprint).Append('\n');
        sb.Append("# seed: ").Append(seed.ToString(inv)).Append('\n');
        sb.Append("# frame: ").Append(frame.ToString(inv)).Append(" (script clock ").Append(clockSeconds.ToString("0.000", inv)).Append(" s)\n");
        sb.Append("# exception:\n");
        foreach (var line in exception.ToString().ReplaceLineEndings("\n").Split('\n'))
            sb.Append("#   ").Append(line).Append('\n');
        sb.Append("#\n");
        if (script != null)
        {
            sb.Append("# The session's input up to the crash follows; it replays on the same build with\n");
            sb.Append("#   deckmarch --input-script <this file>\n");
            sb.Append(script);
            if (script.Length > 0 && script[^1] != '\n') sb.Append('\n');
        }
        else sb.Append("# No replay: ").Append(noScriptReason).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the report as a new file in the folder (made if missing) and gives its path.</summary>
    public string Write(string folder, DateTime when)
    {
        Directory.CreateDirectory(folder);
        var stem = FilePrefix + when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var text = new UTF8Encoding(false).GetBytes(Text(when));
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? stem + ".txt" : $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}.txt");
            try
            {
                // A new file, never over an earlier crash's.
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                file.Write(text);
                file.Flush(flushToDisk: true);
                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 100)
            {
            }
        }
    }
}
