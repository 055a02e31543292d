using System.Collections.Concurrent;

namespace Vantorel.Content.Pictures;

public sealed record PictureReport(int Written, int Unchanged, IReadOnlyList<string> Removed);

/// <summary>
/// Writes the generated pictures into the images folder. The folder also holds images made by hand (the game's
/// ui_ art, for one), so the generator keeps a manifest of the files it owns and only ever writes, rewrites or
/// removes those: a picture no source names any more is deleted only if the manifest says it was generated.
/// </summary>
public static class PictureGenerator
{
    public const string ManifestName = "generated-pictures.txt";

    private const string ManifestHeader =
        "# Pictures written by the content command (tools/Vantorel.Content); it deletes the ones no source names.";

    public static IReadOnlySet<string> ReadManifest(string imagesDir)
    {
        var file = Path.Combine(imagesDir, ManifestName);
        if (!File.Exists(file)) return new HashSet<string>();
        return File.ReadAllLines(file)
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>A picture the sources may name without the generator drawing it: a file in the folder that
    /// the generator did not write.</summary>
    public static bool IsPackaged(string imagesDir, string name, IReadOnlySet<string> manifest) =>
        !manifest.Contains(name) && IsPlainFileName(name) && File.Exists(Path.Combine(imagesDir, name));

    /// <summary>Picture names are file names in one folder: no folders, no way out of it.</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length > 0 && name == Path.GetFileName(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !name.Contains('/') && !name.Contains('\\') && name != "." && name != "..";

    /// <param name="copies">Files the build ships as they are (the pictures of real things, their licences and
    /// sources), owned by the manifest like the drawn ones.</param>
    public static PictureReport Generate(IEnumerable<PictureSpec> pictures, string imagesDir, string boldFont,
        IReadOnlyList<(string Name, byte[] Bytes)>? copies = null)
    {
        copies ??= [];
        Directory.CreateDirectory(imagesDir);
        var wanted = pictures.DistinctBy(p => p.Name).OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
        var previous = ReadManifest(imagesDir);

        var written = 0;
        var unchanged = 0;
        var errors = new ConcurrentBag<string>();
        Parallel.ForEach(wanted, spec =>
        {
            try
            {
                byte[] png;
                using (var canvas = Drawings.Draw(spec, boldFont)) png = canvas.ToPng();
                if (WriteIfChanged(Path.Combine(imagesDir, spec.Name), png)) Interlocked.Increment(ref written);
                else Interlocked.Increment(ref unchanged);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                errors.Add($"{spec.Name}: {e.Message}");
            }
        });
        if (!errors.IsEmpty) throw new ContentException("pictures failed:\n  " + string.Join("\n  ", errors.Order(StringComparer.Ordinal)));
        foreach (var (name, bytes) in copies)
        {
            if (WriteIfChanged(Path.Combine(imagesDir, name), bytes)) written++;
            else unchanged++;
        }

        var names = wanted.Select(p => p.Name).Concat(copies.Select(c => c.Name)).ToHashSet(StringComparer.Ordinal);
        var removed = new List<string>();
        foreach (var stale in previous.Where(n => !names.Contains(n)).Order(StringComparer.Ordinal))
        {
            if (!IsPlainFileName(stale)) continue; // a manifest line never reaches outside the folder
            var file = Path.Combine(imagesDir, stale);
            if (File.Exists(file))
            {
                File.Delete(file);
                removed.Add(stale);
            }
        }

        var manifest = string.Join("\n", new[] { ManifestHeader }.Concat(names.Order(StringComparer.Ordinal))) + "\n";
        WriteIfChanged(Path.Combine(imagesDir, ManifestName), System.Text.Encoding.UTF8.GetBytes(manifest));
        return new PictureReport(written, unchanged, removed);
    }

    /// <summary>Writes through a temporary file and a rename; leaves the file (and its date) alone when the
    /// bytes are the same, so that a second build changes nothing.</summary>
    public static bool WriteIfChanged(string file, byte[] bytes)
    {
        if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) return false;
        var temp = file + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: true);
        return true;
    }
}
