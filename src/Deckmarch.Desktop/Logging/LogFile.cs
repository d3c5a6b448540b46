using System.Globalization;
using System.Text;
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Logging;

/// <summary>
/// The log a player can attach to a bug report: every line the game logs, with the time, in a file in the
/// per-user state folder; standard error shows only the warnings and errors, so that a player never takes
/// one of the game's designed debug lines for a fault. Kept small: a file grown past
/// <see cref="RotateBytes"/> moves to "*.1" at start (replacing the older one), and one run writes at most
/// <see cref="RunBytes"/>.
/// </summary>
public sealed class LogFile : TextWriter, ILogOutput
{
    public const long RotateBytes = 256 * 1024;
    public const long RunBytes = 512 * 1024;
    public const string FileName = "deckmarch.log";

    private readonly TextWriter _console;
    private readonly StreamWriter? _file;
    // The game's thread writes almost every line; the exit's watchdog may write one from its own.
    private readonly object _lock = new();
    private long _written;
    private bool _full;

    private LogFile(TextWriter console, StreamWriter? file)
    {
        _console = console;
        _file = file;
    }

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>The file, or null when it could not be opened (then only standard error gets the lines).</summary>
    public string? path { get; private init; }
    public string? openFailure { get; private init; }

    /// <summary>$XDG_STATE_HOME/deckmarch (or ~/.local/state/deckmarch); %LOCALAPPDATA%\Deckmarch; ~/Library/Logs/Deckmarch.</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Deckmarch", FileName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Logs", "Deckmarch", FileName);
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        // The XDG rule: a relative value is to be ignored.
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state)) state = Path.Combine(home, ".local", "state");
        return Path.Combine(state, "deckmarch", FileName);
    }

    public static LogFile Open(string path, TextWriter console)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var info = new FileInfo(full);
            if (info.Exists && info.Length > RotateBytes) File.Move(full, full + ".1", overwrite: true);
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            var log = new LogFile(console, file) { path = full };
            log.WriteFileLine("--- deckmarch started " + DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            return log;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new LogFile(console, null) { openFailure = $"log file {path}: {ex.Message}" };
        }
    }

    public override void Write(char value) => _console.Write(value);

    public override void Write(string? value) => _console.Write(value);

    public override void WriteLine(string? value)
    {
        _console.WriteLine(value);
        WriteFileLine(DateTime.Now.ToString("HH:mm:ss ", CultureInfo.InvariantCulture) + value);
    }

    /// <summary>A line of the game's log: to the file whatever its level, to the console from warnings up.</summary>
    public void WriteLine(LogLevel level, string line)
    {
        if (level >= LogLevel.Warning) _console.WriteLine(line);
        WriteFileLine(DateTime.Now.ToString("HH:mm:ss ", CultureInfo.InvariantCulture) + line);
    }

    private void WriteFileLine(string line)
    {
        lock (_lock) WriteFileLineLocked(line);
    }

    private void WriteFileLineLocked(string line)
    {
        if (_file == null || _full) return;
        try
        {
            if (_written + line.Length + 1 > RunBytes)
            {
                _full = true;
                _file.WriteLine("--- log full for this run; later lines go to standard error only");
                return;
            }
            _file.WriteLine(line);
            _written += line.Length + 1;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A full disk must not end the game, nor a line after the close; the lines still reach standard error.
            _full = true;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            lock (_lock) _file?.Dispose();
        base.Dispose(disposing);
    }
}
