using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bounce.Engine.Raylib;

/// <summary>Keeps the drawing library from writing files of its own and from reporting on them.</summary>
/// <remarks>
/// The library saves a screenshot of the window into the current folder on every F12, beside the game's own
/// screenshot in the data folder. The game writes its files itself; the library is refused every write, and its
/// reports of the refused screenshot are not passed on (every other message is, printed as the library prints them).
/// </remarks>
internal static unsafe partial class RaylibFiles
{
    // "FILEIO: [/current/folder/screenshot000.png] Failed to export image", "SYSTEM: [...] Screenshot could not be saved".
    [GeneratedRegex(@"\[[^\]]*screenshot\d{3}\.png\]", RegexOptions.CultureInvariant)]
    private static partial Regex OwnScreenshotPattern();

    private static readonly Regex OwnScreenshot = OwnScreenshotPattern();

    public static void TakeOverWrites()
    {
        RL.SetSaveFileDataCallback(&RefuseWrite);
        RL.SetTraceLogCallback(&Report);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static CBool RefuseWrite(sbyte* fileName, void* data, int dataSize) => false;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Report(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape back into native code: a failure here would end the process.
        try
        {
            string text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            if (OwnScreenshot.IsMatch(text)) return;
            string prefix = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error => "ERROR: ",
                TraceLogLevel.Warning => "WARNING: ",
                TraceLogLevel.Fatal => "FATAL: ",
                TraceLogLevel.Info => "INFO: ",
                _ => "DEBUG: ",
            };
            Console.WriteLine(prefix + text);
        }
        catch (Exception) { }
    }
}
