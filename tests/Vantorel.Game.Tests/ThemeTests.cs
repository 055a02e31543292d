/*
 * Checks that the theme's text colours can be read on the backgrounds the screens pair them with.
 * Pairs lists each combination with a label, Over flattens a see-through panel onto the stage
 * behind it, and the theory asks Color.Contrast for the ratio of one pair at a time. Nothing is
 * drawn, so a new pairing on a screen is covered only once a row for it is added to Pairs.
 */
using Vantorel.Engine;
using Vantorel.Game.UI;
using Xunit;

namespace Vantorel.Game.Tests;

public class ThemeTests
{
    /// <summary>
    /// Weights top by its alpha and under by the remainder, channel by channel. With alpha 0.8, a
    /// top channel of 0.5 over 0.1 gives 0.4 + 0.02 = 0.42. The result has alpha 1 and under's own
    /// alpha is ignored, so under must be opaque.
    /// </summary>
    private static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A), 1);

    // Every text colour the screens use, on every background it is drawn on.
    public static TheoryData<string, Color, Color> Pairs() => new()
    {
        { "text on the stage (top)", Theme.Text, Theme.BackgroundTop },
        { "text on the stage (bottom)", Theme.Text, Theme.BackgroundBottom },
        { "muted text on the stage (bottom)", Theme.TextMuted, Theme.BackgroundBottom },
        { "text on a panel", Theme.Text, Over(Theme.Panel, Theme.BackgroundBottom) },
        { "muted text on a panel", Theme.TextMuted, Over(Theme.Panel, Theme.BackgroundBottom) },
        { "text on a light panel", Theme.Text, Theme.PanelLight },
        { "muted text on a light panel", Theme.TextMuted, Theme.PanelLight },
        { "text on a secondary button", Theme.Text, Theme.Secondary },
        { "text on a danger button", Theme.Text, Theme.Danger },
        { "text on the gold button", Theme.TextOnAccent, Theme.Accent },
        { "answer text on an answer", Theme.AnswerText, Theme.AnswerFaceBottom },
        { "answer text on a right answer", Theme.AnswerText, Theme.AnswerFaceBottom * Theme.VerdictGreen },
        { "answer text on a wrong answer", Theme.AnswerText, Theme.AnswerFaceBottom * Theme.VerdictRed },
        { "green verdict title on a dark card", Theme.VerdictGreen, Theme.PanelDark },
        { "red verdict title on a dark card", Theme.VerdictRed, Theme.PanelDark },
        { "muted text on a dark card", Theme.TextMuted, Theme.PanelDark },
        { "gold on the stage", Theme.Accent, Theme.BackgroundBottom },
        { "white on a tick", Theme.Text, Theme.Tick },
        { "white on a cross", Theme.Text, Theme.Cross },
        { "an off toggle's label on its row", Theme.ToggleOff, Theme.PanelDark },
        // The lifeline pictures come from the art tool, so their colour is the picture's, written here.
        { "answer text on the lifeline looks", Theme.AnswerText, Color.Hex("#43C27E") },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Text_contrast_is_at_least_four_and_a_half_to_one(string where, Color text, Color background)
    {
        double ratio = Color.Contrast(text, background);
        // The label and the ratio go into the message, so a failing row names its pair.
        Assert.True(ratio >= 4.5, $"{where}: {ratio:0.00}:1");
    }
}
