using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// How the C library's allocator treats large blocks. The image decoder works in native memory on the
/// thread pool (two 16 MB blocks an atlas); by default the allocator starts keeping blocks that size in
/// its per-thread areas once the first one is freed, and a freed block at the top of such an area stays
/// resident for good (16 to 32 MB on the street, varying from run to run). With fixed thresholds a
/// block of 4 MB or more is mapped on its own and handed back whole when freed. Linux with glibc only;
/// elsewhere it does nothing.
/// </summary>
public static class NativeHeap
{
    public const int LargeBlockBytes = 4 * 1024 * 1024;

    // mallopt's parameters.
    private const int TrimThreshold = -1, MmapThreshold = -3;

    [DllImport("libc.so.6", EntryPoint = "mallopt")] private static extern int Mallopt(int param, int value);

    /// <summary>Sets the thresholds; call before the decoding starts. False when the allocator has no such setting.</summary>
    public static bool MapLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // Free space at the top of an area goes back once it reaches twice that (the default rule's ratio).
            return Mallopt(MmapThreshold, LargeBlockBytes) == 1 && Mallopt(TrimThreshold, 2 * LargeBlockBytes) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }
}
