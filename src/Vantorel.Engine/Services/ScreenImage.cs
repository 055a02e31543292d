namespace Vantorel.Engine;

/// <summary>Pixels read back from the screen: RGBA, 8 bits a channel, from the top row.</summary>
public sealed class ScreenImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public byte[] EncodeToPNG() => Png.Encode(Width, Height, Rgba);
}
