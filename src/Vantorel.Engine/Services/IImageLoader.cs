namespace Vantorel.Engine;

/// <summary>Packaged images, found by name without extension.</summary>
public interface IImageLoader
{
    /// <summary>The image of that name, or null when the package has none.</summary>
    Texture2D? Load(string name);
}
