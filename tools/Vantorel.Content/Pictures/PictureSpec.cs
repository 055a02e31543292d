/*
 * Turns a picture's file name into a typed description of what to draw, so that the name alone
 * carries all the parameters. TryParse hands the name to Parse, which strips the extension, splits
 * at the first underscore and picks a rule by the word before it. Each rule either builds one of
 * the records or leaves a reason and yields null. The accepted words come from the lists here, the
 * flag codes and the colour swatches, and the error messages quote those same lists.
 */
using System.Globalization;

namespace Vantorel.Content.Pictures;

/// <summary>A picture the generator can draw, parsed from its name (the patterns of docs/content.md).</summary>
public abstract record PictureSpec(string Name)
{
    /// <summary>The size of the written PNG.</summary>
    public virtual (int Width, int Height) Size => (512, 512);
}

public sealed record ShapePicture(string Name, string Kind) : PictureSpec(Name);
public sealed record PolygonPicture(string Name, int Sides) : PictureSpec(Name);
/// <summary>
/// The records check nothing themselves; the ranges, here hours 1 to 12 and minutes in steps of 5,
/// hold only for specs that came through TryParse.
/// </summary>
public sealed record ClockPicture(string Name, int Hour, int Minute) : PictureSpec(Name);
public sealed record FractionPicture(string Name, int Filled, int Slices) : PictureSpec(Name);
public sealed record DicePicture(string Name, int Pips) : PictureSpec(Name);
public sealed record DotsPicture(string Name, int Count) : PictureSpec(Name);
public sealed record MoonPicture(string Name, string Phase) : PictureSpec(Name);
public sealed record ColorPicture(string Name, string Colour) : PictureSpec(Name);
/// <summary>
/// Values compares by reference in the record's equality, so two specs parsed from the same name
/// are not equal; compare by Name instead.
/// </summary>
public sealed record BarsPicture(string Name, IReadOnlyList<int> Values) : PictureSpec(Name);
public sealed record AnglePicture(string Name, int Degrees) : PictureSpec(Name);

public sealed record FlagPicture(string Name, string Code) : PictureSpec(Name)
{
    /// <summary>
    /// A 3:2 picture in place of the square default, matching the default size in
    /// FlagDrawings.Placement.
    /// </summary>
    public override (int Width, int Height) Size => (600, 400);
}

public static class PictureNames
{
    public static readonly IReadOnlyList<string> ShapeKinds =
    [
        "circle", "oval", "triangle", "square", "rectangle", "rhombus", "trapezoid", "parallelogram", "pentagon",
        "hexagon", "heptagon", "octagon", "star", "heart", "semicircle", "cross", "arrow",
    ];

    /// <summary>
    /// Phases may contain underscores because only the first one in a name splits it:
    /// moon_waxing_crescent.png gives "moon" and "waxing_crescent".
    /// </summary>
    public static readonly IReadOnlyList<string> MoonPhases =
    [
        "new", "waxing_crescent", "first_quarter", "waxing_gibbous", "full", "waning_gibbous", "last_quarter",
        "waning_crescent",
    ];

    public static IReadOnlyList<string> ColourNames => Drawings.Swatches.Keys.ToList();
    public static IReadOnlyList<string> FlagCodes => FlagDrawings.Codes;

    /// <summary>Parses a picture name; on failure <paramref name="reason"/> says what is wrong with it.</summary>
    public static bool TryParse(string name, out PictureSpec? spec, out string reason)
    {
        // On success the reason is an empty string, so callers should test the return value or the
        // spec.
        spec = Parse(name, out var why);
        reason = why;
        return spec is not null;
    }

    private static PictureSpec? Parse(string name, out string why)
    {
        PictureSpec? spec;
        // Local functions cannot capture an out parameter, so Fail and Number write to this local
        // and it is copied to why after the switch.
        var reason = "";
        if (!name.EndsWith(".png", StringComparison.Ordinal))
        {
            why = "picture names end in .png";
            return null;
        }
        var stem = name[..^4];
        var cut = stem.IndexOf('_');
        // Covers both a missing underscore (-1) and one in first place (0), which would leave no
        // kind.
        if (cut <= 0)
        {
            why = "no pattern matches it (see docs/content.md, Generated pictures)";
            return null;
        }
        var kind = stem[..cut];
        var rest = stem[(cut + 1)..];
        // Each arm that yields null must have set the reason first; where an arm says plain null,
        // Number has already done so. Matching is case-sensitive.
        spec = kind switch
        {
            "shape" => ShapeKinds.Contains(rest) ? new ShapePicture(name, rest) : Fail($"no shape \"{rest}\"; shapes: {string.Join(", ", ShapeKinds)}"),
            "polygon" => Number(rest, 3, 12, "sides") is { } n ? new PolygonPicture(name, n) : null,
            "clock" => Clock(name, rest),
            "fraction" => Fraction(name, rest),
            "dice" => Number(rest, 1, 6, "pips") is { } p ? new DicePicture(name, p) : null,
            "dots" => Number(rest, 1, 30, "dots") is { } d ? new DotsPicture(name, d) : null,
            "moon" => MoonPhases.Contains(rest) ? new MoonPicture(name, rest) : Fail($"no moon phase \"{rest}\"; phases: {string.Join(", ", MoonPhases)}"),
            "color" => Drawings.Swatches.ContainsKey(rest) ? new ColorPicture(name, rest) : Fail($"no colour \"{rest}\"; colours: {string.Join(", ", ColourNames)}"),
            "bars" => Bars(name, rest),
            "angle" => Number(rest, 5, 355, "degrees") is { } a ? new AnglePicture(name, a) : null,
            "flag" => FlagDrawings.Codes.Contains(rest) ? new FlagPicture(name, rest) : Fail($"no flag \"{rest}\"; flags: {string.Join(" ", FlagDrawings.Codes)}"),
            _ => Fail("no pattern matches it (see docs/content.md, Generated pictures)"),
        };
        why = reason;
        return spec;

        PictureSpec? Fail(string message)
        {
            reason = message;
            return null;
        }

        // Returns null with the reason set when the text is malformed or out of range. "05" is
        // refused while "5" passes; a lone "0" is well formed and is left to the range check.
        int? Number(string text, int min, int max, string what)
        {
            // One spelling per number (no leading zeros, no sign) so that one picture has one name.
            if (text.Length == 0 || text.Length > 3 || !text.All(char.IsAsciiDigit) || (text.Length > 1 && text[0] == '0'))
            {
                reason = $"\"{text}\" is not a plain number of {what}";
                return null;
            }
            // At most three ASCII digits get this far, so parsing can neither fail nor overflow.
            var value = int.Parse(text, CultureInfo.InvariantCulture);
            if (value < min || value > max)
            {
                reason = $"{value} {what} is outside {min}-{max}";
                return null;
            }
            return value;
        }

        PictureSpec? Clock(string full, string text)
        {
            // Four digits are required, so leading zeros are part of the name here and Number
            // cannot be used: clock_0730.png gives hour 7, minute 30.
            if (text.Length != 4 || !text.All(char.IsAsciiDigit)) return Fail("clock names are clock_HHMM with four digits");
            var hour = int.Parse(text[..2], CultureInfo.InvariantCulture);
            var minute = int.Parse(text[2..], CultureInfo.InvariantCulture);
            if (hour is < 1 or > 12) return Fail($"hour {hour:00} is outside 01-12");
            // The upper limit is needed beside the step test, since 60 and 95 are multiples of 5
            // too.
            if (minute > 55 || minute % 5 != 0) return Fail($"minute {minute:00} is not a multiple of 5 from 00 to 55");
            return new ClockPicture(full, hour, minute);
        }

        PictureSpec? Fraction(string full, string text)
        {
            var parts = text.Split('_');
            if (parts.Length != 2) return Fail("fraction names are fraction_N_D");
            // The first bad part decides the message, as the second is then not looked at.
            if (Number(parts[0], 1, 12, "filled slices") is not { } n || Number(parts[1], 1, 12, "slices") is not { } d) return null;
            // A full 4 out of 4 is allowed, 5 out of 4 is not. Fractions are not reduced, so 2_4
            // and 1_2 stay different pictures.
            if (n > d) return Fail($"{n} filled slices out of {d}");
            return new FractionPicture(full, n, d);
        }

        PictureSpec? Bars(string full, string text)
        {
            var parts = text.Split('_');
            // The count is checked before the values. A doubled underscore adds an empty part,
            // which counts as a bar here and is then refused by Number.
            if (parts.Length is < 2 or > 6) return Fail($"a bar chart has 2 to 6 bars, not {parts.Length}");
            var values = new List<int>();
            foreach (var part in parts)
            {
                if (Number(part, 1, 10, "for a bar height") is not { } v) return null;
                // Bars keep the order of the name: bars_3_5_2.png gives 3, 5, 2.
                values.Add(v);
            }
            return new BarsPicture(full, values);
        }
    }
}
