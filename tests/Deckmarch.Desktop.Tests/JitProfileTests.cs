using Deckmarch.Desktop;

namespace Deckmarch.Desktop.Tests;

public class JitProfileTests
{
    [Fact]
    public void OnlyOneRunningCopyRecordsTheStartProfile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "deckmarch-jit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Another copy of the game holds the recording.
            using (new FileStream(Path.Combine(folder, JitProfile.FileName + ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
                Assert.False(JitProfile.TryOwn(folder));

            // Once it has ended, the next copy takes it.
            Assert.True(JitProfile.TryOwn(folder));
            JitProfile.Release();
        }
        finally
        {
            JitProfile.Release();
            Directory.Delete(folder, true);
        }
    }
}
