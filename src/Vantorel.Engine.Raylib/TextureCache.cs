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
    private readonly Dictionary<string, Raylib_cs.Texture2D?> _files = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<Texture2D, Uploaded> _memory = new();
    private readonly List<Raylib_cs.Texture2D> _all = new();

    private sealed class Uploaded(Raylib_cs.Texture2D texture, int version)
    {
        public Raylib_cs.Texture2D texture = texture;
        public int version = version;
    }

    public Raylib_cs.Texture2D? Get(Texture2D texture)
    {
        if (texture.pixels is byte[] pixels) return FromMemory(texture, pixels);
        if (texture.path is not string path) return null;
        if (_files.TryGetValue(path, out var cached)) return cached;
        Raylib_cs.Texture2D? loaded = null;
        if (File.Exists(path))
        {
            var t = RL.LoadTexture(path);
            if (t.Id != 0) loaded = Prepare(t);
        }
        // A picture that cannot be read is reported once, then drawn as nothing.
        if (loaded is null) log.LogError($"Image \"{texture.name}\" could not be loaded from {path}.");
        _files[path] = loaded;
        return loaded;
    }

    private unsafe Raylib_cs.Texture2D? FromMemory(Texture2D texture, byte[] pixels)
    {
        if (pixels.Length < texture.width * texture.height * 4 || texture.width <= 0 || texture.height <= 0) return null;
        if (_memory.TryGetValue(texture, out var up))
        {
            if (up.version == texture.version) return up.texture;
            if (up.texture.Width == texture.width && up.texture.Height == texture.height)
            {
                fixed (byte* p = pixels) RL.UpdateTexture(up.texture, p);
                RL.GenTextureMipmaps(ref up.texture);
                up.version = texture.version;
                return up.texture;
            }
        }
        Raylib_cs.Texture2D t;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            t = RL.LoadTextureFromImage(image);
        }
        if (t.Id == 0) return null;
        t = Prepare(t);
        _memory.AddOrUpdate(texture, new Uploaded(t, texture.version));
        return t;
    }

    private Raylib_cs.Texture2D Prepare(Raylib_cs.Texture2D t)
    {
        RL.GenTextureMipmaps(ref t);
        RL.SetTextureFilter(t, Raylib_cs.TextureFilter.Trilinear);
        RL.SetTextureWrap(t, Raylib_cs.TextureWrap.Clamp);
        _all.Add(t);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _all) RL.UnloadTexture(t);
        _all.Clear();
        _files.Clear();
    }
}
