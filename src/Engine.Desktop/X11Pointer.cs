using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Asks the X server where the pointer is. While a button is held, the video layer's mouse state can
/// stay at the press point on some X servers (it waits for motion events the server sends elsewhere
/// during the button's grab), which froze every drag until the release; the server itself knows.
/// Used only on X11; anything missing turns it off for the run.
/// </summary>
internal static class X11Pointer
{
    private static IntPtr _display;
    private static IntPtr _root;
    private static bool _tried;
    private static bool _broken;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    /// <summary>The pointer in root-window pixels, or false when it cannot be asked.</summary>
    public static bool TryGet(out int x, out int y)
    {
        x = y = 0;
        if (_broken) return false;
        try
        {
            if (!_tried)
            {
                _tried = true;
                if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                {
                    _broken = true;
                    return false;
                }
                _display = XOpenDisplay(IntPtr.Zero);
                if (_display == IntPtr.Zero) { _broken = true; return false; }
                _root = XDefaultRootWindow(_display);
            }
            if (XQueryPointer(_display, _root, out _, out _, out x, out y, out _, out _, out _) == 0) return false;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _broken = true;
            return false;
        }
    }
}
