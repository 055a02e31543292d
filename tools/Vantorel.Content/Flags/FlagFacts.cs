namespace Vantorel.Content.Flags;

public enum Continent { Europe, Africa, Asia, SouthAmerica }

/// <summary>The colours the flag texts name. The order here is the order hints list them in, which is
/// deliberately not the order on the flag (that would tell Ireland from Côte d'Ivoire).</summary>
public enum Hue { Red, Carmine, Orange, Yellow, Gold, Green, LightBlue, Blue, White, Black }

public enum Layout
{
    /// <summary>Equal vertical bands, hoist to fly.</summary>
    Vertical,
    /// <summary>Equal horizontal bands, top to bottom.</summary>
    Horizontal,
    /// <summary>Nordic cross: Colours = field, cross.</summary>
    Cross,
    /// <summary>Nordic cross with a border: Colours = field, border, cross.</summary>
    BorderedCross,
    /// <summary>Swiss cross on a square: Colours = field, cross.</summary>
    SquareCross,
    /// <summary>A disc: Colours = field, disc.</summary>
    Disc,
    /// <summary>Described by a sentence of its own in each language.</summary>
    Special,
}

/// <summary>What the flag questions need to know about each drawable flag.</summary>
public sealed record FlagFact(
    string Code,
    Continent Continent,
    Layout Layout,
    IReadOnlyList<Hue> Colours,
    IReadOnlyList<string> LookAlikes,
    bool Famous = false,
    bool OffCentre = false)
{
    public IReadOnlySet<Hue> ColourSet => Colours.ToHashSet();
}

public static class FlagFacts
{
    private static FlagFact F(string code, Continent continent, Layout layout, Hue[] colours, string lookAlikes,
        bool famous = false, bool offCentre = false) =>
        new(code, continent, layout, colours, lookAlikes.Split(' '), famous, offCentre);

    private const Continent Eu = Continent.Europe, Af = Continent.Africa, As = Continent.Asia, Sa = Continent.SouthAmerica;
    private const Hue R = Hue.Red, Cm = Hue.Carmine, O = Hue.Orange, Y = Hue.Yellow, Au = Hue.Gold, G = Hue.Green,
        Lb = Hue.LightBlue, B = Hue.Blue, W = Hue.White, K = Hue.Black;

    // Look-alikes are listed closest first; harder questions take them as wrong answers.
    public static readonly IReadOnlyDictionary<string, FlagFact> All = new[]
    {
        F("fr", Eu, Layout.Vertical, [B, W, R], "nl lu it be", famous: true),
        F("it", Eu, Layout.Vertical, [G, W, R], "ie ci hu fr", famous: true),
        F("de", Eu, Layout.Horizontal, [K, R, Au], "be lt ye", famous: true),
        F("be", Eu, Layout.Vertical, [K, Y, R], "de ro ml", famous: true),
        F("ie", Eu, Layout.Vertical, [G, W, O], "ci it ng", famous: true),
        F("nl", Eu, Layout.Horizontal, [R, W, B], "lu fr th", famous: true),
        F("at", Eu, Layout.Horizontal, [R, W, R], "lv pe pl", famous: true),
        F("pl", Eu, Layout.Horizontal, [W, R], "at lv ua", famous: true),
        F("ua", Eu, Layout.Horizontal, [B, Y], "se pl co", famous: true),
        F("jp", As, Layout.Disc, [W, R], "bd pl ch", famous: true),
        F("se", Eu, Layout.Cross, [B, Y], "fi ua is no", famous: true),
        F("no", Eu, Layout.BorderedCross, [R, W, B], "is dk fi", famous: true),
        F("dk", Eu, Layout.Cross, [R, W], "no ch fi", famous: true),
        F("fi", Eu, Layout.Cross, [W, B], "se gr is", famous: true),
        F("is", Eu, Layout.BorderedCross, [B, W, R], "no fi se"),
        F("ch", Eu, Layout.SquareCross, [R, W], "dk at jp", famous: true),
        F("ro", Eu, Layout.Vertical, [B, Y, R], "ml gn be co"),
        F("hu", Eu, Layout.Horizontal, [R, W, G], "bg it ie"),
        F("bg", Eu, Layout.Horizontal, [W, G, R], "hu lt it"),
        F("ee", Eu, Layout.Horizontal, [B, K, W], "ga lt ye"),
        F("lt", Eu, Layout.Horizontal, [Y, G, R], "ga bg hu"),
        F("lv", Eu, Layout.Special, [Cm, W], "at pl pe"),
        F("ng", Af, Layout.Vertical, [G, W, G], "pe ie it"),
        F("ci", Af, Layout.Vertical, [O, W, G], "ie it ng"),
        F("ml", Af, Layout.Vertical, [G, Y, R], "gn ro be"),
        F("gn", Af, Layout.Vertical, [R, Y, G], "ml ro ci"),
        F("pe", Sa, Layout.Vertical, [R, W, R], "ng at lv"),
        F("bd", As, Layout.Disc, [G, R], "jp ng pe", offCentre: true),
        F("cz", Eu, Layout.Special, [W, R, B], "pl th nl"),
        F("gr", Eu, Layout.Special, [B, W], "fi is th", famous: true),
        F("th", As, Layout.Special, [R, W, B], "nl cz lu"),
        F("co", Sa, Layout.Special, [Y, B, R], "lt ga ua"),
        F("ga", Af, Layout.Horizontal, [G, Y, B], "lt co bg"),
        F("lu", Eu, Layout.Horizontal, [R, W, Lb], "nl th fr"),
        F("ye", As, Layout.Horizontal, [R, W, K], "de nl at"),
    }.ToDictionary(f => f.Code);
}
