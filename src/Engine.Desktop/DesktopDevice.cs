/*
 * Gives the engine a clipboard by binding three SDL functions at run time, and carries over the
 * settings of the device services it replaces. The constructor binds all three functions or none;
 * the Clipboard property then uses them, or a string held in memory if they are missing.
 */
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Platform;

namespace Engine.Desktop;

/// <summary>The machine's facilities on the desktop: the system clipboard through the window
/// library the host already runs on; the in-memory clipboard when that library cannot be reached.</summary>
public sealed class DesktopDevice : DeviceServices
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);
    /// <summary>
    /// Returns a raw pointer, not a string, because the caller must hand the memory back through
    /// SDL_free.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetClipboardText();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Free(IntPtr memory);

    private static readonly string[] LibraryNames = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" };

    private readonly SetClipboardText _set = null!;
    private readonly GetClipboardText _get = null!;
    private readonly Free _free = null!;
    private string _fallback = "";

    public DesktopDevice(DeviceServices from)
    {
        // Values are taken once, here, so they must be set on the old services beforehand, as
        // DesktopHost does with the data folder and screen size.
        AppVersion = from.AppVersion;
        DataFolder = from.DataFolder;
        ScreenSize = from.ScreenSize;
        QuitHandler = from.QuitHandler;
        OpensPages = from.OpensPages;
        foreach (var name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "SDL_SetClipboardText", out var set) &&
                NativeLibrary.TryGetExport(library, "SDL_GetClipboardText", out var get) &&
                NativeLibrary.TryGetExport(library, "SDL_free", out var free))
            {
                _set = Marshal.GetDelegateForFunctionPointer<SetClipboardText>(set);
                _get = Marshal.GetDelegateForFunctionPointer<GetClipboardText>(get);
                _free = Marshal.GetDelegateForFunctionPointer<Free>(free);
            }
            // The first library that loads ends the search, even if it lacks an export.
            break;
        }
    }

    public override string Clipboard
    {
        get
        {
            // Testing one delegate is enough, as they are set together.
            if (_get == null) return _fallback;
            var text = _get();
            if (text == IntPtr.Zero) return "";
            // The text is copied into a managed string before the finally block frees the native
            // memory.
            try { return Marshal.PtrToStringUTF8(text) ?? ""; }
            finally { _free(text); }
        }
        set
        {
            if (_set == null)
            {
                _fallback = value ?? "";
                return;
            }
            // SDL returns 0 on success; a null value is sent as empty text.
            if (_set(value ?? "") != 0) Log.Warning("The system clipboard did not take the text.");
        }
    }
}
