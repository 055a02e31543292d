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
    private const int MTRIMTHRESHOLD = -1;
    private const int MMMAPTHRESHOLD = -3;

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MMMAPTHRESHOLD, 256 * 1024);
            // Fixing that threshold also fixes the one for giving the heap's top back, at 128 KB: the software
            // renderer frees and takes back more than that every frame, and each frame then paid for page
            // faults on fresh pages. A few megabytes kept at the top cost less than that.
            mallopt(MTRIMTHRESHOLD, 8 * 1024 * 1024);
        }
        // Not glibc (musl has no mallopt): its allocator keeps its own habits.
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
