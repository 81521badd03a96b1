using Bounce.Engine.Core;
using Bounce.Engine.Storage;

namespace Bounce.Desktop.Tests.CommandLine;

/// <summary>Reads the saved game of a running executable's store file from outside.</summary>
internal static class SavedGameFile
{
    /// <summary>The score of the saved classic game in the store file, 0 when there is none (or the file is mid-rename).</summary>
    public static int Score(string prefsFile)
    {
        // Read a copy: the store moves a file it cannot read aside, and this one belongs to the running game.
        var copy = Directory.CreateTempSubdirectory("bounce-prefs-");
        try
        {
            try { File.Copy(prefsFile, Path.Combine(copy.FullName, Path.GetFileName(prefsFile))); }
            catch (IOException) { return 0; }
            var store = new FilePreferencesStore(copy.FullName, new Log { ToConsole = false });
            return store.GetInt(Bounce.Game.DataRecord.ScoreKey(10001), 0);
        }
        finally { copy.Delete(true); }
    }
}
