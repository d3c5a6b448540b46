/*
 * Tests on real files how content is recognised: Key turns a folder into a key, Remember keeps
 * that key in a cache folder, and Known tells whether it is kept there. xUnit builds a new
 * instance for each case, so each has a temporary folder of its own, deleted by Dispose.
 */
namespace Deckmarch.Desktop.Tests;

/// <summary>What lets a start skip checking its content before the window: only the very content this build found good.</summary>
public sealed class CheckedContentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-checked-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Content()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "sprites"));
        File.WriteAllText(Path.Combine(content, "heroes.json"), "{\"heroes\": []}");
        File.WriteAllText(Path.Combine(content, "sprites", "hero.txt"), "ww\nww\n");
        return content;
    }

    public static TheoryData<string> Edits => new() { "a byte changed", "a file added", "a file renamed", "a file moved to another folder", "a file emptied" };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AnyEditToTheContentIsContentNotYetFoundGood(string edit)
    {
        var content = Content();
        // The cache lies beside the content, not in it, so keeping a key adds nothing to the
        // folder being keyed.
        var cache = Path.Combine(_dir, "cache");
        var key = CheckedContent.Key(content)!;
        CheckedContent.Remember(key, cache);
        // The key is computed afresh: unless unchanged files give the same key again, the refusal
        // at the end would prove nothing.
        Assert.True(CheckedContent.Known(CheckedContent.Key(content)!, cache));

        switch (edit)
        {
            case "a byte changed": File.WriteAllText(Path.Combine(content, "heroes.json"), "{\"heroes\": {}}"); break;
            // The new file is empty, so only its name can change the key, not its bytes.
            case "a file added": File.WriteAllText(Path.Combine(content, "extra.txt"), ""); break;
            case "a file renamed": File.Move(Path.Combine(content, "heroes.json"), Path.Combine(content, "heroez.json")); break;
            case "a file moved to another folder": File.Move(Path.Combine(content, "sprites", "hero.txt"), Path.Combine(content, "hero.txt")); break;
            case "a file emptied": File.WriteAllText(Path.Combine(content, "sprites", "hero.txt"), ""); break;
        }

        Assert.False(CheckedContent.Known(CheckedContent.Key(content)!, cache));
    }

    [Fact]
    public void ForgottenOrNeverKeptIsNotKnownAndAMissingFolderHasNoKey()
    {
        var key = CheckedContent.Key(Content())!;
        var cache = Path.Combine(_dir, "cache");
        // The cache folder does not exist yet: that has to count as not known, not throw.
        Assert.False(CheckedContent.Known(key, cache));
        CheckedContent.Remember(key, cache);
        // Remembering null withdraws the key kept just before.
        CheckedContent.Remember(null, cache);
        Assert.False(CheckedContent.Known(key, cache));
        Assert.Null(CheckedContent.Key(Path.Combine(_dir, "none")));
    }
}
