
namespace Deckmarch.Desktop.Tests;

/// <summary>--watch without --content watches the source tree's content/, not the build's copy of it.</summary>
public sealed class ContentFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-folder-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Make(string relative)
    {
        var full = Path.Combine(_dir, relative);
        Directory.CreateDirectory(full);
        return full;
    }

    [Fact]
    public void UnderASourceTreeItIsTheTreesOwnContent()
    {
        File.WriteAllText(Path.Combine(_dir, ContentFolder.SolutionFile), "<Solution />");
        var source = Make("content");
        var bin = Make("src/Deckmarch.Desktop/bin/Debug/net10.0");
        Make("src/Deckmarch.Desktop/bin/Debug/net10.0/content");

        Assert.Equal(source, ContentFolder.ForWatch(bin));
    }

    [Fact]
    public void AnInstalledGameWatchesTheFolderBesideItself()
    {
        // A content folder up the tree is not a source tree's without the solution beside it.
        Make("content");
        var bin = Make("opt/deckmarch");
        var beside = Make("opt/deckmarch/content");

        Assert.Equal(beside, ContentFolder.ForWatch(bin));
    }

    [Fact]
    public void TheWatchedFolderIsTheOneLoadedAndAGivenOneWins()
    {
        File.WriteAllText(Path.Combine(_dir, ContentFolder.SolutionFile), "<Solution />");
        var source = Make("content");
        var bin = Make("bin");

        Assert.Equal(source, ContentWatchOptions.WithFolder(new DesktopOptions { watch = true }, bin).contentDirectory);
        Assert.Equal("mine", ContentWatchOptions.WithFolder(new DesktopOptions { watch = true, contentDirectory = "mine" }, bin).contentDirectory);
        // Without --watch the game loads as it always has.
        Assert.Null(ContentWatchOptions.WithFolder(new DesktopOptions(), bin).contentDirectory);
    }
}
