using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Asks the video layer whether the window is minimised or hidden (an X11 window that is unmapped is
/// hidden). The library's own events say nothing about it. Anything missing turns it off for the run:
/// the window then counts as shown.
/// </summary>
internal static class SdlWindowFlags
{
    private const uint Hidden = 0x8, Minimized = 0x40;
    private const string Library = "SDL2";
    private static bool _broken;

    static SdlWindowFlags()
    {
        // The window library ships its SDL under the platform's own file name, already loaded by now.
        try { NativeLibrary.SetDllImportResolver(typeof(SdlWindowFlags).Assembly, Resolve); }
        catch (InvalidOperationException) { /* another resolver is set: the plain name is tried */ }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        foreach (var file in new[] { "libSDL2-2.0.so.0", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib" })
            if (NativeLibrary.TryLoad(file, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [DllImport(Library)] private static extern uint SDL_GetWindowFlags(IntPtr window);

    public static bool IsHidden(IntPtr window)
    {
        if (_broken || window == IntPtr.Zero) return false;
        try
        {
            return (SDL_GetWindowFlags(window) & (Hidden | Minimized)) != 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _broken = true;
            return false;
        }
    }
}
