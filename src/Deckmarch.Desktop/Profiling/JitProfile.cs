using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Deckmarch.Desktop.Profiling;

/// <summary>
/// The runtime's multicore JIT for the window's start: each start writes down which methods it compiled,
/// in a small file in the per-user cache folder, and the next start compiles them on other cores before
/// they are needed. Only speed rides on it: a folder that cannot be made, or a file that is missing,
/// stale (another build) or unreadable, just means compiling as the code runs, as without it.
/// </summary>
public static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    // Held open for the process's life by the copy that records: a second copy of the game started
    // meanwhile neither reads nor writes the profile, so two writers never interleave in one file
    // (a torn profile made the runtime fail to load an assembly at the next start).
    private static FileStream? _owner;

    /// <summary>$XDG_CACHE_HOME/deckmarch (or ~/.cache/deckmarch); %LOCALAPPDATA%\Deckmarch; ~/Library/Caches/Deckmarch.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Deckmarch");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "Deckmarch");
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // The XDG rule: a relative value is to be ignored.
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache)) cache = Path.Combine(home, ".cache");
        return Path.Combine(cache, "deckmarch");
    }

    /// <summary>True once <see cref="Start"/> is recording with no profile of an earlier start to replay.</summary>
    public static bool firstStart { get; private set; }

    /// <summary>
    /// Starts recording (and replaying the last recording), in the game's own process only; a build compiled
    /// ahead to native code has no JIT, and writes no profile.
    /// </summary>
    public static void Start()
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return;
        // A test host that calls Main must not record its own methods into the game's file.
        if (Assembly.GetEntryAssembly() != typeof(JitProfile).Assembly) return;
        try
        {
            var folder = DefaultFolder();
            Directory.CreateDirectory(folder);
            if (!TryOwn(folder)) return;
            firstStart = !File.Exists(Path.Combine(folder, FileName));
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }

    /// <summary>Takes the recording for this process, or false if another running copy holds it.</summary>
    public static bool TryOwn(string folder)
    {
        if (_owner != null) return true;
        try
        {
            _owner = new FileStream(Path.Combine(folder, FileName + ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Gives the recording up (tests; a process's end does it by itself).</summary>
    public static void Release()
    {
        _owner?.Dispose();
        _owner = null;
    }
}
