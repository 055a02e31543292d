using System.Runtime.InteropServices;

namespace Vantorel.Desktop;

/// <summary>
/// The Windows build has no console of its own; started from a command prompt it writes --help, --version
/// and scenario results into that prompt's console.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Fails quietly when started from the desktop, which has no console to join.
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
