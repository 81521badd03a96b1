/*
 * Runs the menu script under sh with a temporary folder as its home, and checks what installing
 * and then removing leaves behind. Most of the checks take a Tree snapshot before the install and
 * expect an equal one after --remove. Game folders are made beside the home folder, not in it, so
 * they never show up in a snapshot. Running the script needs update-desktop-database, which is
 * checked for on each call.
 */
using System.Diagnostics;
using Bounce.TestSupport;

namespace Bounce.Desktop.Tests.Release;

/// <summary>The Linux download's install-menu-entry.sh, run in a home folder of its own: removal takes away what the
/// install added and nothing else.</summary>
public sealed class MenuEntryTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("bounce-menu-");
    private string Home => Path.Combine(_root.FullName, "home");
    private string Share => Path.Combine(Home, ".local", "share");
    private string Apps => Path.Combine(Share, "applications");

    /// <summary>
    /// The MimeType line is what gives this entry a place in the MIME cache, as
    /// image/x-test=viewer.desktop.
    /// </summary>
    private const string OtherEntry = "[Desktop Entry]\nType=Application\nName=Viewer\nExec=viewer %f\nMimeType=image/x-test;\n";

    /// <summary>
    /// The share folder exists before any snapshot is taken, so a removal that deleted it along
    /// with the menu folders would fail the comparison.
    /// </summary>
    public MenuEntryTests() => Directory.CreateDirectory(Share);

    public void Dispose() => _root.Delete(true);

    /// <summary>The menu's MIME cache is written by update-desktop-database; the test is skipped (or fails, when required) without it.</summary>
    private static void NeedDesktopTools() =>
        OutsidePrograms.Need("update-desktop-database", "desktop-file-utils", "these tests check the menu's MIME cache it writes");

    /// <summary>A game folder as the download unpacks it, holding the script, the entry and the icon.</summary>
    private string GameFolder(string name)
    {
        var dir = Path.Combine(_root.FullName, name);
        Directory.CreateDirectory(dir);
        foreach (var f in new[] { "install-menu-entry.sh", "bounce.desktop" }) File.Copy(RepositoryFolder.Path("tools", "release", f), Path.Combine(dir, f));
        File.Copy(RepositoryFolder.Path("content", "Icon", "bounce-256.png"), Path.Combine(dir, "bounce.png"));
        return dir;
    }

    private void Script(string game, params string[] args)
    {
        NeedDesktopTools();
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(game, "install-menu-entry.sh"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Home;
        // By the XDG convention this variable takes precedence over .local/share under HOME, so an
        // inherited value could send the install to the real user's menu.
        psi.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.True(p.ExitCode == 0, output + err.Result);
    }

    /// <summary>
    /// Rebuilds mimeinfo.cache from the entries in the folder, as another program's own
    /// installation would.
    /// </summary>
    private static void UpdateDatabase(string apps)
    {
        NeedDesktopTools();
        using var p = Process.Start("update-desktop-database", apps);
        Assert.True(p.WaitForExit(30_000));
    }

    // Every file and folder under the home folder, with each file's content.
    private SortedDictionary<string, string> Tree()
    {
        // Folders are recorded with a trailing slash and empty content, so an empty folder left
        // behind counts as a difference too.
        var tree = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var d in Directory.EnumerateDirectories(Home, "*", SearchOption.AllDirectories)) tree[Path.GetRelativePath(Home, d) + "/"] = "";
        foreach (var f in Directory.EnumerateFiles(Home, "*", SearchOption.AllDirectories)) tree[Path.GetRelativePath(Home, f)] = File.ReadAllText(f);
        return tree;
    }

    [SkippableFact]
    public void Removal_leaves_a_home_without_a_menu_as_it_was_before_the_install()
    {
        var before = Tree();
        var game = GameFolder("game");
        Script(game);
        // Without this, a script that did nothing at all would pass the comparison at the end.
        Assert.True(File.Exists(Path.Combine(Apps, "mimeinfo.cache")), "the install did not update the menu's MIME cache");
        Assert.Contains($"Exec=\"{game}/Bounce\"", File.ReadAllText(Path.Combine(Apps, "bounce.desktop")));
        Script(game, "--remove");
        Assert.Equal(before, Tree());
    }

    [SkippableFact]
    public void Removal_keeps_the_menu_folders_and_cache_another_program_had_there_before()
    {
        Directory.CreateDirectory(Apps);
        File.WriteAllText(Path.Combine(Apps, "viewer.desktop"), OtherEntry);
        Directory.CreateDirectory(Path.Combine(Share, "icons", "hicolor"));
        // The cache is made before the snapshot, so removal has to bring back its exact text,
        // listing the viewer and no longer the game.
        UpdateDatabase(Apps);
        var before = Tree();
        Assert.Contains("image/x-test=viewer.desktop", before[".local/share/applications/mimeinfo.cache"]);
        var game = GameFolder("game");
        Script(game);
        Script(game, "--remove");
        Assert.Equal(before, Tree());
    }

    [SkippableFact]
    public void A_cache_the_install_made_stays_when_another_program_came_to_need_it()
    {
        var game = GameFolder("game");
        Script(game);
        // The viewer arrives after the install, so the cache the install created now serves an
        // entry that is not the game's.
        File.WriteAllText(Path.Combine(Apps, "viewer.desktop"), OtherEntry);
        UpdateDatabase(Apps);
        Script(game, "--remove");
        // The exact listing also proves that bounce.desktop went. Sorting is needed because the
        // file system promises no order.
        Assert.Equal(new[] { "mimeinfo.cache", "viewer.desktop" }, Directory.EnumerateFiles(Apps).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("image/x-test=viewer.desktop", File.ReadAllText(Path.Combine(Apps, "mimeinfo.cache")));
        Assert.False(Directory.Exists(Path.Combine(Share, "icons")));
    }

    [SkippableFact]
    public void An_install_again_after_moving_the_folder_still_removes_everything_the_first_one_added()
    {
        var before = Tree();
        Script(GameFolder("first"));
        // A second copy stands for the moved folder. Its install finds the first one's files
        // already there; taking them for another program's would make the removal leave them
        // behind.
        var moved = GameFolder("moved");
        Script(moved);
        Assert.Contains($"Exec=\"{moved}/Bounce\"", File.ReadAllText(Path.Combine(Apps, "bounce.desktop")));
        Script(moved, "--remove");
        Assert.Equal(before, Tree());
    }
}
