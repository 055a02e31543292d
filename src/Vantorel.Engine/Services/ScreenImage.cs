namespace Vantorel.Engine;

/// <summary>Pixels read back from the screen: RGBA, 8 bits a channel, from the top row.</summary>
public sealed class ScreenImage(int width, int height, byte[] rgba)
{
    public int width { get; } = width;
    public int height { get; } = height;
    public byte[] rgba { get; } = rgba;

    public byte[] EncodeToPNG() => Png.Encode(width, height, rgba);
}
