using Bounce.Engine.Core;
using Bounce.Engine.Storage;
using Bounce.Game.Save;

namespace Bounce.Desktop.Tests.CommandLine;

/// <summary>Reads the saved game of a running executable's store file from outside.</summary>
internal static class SavedGameFile
{
    /// <summary>The score of the saved classic game the next start would continue, 0 when there is none (or the file is mid-rename).</summary>
    /// <remarks>A whole save left beside the store by a run that was stopped before its rename counts, as it does for the game.</remarks>
    public static int Score(string prefsFile)
    {
        // Read a copy: the store moves a file it cannot read aside, and this one belongs to the running game.
        var copy = Directory.CreateTempSubdirectory("bounce-prefs-");
        try
        {
            try { CopyWithTime(prefsFile, Path.Combine(copy.FullName, Path.GetFileName(prefsFile))); }
            catch (IOException) { return 0; }
            string leftover = AtomicFile.TempPathFor(prefsFile);
            try { if (File.Exists(leftover)) CopyWithTime(leftover, Path.Combine(copy.FullName, Path.GetFileName(leftover))); }
            catch (IOException) { }
            var store = new FilePreferencesStore(copy.FullName, new Log { ToConsole = false });
            return store.GetInt(Bounce.Game.Save.DataRecord.ScoreKey(10001), 0);
        }
        finally { copy.Delete(true); }
    }

    // The store takes a leftover only when it is newer than the file it would replace.
    private static void CopyWithTime(string from, string to)
    {
        File.Copy(from, to);
        File.SetLastWriteTimeUtc(to, File.GetLastWriteTimeUtc(from));
    }
}
