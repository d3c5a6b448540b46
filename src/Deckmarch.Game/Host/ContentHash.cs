using System.Security.Cryptography;
using System.Text;

namespace Deckmarch.Game.Host;

/// <summary>A short fingerprint of a content folder: every file's relative path and bytes.</summary>
public static class ContentHash
{
    /// <param name="texts">Files' texts that stand in for the folder's own (a variant): the fingerprint is that of
    /// the folder with those files written over it.</param>
    public static string Of(string directory, IReadOnlyDictionary<string, string>? texts = null)
    {
        var root = Path.GetFullPath(directory);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (rel: Path.GetRelativePath(root, f).Replace('\\', '/'), full: (string?)f))
            .Where(f => texts == null || !texts.ContainsKey(f.rel))
            .Concat(texts?.Keys.Select(k => (rel: k, full: (string?)null)) ?? [])
            .OrderBy(f => f.rel, StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (rel, full) in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(rel + "\n"));
            sha.AppendData(full != null ? File.ReadAllBytes(full) : new UTF8Encoding(false).GetBytes(texts![rel]));
            sha.AppendData("\n"u8);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }
}
