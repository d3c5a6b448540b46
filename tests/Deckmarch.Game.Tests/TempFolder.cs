using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>A fresh folder under the system's temporary one, removed with everything in it when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix) => path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string path { get; }

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        // A game's store writes off its thread: a write still under way would land in a folder being removed.
        PreferenceStore.FlushAll(TimeSpan.FromSeconds(10));
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}
