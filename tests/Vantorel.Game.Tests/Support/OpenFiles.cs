namespace Vantorel.Game.Tests.Support;

/// <summary>
/// The files this process has open, read from the kernel's list of its descriptors. A file deleted while still
/// open stays in the list as "PATH (deleted)", which is what Windows would have refused to delete.
/// </summary>
public static class OpenFiles
{
    public static bool Readable => Directory.Exists("/proc/self/fd");

    /// <summary>How many descriptors point at <paramref name="path"/>, deleted or not.</summary>
    public static int To(string path)
    {
        var full = Path.GetFullPath(path);
        int n = 0;
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            string? target;
            try { target = new FileInfo(fd).LinkTarget; }
            catch (IOException) { continue; } // closed while the list was read
            if (target == full || target == full + " (deleted)") n++;
        }
        return n;
    }
}
