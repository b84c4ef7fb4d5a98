using System.Runtime.InteropServices;

namespace GearRun.App;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library, finding no display (or one without OpenGL),
/// goes on into the GPU's set-up and crashes the process, so the display is asked first; elsewhere there is always
/// one. The connection made to ask is kept for the life of the process: a virtual screen that resets when its last
/// client leaves (plain xvfb-run) would otherwise reset between this question and the window library's own
/// connection, and refuse that one.
/// </summary>
internal static partial class DisplayCheck
{
    private static readonly object Gate = new();
    private static IntPtr _held;

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        lock (Gate)
        {
            if (_held != IntPtr.Zero) return true;
            try
            {
                IntPtr display = XOpenDisplay(IntPtr.Zero);
                if (display == IntPtr.Zero) return false;
                // The window library needs OpenGL on the display; without it, it fails the same way.
                if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
                {
                    XCloseDisplay(display);
                    return false;
                }
                _held = display;
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No X library here to ask: leave it to the window library.
                return true;
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
