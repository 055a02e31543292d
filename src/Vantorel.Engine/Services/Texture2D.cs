namespace Vantorel.Engine;

/// <summary>An image known by name and size; the drawing backend loads its pixels on first use.</summary>
public sealed class Texture2D(string name, int width, int height, string? path = null)
{
    public string name { get; } = name;
    public int width { get; } = width;
    public int height { get; } = height;
    /// <summary>The PNG file behind the texture, or null for one made in memory.</summary>
    public string? path { get; } = path;
    /// <summary>Pixels in memory (RGBA, row-major) for textures that have no file.</summary>
    public byte[]? pixels { get; init; }
    /// <summary>Bumped when <see cref="pixels"/> change so the backend uploads them again.</summary>
    public int version { get; set; }

    public override string ToString() => name;
}
