using System.Runtime.InteropServices;

namespace Bounce.Engine.Raylib;

/// <summary>Points the process's standard error at /dev/null for a while, on Linux.</summary>
/// <remarks>
/// The sound library below the drawing library prints a screen of its own errors straight to the error
/// stream when a machine has no sound card; the game says once that there is no sound device instead.
/// Only the native stream is quiet, and only while the device is opened.
/// </remarks>
internal sealed unsafe class QuietStandardError : IDisposable
{
    private const int StandardError = 2, WriteOnly = 1;
    private static readonly Libc? C = Libc.Find();
    private int _saved = -1;

    public QuietStandardError()
    {
        if (C is not { } c) return;
        Console.Error.Flush();
        int sink;
        fixed (byte* path = "/dev/null\0"u8) sink = c.Open(path, WriteOnly);
        if (sink < 0) return;
        _saved = c.Dup(StandardError);
        if (_saved >= 0 && c.Dup2(sink, StandardError) < 0) { c.Close(_saved); _saved = -1; }
        c.Close(sink);
    }

    public void Dispose()
    {
        if (_saved < 0 || C is not { } c) return;
        c.Dup2(_saved, StandardError);
        c.Close(_saved);
        _saved = -1;
    }

    private sealed class Libc
    {
        public delegate* unmanaged[Cdecl]<byte*, int, int> Open;
        public delegate* unmanaged[Cdecl]<int, int> Dup;
        public delegate* unmanaged[Cdecl]<int, int, int> Dup2;
        public delegate* unmanaged[Cdecl]<int, int> Close;

        public static Libc? Find()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "open", out var open) || !NativeLibrary.TryGetExport(lib, "dup", out var dup)
                || !NativeLibrary.TryGetExport(lib, "dup2", out var dup2) || !NativeLibrary.TryGetExport(lib, "close", out var close)) return null;
            return new Libc
            {
                Open = (delegate* unmanaged[Cdecl]<byte*, int, int>)open,
                Dup = (delegate* unmanaged[Cdecl]<int, int>)dup,
                Dup2 = (delegate* unmanaged[Cdecl]<int, int, int>)dup2,
                Close = (delegate* unmanaged[Cdecl]<int, int>)close,
            };
        }
    }
}
