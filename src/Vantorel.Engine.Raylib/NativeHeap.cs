using System.Runtime.InteropServices;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The C allocator's handling of the pictures' pixels. A picture is decoded, given its mip chain and uploaded,
/// then its pixels are freed; glibc by default moves its threshold for handing such blocks back to the system
/// up to the largest one freed, so after the first picture every later one stays in the heap, and the game's
/// memory only ever grows. A fixed threshold keeps large blocks mapped on their own and given back when freed.
/// </summary>
internal static partial class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(M_MMAP_THRESHOLD, 256 * 1024); }
        // Not glibc (musl has no mallopt): its allocator keeps its own habits.
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
