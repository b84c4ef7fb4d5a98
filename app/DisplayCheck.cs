using System.Runtime.InteropServices;

namespace GearRun.App;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library, finding no display, goes on into the GPU's
/// set-up and crashes the process, so the display is asked first; elsewhere there is always one.
/// </summary>
internal static partial class DisplayCheck
{
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library here to ask: leave it to the window library.
            return true;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
