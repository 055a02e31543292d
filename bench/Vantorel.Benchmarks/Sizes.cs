using Vantorel.Engine.Raylib;

namespace Vantorel.Benchmarks;

/// <summary>The game's default window, so the bare program draws into the same number of pixels.</summary>
internal static class Sizes
{
    public static int WindowWidth => new RaylibOptions { FontsDirectory = "" }.DefaultSize.width;
    public static int WindowHeight => new RaylibOptions { FontsDirectory = "" }.DefaultSize.height;
}
