using Deckmarch.Game.Content;

namespace Deckmarch.Desktop.Profiling;

/// <summary>
/// The content this very build last loaded and found good, kept as one line in the per-user cache folder: the
/// content's fingerprint (every file's path and bytes) and the identity of the code that checks it (the game's
/// and the engine's compiled modules). Content the checks passed cannot fail them again, so a start on it needs
/// no check before its window opens: the content loads beside the window, as the scene is built. Any other
/// content (a first start, an edit, another build) is checked before the window, so that a refusal never opens
/// one. Only speed rides on the file: missing, unreadable or stale, it just means checking first.
/// </summary>
public static class CheckedContent
{
    public const string FileName = "content.checked";

    private static string FilePath(string? folder) => Path.Combine(folder ?? JitProfile.DefaultFolder(), FileName);

    /// <summary>What names this content and this build together, or null when the content cannot be read.</summary>
    public static string? Key(string contentDirectory)
    {
        try
        {
            return Fingerprint(contentDirectory).ToString("x16", System.Globalization.CultureInfo.InvariantCulture)
                + " " + typeof(GameContent).Assembly.ManifestModule.ModuleVersionId.ToString("N")
                + " " + typeof(Deckmarch.Engine.Scene).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Every file's path and bytes, in path order, as a 64-bit FNV-1a hash: on the window's way to opening, so it
    /// stays cheap (a cryptographic hash would first load the system's crypto library). Telling edits apart is
    /// all it is for.
    /// </summary>
    public static ulong Fingerprint(string directory)
    {
        const ulong Prime = 1099511628211;
        ulong hash = 14695981039346656037;
        var root = Path.GetFullPath(directory);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        var names = new string[files.Length];
        for (int i = 0; i < files.Length; i++) names[i] = Path.GetRelativePath(root, files[i]).Replace('\\', '/');
        Array.Sort(names, files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length; i++)
        {
            foreach (char c in names[i]) hash = (hash ^ c) * Prime;
            hash = (hash ^ 0) * Prime;
            foreach (byte b in File.ReadAllBytes(files[i])) hash = (hash ^ b) * Prime;
            hash = (hash ^ 0xFF) * Prime;
        }
        return hash;
    }

    /// <summary>Whether this build found this content good before (kept in the cache folder, or the one given).</summary>
    public static bool Known(string key, string? folder = null)
    {
        try
        {
            var path = FilePath(folder);
            return File.Exists(path) && File.ReadAllText(path).Trim() == key;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Keeps this content and build as found good; <c>null</c> forgets whatever was kept.</summary>
    public static void Remember(string? key, string? folder = null)
    {
        try
        {
            var path = FilePath(folder);
            if (key == null)
            {
                File.Delete(path);
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var part = path + "." + Environment.ProcessId + ".part";
            File.WriteAllText(part, key + "\n");
            File.Move(part, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
