namespace Vantorel.Engine;

/// <summary>Puts a finished temporary file in the place of another in one step, on every platform.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Replaces <paramref name="destination"/> by <paramref name="source"/>: the old file or the new one is there
    /// at every moment, never half of one.
    /// </summary>
    public static void Replace(string source, string destination)
    {
        // Windows has its own call for swapping in a file that exists; a rename over it fails while another
        // program (an indexer, a virus scanner) has it open. Elsewhere a rename replaces in one step.
        if (OperatingSystem.IsWindows() && File.Exists(destination))
            File.Replace(source, destination, destinationBackupFileName: null, ignoreMetadataErrors: true);
        else
            File.Move(source, destination, overwrite: true);
    }
}
