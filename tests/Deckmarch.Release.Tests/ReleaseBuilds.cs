using System.Collections.Concurrent;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;

namespace Deckmarch.Release.Tests;

/// <summary>
/// The downloads scripts/release.sh writes, each made once for a given state of the sources and kept in the
/// per-user cache folder under a hash of everything that goes into it (the sources, the content, the packaging,
/// the scripts, the package versions and the SDK), so that a run on unchanged sources reuses them. Tests ask for
/// the systems they need; the builds run side by side.
/// </summary>
public static class ReleaseBuilds
{
    public static readonly string root = FindRoot();

    private static readonly Lazy<string> _folder = new(Folder);
    private static readonly ConcurrentDictionary<string, Lazy<Task<string>>> _archives = new();
    private static readonly ConcurrentDictionary<string, Lazy<Task<string>>> _unpacked = new();

    /// <summary>The game's version, from the one place it is set.</summary>
    public static string version => XDocument.Load(Path.Combine(root, "Directory.Build.props")).Descendants("Version").Single().Value;

    public static string ArchiveName(string rid) => $"deckmarch-{version}-{rid}" + (rid.StartsWith("linux-") ? ".tar.gz" : ".zip");

    /// <summary>The path of the system's download, made by the release script if this state of the sources has none.</summary>
    public static Task<string> Archive(string rid) =>
        _archives.GetOrAdd(rid, r => new Lazy<Task<string>>(() => Task.Run(() => Make(r)))).Value;

    /// <summary>The download unpacked into a folder of this test run's own: the folder the archive holds.</summary>
    public static Task<string> Unpacked(string rid) =>
        _unpacked.GetOrAdd(rid, r => new Lazy<Task<string>>(() => Task.Run(async () => Unpack(await Archive(r))))).Value;

    private static string Make(string rid)
    {
        var archive = Path.Combine(_folder.Value, ArchiveName(rid));
        if (File.Exists(archive)) return archive;
        var psi = Tools.Program("bash", Path.Combine(root, "scripts", "release.sh"), "--out", _folder.Value, rid);
        psi.WorkingDirectory = root;
        var (code, stdout, stderr) = Tools.Run(psi, TimeSpan.FromMinutes(20));
        if (code != 0 || !File.Exists(archive))
            throw new InvalidOperationException($"scripts/release.sh {rid} exited {code}:\n{stdout}\n{stderr}");
        return archive;
    }

    private static string Unpack(string archive)
    {
        var dest = Directory.CreateTempSubdirectory("deckmarch-release-test-").FullName;
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
            TarFile.ExtractToDirectory(gz, dest, overwriteFiles: false);
        }
        else
        {
            ZipFile.ExtractToDirectory(archive, dest);
        }
        return Directory.GetDirectories(dest).Single();
    }

    /// <summary>Every entry of an archive, as its player's unpacker sees it: the path, the Unix mode and the bytes.</summary>
    public static List<(string path, UnixFileMode mode, byte[] data)> Entries(string archive)
    {
        var list = new List<(string, UnixFileMode, byte[])>();
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
            using var tar = new TarReader(gz);
            while (tar.GetNextEntry() is { } e)
            {
                var data = new MemoryStream();
                e.DataStream?.CopyTo(data);
                var path = e.EntryType == TarEntryType.Directory ? e.Name.TrimEnd('/') + "/" : e.Name;
                list.Add((path, e.Mode, data.ToArray()));
            }
        }
        else
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
            {
                var data = new MemoryStream();
                using (var s = e.Open()) s.CopyTo(data);
                list.Add((e.FullName, (UnixFileMode)((e.ExternalAttributes >> 16) & 0xFFF), data.ToArray()));
            }
        }
        return list;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Deckmarch.slnx")) && File.Exists(Path.Combine(dir.FullName, "scripts", "release.sh")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the source tree (Deckmarch.slnx and scripts/release.sh) was not found above " + AppContext.BaseDirectory);
    }

    // What a download is made of; bin/ and obj/ are outputs, not inputs.
    private static readonly string[] Inputs = ["src", "content", "packaging", "scripts/release.sh", "scripts/package_release.py",
        "Directory.Build.props", "Directory.Packages.props", "global.json", "NuGet.config", "nuget.config"];

    private static string Folder()
    {
        var hash = SHA256.Create();
        void Add(string text) { var b = Encoding.UTF8.GetBytes(text + "\0"); hash.TransformBlock(b, 0, b.Length, null, 0); }
        var sdk = Tools.Run(Tools.Program(Deckmarch.Desktop.Tests.GameProcess.DotnetHost(), "--version"), TimeSpan.FromMinutes(1));
        Add("sdk " + sdk.stdout.Trim());
        foreach (var input in Inputs)
        {
            var path = Path.Combine(root, input);
            var files = Directory.Exists(path) ? Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories)
                : File.Exists(path) ? [path] : [];
            foreach (var file in files.Where(f => !IsOutput(Path.GetRelativePath(root, f))).OrderBy(f => f, StringComparer.Ordinal))
            {
                Add(Path.GetRelativePath(root, file));
                var data = File.ReadAllBytes(file);
                hash.TransformBlock(data, 0, data.Length, null, 0);
                Add("");
            }
        }
        hash.TransformFinalBlock([], 0, 0);
        var key = Convert.ToHexString(hash.Hash!)[..16].ToLowerInvariant();
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
            cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        var parent = Path.Combine(cache, "deckmarch-tests", "release");
        var folder = Path.Combine(parent, key);
        Directory.CreateDirectory(folder);
        Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow);
        // Downloads of sources no test has asked for in a week go.
        foreach (var old in Directory.GetDirectories(parent))
        {
            if (old != folder && Directory.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddDays(-7))
            {
                try { Directory.Delete(old, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        return folder;
    }

    private static bool IsOutput(string file)
    {
        var parts = file.Split(Path.DirectorySeparatorChar);
        return parts.Contains("bin") || parts.Contains("obj");
    }
}
