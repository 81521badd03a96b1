/*
 * Checks how DataFolders picks the data, cache and state folders. Resolve takes an optional base
 * folder, a lookup for environment variables and the home folder, and its result compares by the
 * three paths. Because the lookup is passed in as a function, the outcome does not depend on the
 * variables of the machine running the tests. TryCreate is the step that touches the disk.
 */
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Platform;

public class DataFoldersTests
{
    /// <summary>
    /// The third row shows that each variable is judged on its own: a relative data path and an
    /// empty cache path fall back to the home folder, while /s is still used.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/p/.local/share/bounce", "/home/p/.cache/bounce", "/home/p/.local/state/bounce")]
    [InlineData("/x/data", "/x/cache", "/x/state", "/x/data/bounce", "/x/cache/bounce", "/x/state/bounce")]
    [InlineData("relative/data", "", "/s", "/home/p/.local/share/bounce", "/home/p/.cache/bounce", "/s/bounce")]
    public void Xdg_variables_win_when_absolute(string? dataHome, string? cacheHome, string? stateHome, string data, string cache, string state)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["XDG_CACHE_HOME"] = cacheHome, ["XDG_STATE_HOME"] = stateHome };
        var folders = DataFolders.Resolve(null, name => env.GetValueOrDefault(name), "/home/p");
        Assert.Equal(new DataFolders(data, cache, state), folders);
    }

    [Fact]
    public void Data_dir_puts_all_three_under_it()
    {
        // The lookup answers "/ignored" to any name, so these paths show that the base folder
        // outranks the variables.
        var folders = DataFolders.Resolve("/tmp/run1", _ => "/ignored", "/home/p");
        Assert.Equal(new DataFolders("/tmp/run1/data", "/tmp/run1/cache", "/tmp/run1/state"), folders);
        var platform = new PlatformInfo();
        folders.ApplyTo(platform);
        Assert.Equal(("/tmp/run1/data", "/tmp/run1/cache", "/tmp/run1/state"), (platform.DataPath, platform.CachePath, platform.StatePath));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported()
    {
        // A plain file sits where the base folder should be, so no folder can be made beneath it.
        string blocker = Path.Combine(Path.GetTempPath(), $"bounce-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "");
        try
        {
            var folders = DataFolders.Resolve(blocker, _ => null, "/home/p");
            Assert.False(folders.TryCreate(out var error));
            Assert.Contains(folders.Data, error);
        }
        finally { File.Delete(blocker); }
    }
}
