namespace Deckmarch.Game.Content;

/// <summary>A content folder's files as they stood at one moment, by their paths inside it ("sprites/arrow.txt"), to tell later what changed.</summary>
public sealed class ContentSnapshot
{
    private ContentSnapshot(IReadOnlyDictionary<string, byte[]> files) => this.files = files;

    public IReadOnlyDictionary<string, byte[]> files { get; }

    public static readonly ContentSnapshot Empty = new(new Dictionary<string, byte[]>());

    /// <summary>Every file of the folder; one that cannot be read just now (being written) is left out.</summary>
    public static ContentSnapshot Take(string directory)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(directory)) return new ContentSnapshot(files);
        foreach (var path in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
        {
            try
            {
                files[Path.GetRelativePath(directory, path).Replace('\\', '/')] = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        return new ContentSnapshot(files);
    }

    public static ContentSnapshot Of(IReadOnlyDictionary<string, string> texts) =>
        new(texts.ToDictionary(t => t.Key, t => System.Text.Encoding.UTF8.GetBytes(t.Value), StringComparer.Ordinal));
}
