namespace Deckmarch.Game.Tests;

/// <summary>A fresh folder under the system's temporary one, removed with everything in it when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix) => path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string path { get; }

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}
