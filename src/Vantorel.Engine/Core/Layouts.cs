using System.Numerics;

namespace Vantorel.Engine;

/// <summary>The two reference canvases and the rules that pick between them.</summary>
public static class Layouts
{
    /// <summary>The setting's name, in the services' settings, on the command line and in the settings file.</summary>
    public const string Setting = "layout";

    public static readonly Vector2 LandscapeCanvas = new(1920, 1080);
    public static readonly Vector2 PortraitCanvas = new(1080, 1920);

    public static Vector2 CanvasOf(Layout layout) => layout == Layout.Landscape ? LandscapeCanvas : PortraitCanvas;

    /// <summary>The design a window of that size shows: a square or taller window is portrait.</summary>
    public static Layout ForWindow(LayoutChoice choice, float width, float height) => choice switch
    {
        LayoutChoice.Landscape => Layout.Landscape,
        LayoutChoice.Portrait => Layout.Portrait,
        _ => width > height ? Layout.Landscape : Layout.Portrait,
    };

    /// <summary>Reads "auto", "landscape" or "portrait" (any case); null for anything else.</summary>
    public static LayoutChoice? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => LayoutChoice.Auto,
        "landscape" => LayoutChoice.Landscape,
        "portrait" => LayoutChoice.Portrait,
        _ => null,
    };

    /// <summary>The choice a host was given in its services' settings; auto when none (or a bad one) was.</summary>
    public static LayoutChoice FromSettings(Services services) =>
        services.Settings.TryGetValue(Setting, out var text) ? Parse(text) ?? LayoutChoice.Auto : LayoutChoice.Auto;
}
