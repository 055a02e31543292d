using System.Text;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>
/// Turning the window across the square shows the other design of the same screen: whatever the player
/// had there (what every label reads, what is shown, ticked, typed and focused) is the same afterwards,
/// both ways.
/// </summary>
public class LayoutSwitchTests
{
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in VantorelGame.CreateBuildList().Names)
            foreach (var from in new[] { "landscape", "portrait" })
                data.Add(screen, from);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_switch_keeps_the_screen_as_the_player_left_it(string screen, string from)
    {
        using var g = TestGame.Create(new BankBuilder().Fill(8), p =>
        {
            p.SetInt(PrefKeys.Chances, 3);
            p.SetString(PrefKeys.Grupos, "{\"Grupos\":[1]}");
            p.SetInt(PrefKeys.Score, 4200);
        }, screen, settings: new Dictionary<string, string> { [Layouts.Setting] = from });
        g.Step(40);
        // Something of the player's own on the screen: a control focused, and text typed where a field takes it.
        g.Key(Key.Tab);
        g.Key(Key.Tab);
        if (g.Runtime.Ui.FocusedField is not null)
        {
            g.Runtime.Ui.FocusedField.Text = "Ana Clara";
            g.Step();
        }
        var before = State(g.Runtime);
        var other = g.Runtime.Layout == Layout.Landscape ? Layout.Portrait : Layout.Landscape;

        g.Runtime.SetLayout(other);
        g.Step();
        Assert.Equal(before, State(g.Runtime));
        g.Runtime.SetLayout(other == Layout.Landscape ? Layout.Portrait : Layout.Landscape);
        g.Step();
        Assert.Equal(before, State(g.Runtime));
    }

    // A list's scroll bar and its more-above and more-below fades answer the size of the list's view, which
    // the designs give different heights: they are the design's, not the player's.
    private static readonly HashSet<string> OfTheDesign = ["ScrollTrack", "ScrollThumb", "MoreAbove", "MoreBelow"];

    /// <summary>The screen as the player sees and holds it, one line an object; a countdown's figures left out, as time runs on.</summary>
    private static string State(Runtime runtime)
    {
        var sb = new StringBuilder();
        sb.Append("screen ").Append(runtime.ActiveSceneName).Append(", focus ").Append(runtime.Ui.KeyboardFocus?.GameObject.Name ?? "-")
          .Append(", typing ").Append(runtime.Ui.FocusedField?.GameObject.Name ?? "-").Append('\n');
        foreach (var o in runtime.AllObjects())
        {
            if (o.Destroyed || Within(o, OfTheDesign)) continue;
            sb.Append(o.Name).Append(o.ActiveInHierarchy ? " shown" : " hidden");
            if (o.GetComponent<Text>() is Text t && !t.Content.All(c => char.IsDigit(c) || c is ':' or '.' or ' ')) sb.Append(" \"").Append(t.Content).Append('"');
            if (o.GetComponent<Toggle>() is Toggle tg) sb.Append(tg.IsOn ? " on" : " off");
            if (o.GetComponent<InputField>() is InputField f) sb.Append(" [").Append(f.Text).Append(']');
            if (o.GetComponent<Selectable>() is Selectable s && !s.Interactable) sb.Append(" disabled");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static bool Within(GameObject o, HashSet<string> names)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (names.Contains(p.Name)) return true;
        return false;
    }
}
