using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>The one look of every screen: palette, type sizes, control shapes.</summary>
public static class Theme
{
    // Palette: a deep night-blue stage, a warm gold accent, clear verdict colours.
    public static readonly Color BackgroundTop = Color.Hex("#0B1533");
    public static readonly Color BackgroundBottom = Color.Hex("#1B3470");
    public static readonly Color Panel = Color.Hex("#14234DEE");
    public static readonly Color PanelLight = Color.Hex("#22397A");
    /// <summary>Cards and rows that carry coloured or grey text: dark enough for 4.5:1 contrast.</summary>
    public static readonly Color PanelDark = Color.Hex("#101B3D");
    public static readonly Color PanelOutline = Color.Hex("#3A5BB0");
    public static readonly Color Accent = Color.Hex("#F5B82E");
    public static readonly Color AccentDark = Color.Hex("#C98B0C");
    public static readonly Color AnswerBlue = Color.Rgb(45, 84, 161);
    public static readonly Color Text = Color.Hex("#FFFFFF");
    public static readonly Color TextMuted = Color.Hex("#C5D2F2");
    public static readonly Color TextOnAccent = Color.Hex("#2A1705");
    public static readonly Color Green = Color.Hex("#1E9E5A");
    public static readonly Color Red = Color.Hex("#D6373D");
    public static readonly Color Secondary = Color.Hex("#2B4690");
    public static readonly Color Danger = Color.Hex("#A3262B");
    public static readonly Color Scrim = Color.Hex("#050A1ACC");
    public static readonly Color Focus = Color.Rgb(255, 200, 60);
    // Verdicts are light enough that the answers' dark text stays readable on them.
    public static readonly Color VerdictGreen = Color.Hex("#3DD68C");
    public static readonly Color VerdictRed = Color.Hex("#FF6B6B");
    public static readonly Color AnswerText = Color.Hex("#0B1533");
    public static readonly Color Neutral = Color.Hex("#FFFFFF");
    /// <summary>The answer face's gradient, light at the top.</summary>
    public static readonly Color AnswerFaceTop = Color.Hex("#F4F7FF");
    public static readonly Color AnswerFaceBottom = Color.Hex("#DCE4FA");
    /// <summary>The badges beside a marked answer and the training game's counts: dark enough for white marks.</summary>
    public static readonly Color Tick = Color.Hex("#0E7A43");
    public static readonly Color Cross = Color.Hex("#B3262B");
    /// <summary>The label of a switch that is off.</summary>
    public static readonly Color ToggleOff = new(0.6f, 0.6f, 0.6f, 1);
    /// <summary>The countdown while frozen: ice blue.</summary>
    public static readonly Color Frozen = new(0.55f, 0.85f, 1f, 1f);

    // Type scale in canvas units (the canvas is 1080 wide).
    public const float Huge = 120f;
    public const float Title = 84f;
    public const float Heading = 64f;
    public const float Large = 54f;
    public const float Body = 46f;
    public const float Small = 38f;
    public const float Tiny = 32f;

    public const float Radius = 36f;
    public const float ButtonHeight = 150f;
    public const float Margin = 60f;
}
