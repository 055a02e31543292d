using System.Runtime.CompilerServices;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// GPU textures for the engine's textures, loaded on first use: files by path, in-memory pixels by
/// object (uploaded again when their version changes). Each gets mipmaps and smooth filtering so a
/// picture scaled down to a small window stays clean.
/// </summary>
internal sealed class TextureCache(IDebugLog log) : IDisposable
{
    /// <summary>A picture from a file not drawn for this many frames is given back; it loads again when next drawn.</summary>
    internal const int IdleFrames = 180;
    private readonly Dictionary<string, Raylib_cs.Texture2D?> _files = new(StringComparer.Ordinal);
    // When each file's picture was last drawn: the pictures of a screen that was left, or of questions
    // already answered, would otherwise stay in memory for the whole run.
    private readonly Dictionary<string, long> _lastDrawn = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();
    private readonly Dictionary<uint, string> _pathOf = new();
    private long _frame;
    private readonly ConditionalWeakTable<Texture2D, Uploaded> _memory = new();
    private readonly List<Raylib_cs.Texture2D> _all = new();

    private sealed class Uploaded(Raylib_cs.Texture2D texture, int version)
    {
        public Raylib_cs.Texture2D Texture = texture;
        public int Version = version;
    }

    public Raylib_cs.Texture2D? Get(Texture2D texture)
    {
        if (texture.Pixels is byte[] pixels) return FromMemory(texture, pixels);
        if (texture.Path is not string path) return null;
        _lastDrawn[path] = _frame;
        if (_files.TryGetValue(path, out var cached)) return cached;
        Raylib_cs.Texture2D? loaded = null;
        if (File.Exists(path))
        {
            var image = RL.LoadImage(path);
            if (image.Width > 0 && image.Height > 0) loaded = Upload(ref image);
            if (loaded is Raylib_cs.Texture2D up) _pathOf[up.Id] = path;
            RL.UnloadImage(image);
        }
        // A picture that cannot be read is reported once, then drawn as nothing.
        if (loaded is null) log.LogError($"Image \"{texture.Name}\" could not be loaded from {path}.");
        _files[path] = loaded;
        return loaded;
    }

    private unsafe Raylib_cs.Texture2D? FromMemory(Texture2D texture, byte[] pixels)
    {
        if (pixels.Length < texture.Width * texture.Height * 4 || texture.Width <= 0 || texture.Height <= 0) return null;
        if (_memory.TryGetValue(texture, out var up))
        {
            if (up.Version == texture.Version) return up.Texture;
            RL.UnloadTexture(up.Texture);
            _all.Remove(up.Texture);
            _memory.Remove(texture);
        }
        Raylib_cs.Texture2D? t;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            // The mip chain is built on a copy: the pixels belong to the engine's texture.
            var copy = RL.ImageCopy(image);
            t = Upload(ref copy);
            RL.UnloadImage(copy);
        }
        if (t is not Raylib_cs.Texture2D tex) return null;
        _memory.AddOrUpdate(texture, new Uploaded(tex, texture.Version));
        return tex;
    }

    /// <summary>
    /// Builds the mip chain on the processor and uploads it whole. Asking the GL driver for mipmaps instead cost
    /// 150 ms on the first picture under a software renderer, a third of the start-up.
    /// </summary>
    /// <param name="image">Reformatted and given its mip chain in place (its pixels may move): the caller unloads it.</param>
    private Raylib_cs.Texture2D? Upload(ref Raylib_cs.Image image)
    {
        if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        RL.ImageMipmaps(ref image);
        var t = RL.LoadTextureFromImage(image);
        if (t.Id == 0) return null;
        RL.SetTextureFilter(t, Raylib_cs.TextureFilter.Trilinear);
        RL.SetTextureWrap(t, Raylib_cs.TextureWrap.Clamp);
        _all.Add(t);
        return t;
    }

    /// <summary>Called once a frame has been drawn: gives back the file pictures that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (path, last) in _lastDrawn)
            if (_frame - last > IdleFrames) _stale.Add(path);
        foreach (var path in _stale)
        {
            _lastDrawn.Remove(path);
            // A picture that could not be read stays known as such, so its error is not logged again.
            if (_files.TryGetValue(path, out var t) && t is Raylib_cs.Texture2D tex)
            {
                RL.UnloadTexture(tex);
                _all.Remove(tex);
                _files.Remove(path);
                _pathOf.Remove(tex.Id);
            }
        }
        _stale.Clear();
    }

    internal int LoadedFiles => _files.Count(f => f.Value is not null);

    /// <summary>The file a loaded texture came from, for a benchmark's replay of the frame.</summary>
    internal IReadOnlyDictionary<uint, string> Paths => _pathOf;

    public void Dispose()
    {
        foreach (var t in _all) RL.UnloadTexture(t);
        _all.Clear();
        _files.Clear();
    }
}
