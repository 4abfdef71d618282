using System.Runtime.InteropServices;

namespace Quiver.Hosting;

/// <summary>
/// Makes glibc give large native blocks back to the system when they are freed. Skia's drawing surfaces, the
/// rasterized pictures and their mipmaps are made and freed on worker threads at start-up; with glibc's moving
/// threshold a freed large block raises it, so the next ones come from the threads' heaps and stay resident. A fixed
/// threshold kept the window's peak memory 15–20 MB lower (docs/PERFORMANCE.md).
/// </summary>
internal static class NativeHeap
{
    // glibc's mallopt parameter M_MMAP_THRESHOLD; setting it also turns the moving threshold off.
    private const int MmapThreshold = -3;
    private const int ThresholdBytes = 256 * 1024;

    public static unsafe void ReturnLargeBlocks()
    {
        // Only glibc has mallopt under this name and meaning; elsewhere the system's allocator is left as it is.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var address))
            ((delegate* unmanaged<int, int, int>)address)(MmapThreshold, ThresholdBytes);
    }
}
