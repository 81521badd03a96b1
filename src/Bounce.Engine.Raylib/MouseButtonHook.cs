using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Bounce.Engine.Raylib;

/// <summary>
/// Hears every press and release of the left mouse button as the window system delivers it, by putting itself in
/// front of the drawing library's own button callback in its windowing layer (GLFW), which it then calls on.
/// </summary>
/// <remarks>
/// The drawing library exposes only the button's state once per frame. Its windowing layer is built into it: some
/// builds export that layer's functions (macOS); the Linux build keeps them as local symbols, found through the
/// library file's symbol table and checked against an exported function before anything is called. Where neither
/// works (the Windows build), the window's message procedure is hooked instead (<see cref="WindowMessageHook"/>); where
/// nothing works, <see cref="TryInstall"/> says why and the window reads the per-frame state only.
/// The windowing layer calls back without any context of ours, so the one window's hook is kept in a static field;
/// there is one window per process, as the library allows.
/// </remarks>
internal static unsafe class MouseButtonHook
{
    private const int LeftButton = 0, Press = 1;

    private static readonly List<ButtonEvent> HeardEvents = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> LibraryCallback;
    private static bool Installed;

    /// <summary>Hooks the current window's button callback; false with the reason when the windowing layer cannot be reached.</summary>
    /// <remarks>Call on the main thread once the window is open (its context is then current).</remarks>
    public static bool TryInstall(out string why)
    {
        why = "";
        if (Installed) return true;
        if (OperatingSystem.IsWindows())
        {
            Installed = WindowMessageHook.TryInstall((IntPtr)RL.GetWindowHandle(), out why);
            return Installed;
        }
        if (!WindowingFunctions.TryFind(out var getContext, out var setCallback, out why)) return false;
        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)getContext)();
        if (window == IntPtr.Zero)
        {
            why = "the window has no current context";
            return false;
        }
        var ours = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton;
        var previous = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setCallback)(window, (IntPtr)ours);
        LibraryCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        Installed = true;
        return true;
    }

    /// <summary>Moves the presses and releases heard since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<ButtonEvent> into)
    {
        into.Clear();
        into.AddRange(HeardEvents);
        HeardEvents.Clear();
    }

    /// <summary>Forgets the hook when the window closes (the callback dies with the window).</summary>
    public static void Closed()
    {
        if (OperatingSystem.IsWindows()) WindowMessageHook.Remove();
        Installed = false;
        LibraryCallback = null;
        HeardEvents.Clear();
    }

    /// <summary>Notes one press or release (window pixels, y down), from whichever hook heard it.</summary>
    internal static void Heard(bool down, Vector2 at)
    {
        if (HeardEvents.Count < 64) HeardEvents.Add(new ButtonEvent(down, at));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Nothing may escape back into native code: a failure here would end the process.
        try
        {
            if (button == LeftButton) Heard(action == Press, RL.GetMousePosition());
        }
        catch (Exception) { }
        if (LibraryCallback != null) LibraryCallback(window, button, action, mods);
    }
}
