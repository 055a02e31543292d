namespace Vantorel.Engine;

/// <summary>An image known by name and size; the drawing backend loads its pixels on first use.</summary>
public sealed class Texture2D(string name, int width, int height, string? path = null)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>The PNG file behind the texture, or null for one made in memory.</summary>
    public string? Path { get; } = path;
    /// <summary>Pixels in memory (RGBA, row-major) for textures that have no file.</summary>
    public byte[]? Pixels { get; init; }
    /// <summary>Bumped when <see cref="Pixels"/> change so the backend uploads them again.</summary>
    public int Version { get; set; }

    public override string ToString() => Name;
}
