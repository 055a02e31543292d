/*
 * Turns a bare name into a texture that carries only the PNG's size and path, and remembers the
 * answer for as long as the loader lives.
 */
namespace Vantorel.Engine;

/// <summary>PNG files of the assets' Images folder, looked up by file name without extension.</summary>
public sealed class PackagedImages : IImageLoader
{
    private readonly string _directory;
    private readonly Dictionary<string, Texture2D?> _cache = new(StringComparer.Ordinal);

    public PackagedImages(string directory) => _directory = directory;

    public Texture2D? Load(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            return null;
        if (_cache.TryGetValue(name, out var cached)) return cached;
        var path = Path.Combine(_directory, name + ".png");
        Texture2D? tex = null;
        if (File.Exists(path) && Png.TryReadSize(path, out int w, out int h))
            tex = new Texture2D(name, w, h, path);
        // A miss is stored as null too, so a file added later under that name stays unseen by this
        // instance.
        _cache[name] = tex;
        return tex;
    }
}
