using Vantorel.Engine.Raylib;

namespace Vantorel.Desktop.Tests.Support;

/// <summary>
/// Every test that opens a window, in this process or in a child, belongs here: Raylib allows one window a
/// process (two crash the host), and the software renderer is happier with one window at a time. The
/// collection runs alone, after the other tests, which run in parallel with each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Window
{
    public const string Name = "window";
    public const string NoDisplay = "no display (run under xvfb-run)";

    /// <summary>Skips the calling test, with the stated reason, when no display can be reached.</summary>
    public static void Need()
    {
        Skip.IfNot(DisplayCheck.IsAvailable(out _), NoDisplay);
    }
}
