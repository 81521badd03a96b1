using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bounce.Engine.Raylib;

/// <summary>
/// Hears the left button's presses and releases on Windows, where the drawing library's windowing layer exports
/// nothing to hook: the window's own message procedure is replaced by one that notes the button messages and hands
/// every message on to the procedure it replaced.
/// </summary>
/// <remarks>
/// The messages arrive on the thread that pumps the window's queue, which is the game's main thread (inside the
/// library's end of frame), as the other systems' button callbacks do.
/// </remarks>
internal static unsafe partial class WindowMessageHook
{
    private const int WindowProcedureIndex = -4;
    private const uint LeftButtonDown = 0x0201, LeftButtonUp = 0x0202, LeftButtonDoubleClick = 0x0203;

    private static IntPtr Previous;
    private static IntPtr Window;

    /// <summary>Replaces the procedure of the window <paramref name="window"/>; false with the reason when Windows refuses.</summary>
    public static bool TryInstall(IntPtr window, out string why)
    {
        why = "";
        if (window == IntPtr.Zero)
        {
            why = "the window has no handle";
            return false;
        }
        var ours = (IntPtr)(delegate* unmanaged[Stdcall]<IntPtr, uint, UIntPtr, IntPtr, IntPtr>)&OnMessage;
        Marshal.SetLastPInvokeError(0);
        var previous = SetWindowLongPtrW(window, WindowProcedureIndex, ours);
        if (previous == IntPtr.Zero)
        {
            why = $"the window's message procedure cannot be replaced (error {Marshal.GetLastPInvokeError()})";
            return false;
        }
        Previous = previous;
        Window = window;
        return true;
    }

    /// <summary>Puts the library's own procedure back before the window closes.</summary>
    public static void Remove()
    {
        if (Window != IntPtr.Zero && Previous != IntPtr.Zero) SetWindowLongPtrW(Window, WindowProcedureIndex, Previous);
        Window = Previous = IntPtr.Zero;
    }

    /// <summary>Where a button message says the pointer was: client pixels packed as two signed 16-bit numbers.</summary>
    internal static Vector2 PointOf(IntPtr lParam)
    {
        long packed = lParam.ToInt64();
        return new Vector2((short)(packed & 0xFFFF), (short)((packed >> 16) & 0xFFFF));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
    private static IntPtr OnMessage(IntPtr window, uint message, UIntPtr wParam, IntPtr lParam)
    {
        // Nothing may escape back into native code: a failure here would end the process.
        try
        {
            if (message is LeftButtonDown or LeftButtonDoubleClick) MouseButtonHook.Heard(true, PointOf(lParam));
            else if (message == LeftButtonUp) MouseButtonHook.Heard(false, PointOf(lParam));
        }
        catch (Exception) { }
        return CallWindowProcW(Previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll")]
    private static partial IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, UIntPtr wParam, IntPtr lParam);
}
