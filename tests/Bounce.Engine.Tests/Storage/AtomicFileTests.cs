/*
 * Checks both outcomes of AtomicFile.Write on a real folder: a replace that goes through and one
 * that cannot. Either way the temporary file named by TempPathFor must be gone afterwards, and the
 * target holds either its old state or the complete new content.
 */
using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void A_replace_that_fails_keeps_the_old_content_and_leaves_no_temporary_file()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-atomic-");
        try
        {
            // A folder where the file should go: the write succeeds, the rename over it cannot.
            string path = Path.Combine(dir.FullName, "prefs.txt");
            Directory.CreateDirectory(path);
            // ThrowsAny also accepts classes derived from IOException, so the test does not depend
            // on which one the platform raises.
            Assert.ThrowsAny<IOException>(() => AtomicFile.Write(path, "new"u8));
            Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
            Assert.True(Directory.Exists(path));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_replace_writes_the_new_content_whole()
    {
        var dir = Directory.CreateTempSubdirectory("bounce-atomic-");
        try
        {
            string path = Path.Combine(dir.FullName, "prefs.txt");
            File.WriteAllText(path, "old");
            AtomicFile.Write(path, "new"u8);
            Assert.Equal("new", File.ReadAllText(path));
            Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
        }
        finally { dir.Delete(true); }
    }
}
