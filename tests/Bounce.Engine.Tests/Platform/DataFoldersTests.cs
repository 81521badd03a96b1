/*
 * Checks where the data, cache and state or log folders lie for each layout, and how they are
 * created and handed to the platform. The environment is passed in as a lookup function and the
 * user's folders as plain strings, so the expected paths do not hang on the machine running the
 * tests. An explicit folder comes before the variables, and these come before the defaults under
 * the home folder. Only the last test writes to the disk itself, to force a failure.
 */
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Platform;

public class DataFoldersTests
{
    /// <summary>
    /// Each variable is judged alone: in the third row the relative data path and the empty cache
    /// path fall back to the home folder, while the absolute "/s" is still used.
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

    // Windows' application data folders come from the system; the home folder's are the fallback when it names none.
    [Theory]
    [InlineData(DataLayout.Windows, "/u/AppData/Roaming", "/u/AppData/Local", "/u/AppData/Roaming/Bounce", "/u/AppData/Local/Bounce/cache", "/u/AppData/Local/Bounce/logs")]
    [InlineData(DataLayout.Windows, "/r", "/l", "/r/Bounce", "/l/Bounce/cache", "/l/Bounce/logs")]
    [InlineData(DataLayout.Windows, "", "", "/u/AppData/Roaming/Bounce", "/u/AppData/Local/Bounce/cache", "/u/AppData/Local/Bounce/logs")]
    [InlineData(DataLayout.MacOS, "", "", "/u/Library/Application Support/Bounce", "/u/Library/Caches/Bounce", "/u/Library/Logs/Bounce")]
    [InlineData(DataLayout.Xdg, "/r", "/l", "/u/.local/share/bounce", "/u/.cache/bounce", "/u/.local/state/bounce/logs")]
    public void Each_system_keeps_the_data_cache_and_logs_in_its_own_places(DataLayout layout, string roaming, string local, string data, string cache, string logs)
    {
        // XDG variables are the Unix desktops' own: they do not move Windows' or macOS's places.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/x/data", ["XDG_CACHE_HOME"] = "/x/cache" };
        // The Xdg row gets no variables, so it shows the home defaults; the other layouts are
        // given absolute ones to prove that they are ignored.
        var folders = DataFolders.Resolve(null, layout, name => layout == DataLayout.Xdg ? null : env.GetValueOrDefault(name), new UserFolders("/u", roaming, local));
        // Logs are compared here instead of the state folder; under Xdg they sit in a "logs"
        // folder inside it.
        Assert.Equal((data, cache, logs), (folders.Data, folders.Cache, folders.Logs));
    }

    [Fact]
    public void Earlier_builds_kept_the_xdg_folders_under_the_home_folder_on_every_system()
    {
        var user = new UserFolders("/u", "/u/AppData/Roaming", "/u/AppData/Local");
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/x/data" };
        // Here XDG_DATA_HOME does count, even on Windows and macOS, and the roaming and local
        // folders do not. The two variables left unset give the home defaults.
        foreach (var layout in new[] { DataLayout.Windows, DataLayout.MacOS })
            Assert.Equal(new DataFolders("/x/data/bounce", "/u/.cache/bounce", "/u/.local/state/bounce"), DataFolders.Earlier(layout, env.GetValueOrDefault, user));
        // Under Xdg those folders are the ones in use today, so there is no earlier set to report.
        Assert.Null(DataFolders.Earlier(DataLayout.Xdg, env.GetValueOrDefault, user));
    }

    [Fact]
    public void Data_dir_puts_all_three_under_it()
    {
        // The lookup answers every name with an absolute path, which would win if it were used.
        // The three folders sit directly under the given one, with no "bounce" level between.
        var folders = DataFolders.Resolve("/tmp/run1", _ => "/ignored", "/home/p");
        Assert.Equal(new DataFolders("/tmp/run1/data", "/tmp/run1/cache", "/tmp/run1/state"), folders);
        var platform = new PlatformInfo();
        folders.ApplyTo(platform);
        Assert.Equal(("/tmp/run1/data", "/tmp/run1/cache", "/tmp/run1/state"), (platform.DataPath, platform.CachePath, platform.StatePath));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported()
    {
        // A fresh name for each run keeps simultaneous runs from deleting each other's file.
        string blocker = Path.Combine(Path.GetTempPath(), $"bounce-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "");
        try
        {
            // The given folder is really a file, so no folder can be made beneath it, and the
            // error has to name the data path.
            var folders = DataFolders.Resolve(blocker, _ => null, "/home/p");
            Assert.False(folders.TryCreate(out var error));
            Assert.Contains(folders.Data, error);
        }
        finally { File.Delete(blocker); }
    }
}
