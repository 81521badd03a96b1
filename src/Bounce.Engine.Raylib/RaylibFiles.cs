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

    // The C library's vsnprintf, or null where it cannot be found (the message is then shown unformatted).
    private static readonly delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> Vsnprintf = FindVsnprintf();

    private const int MessageBytes = 1024;

    /// <summary>Formats a library message in one pass into a buffer of fixed size.</summary>
    /// <remarks>
    /// The argument list can be read only once: formatting it twice (to measure, then to write) needs a copy of it,
    /// and a copy made by hand is right on some processors only. One bounded pass reads it once on every processor
    /// and cuts a message longer than the buffer instead of writing past it.
    /// </remarks>
    private static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        if (Vsnprintf == null) return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        byte* buffer = stackalloc byte[MessageBytes];
        buffer[0] = 0;
        int n = Vsnprintf(buffer, MessageBytes, format, args);
        // Windows' version leaves a cut message unterminated and says so with -1.
        buffer[MessageBytes - 1] = 0;
        if (n < 0 && buffer[0] == 0) return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        return Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindVsnprintf()
    {
        var (library, name) = OperatingSystem.IsWindows() ? ("msvcrt.dll", "_vsnprintf")
            : OperatingSystem.IsMacOS() ? ("/usr/lib/libSystem.dylib", "vsnprintf")
            : ("libc.so.6", "vsnprintf");
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address))
            return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)address;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Report(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape back into native code: a failure here would end the process.
        try
        {
            string text = Format(format, args);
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
