using System.Globalization;
using Bounce.Engine.Core;
using Bounce.Engine.Storage;

namespace Bounce.StoreChild;

/// <summary>Takes the data folder's lock, then rewrites the preferences store in a tight loop until killed.</summary>
/// <remarks>
/// Every save writes one generation: the counter and every entry carry the same number, so a reader
/// can tell a file that mixes two saves from a whole one. "ready" on the standard output means the
/// first save is on disk and the loop is running.
/// </remarks>
internal static class Program
{
    public const int Entries = 40;

    private static int Main(string[] args)
    {
        if (args.Length != 1) { Console.Error.WriteLine("usage: Bounce.StoreChild DATA_FOLDER"); return 2; }
        using var folderLock = DataFolderLock.TryAcquire(args[0], out var refusal);
        if (folderLock is null) { Console.Error.WriteLine(refusal); return 3; }
        var log = new Log { ToConsole = false };
        var store = new FilePreferencesStore(args[0], log);
        if (log.Errors > 0) { Console.Error.WriteLine("the store did not load cleanly"); return 4; }
        int generation = store.GetInt("generation");
        bool announced = false;
        while (true)
        {
            generation++;
            string g = generation.ToString(CultureInfo.InvariantCulture);
            store.SetInt("generation", generation);
            for (int i = 0; i < Entries; i++)
            {
                store.SetString($"text={i}\n键", $"{g} 值 = \"{i}\"\r\n");
                store.SetFloat($"float {i}", generation + 0.5f);
            }
            store.Save();
            if (log.Errors > 0) { Console.Error.WriteLine("a save failed"); return 5; }
            if (!announced) { Console.Out.WriteLine("ready"); Console.Out.Flush(); announced = true; }
        }
    }
}
