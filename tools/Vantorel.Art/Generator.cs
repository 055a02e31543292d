/*
 * Draws the interface pictures from one catalogue, which pairs each file name and size with a
 * drawing function. Run writes the whole set to the images folder, then builds the application
 * icons and the contact sheet from the surfaces it kept in memory. Preview writes chosen pictures
 * on a stage background to a separate folder instead. Both check the fonts first and pass each
 * picture through the same private Draw, which throws ArtException when a picture breaks a rule.
 */
using System.Diagnostics;
using Vantorel.Art.Pictures;
using Vantorel.Art.Rendering;

namespace Vantorel.Art;

/// <summary>One interface picture: its file name (without .png), its size in pixels and how to draw it.</summary>
public sealed record Picture(string Name, int Width, int Height, Func<Fonts, Surface> Draw);

/// <summary>The fonts the pictures letter with.</summary>
public sealed record Fonts(string Bold, string Regular);

public static class Generator
{
    public const string Prefix = "ui_";

    public static readonly IReadOnlyList<string> Languages = Vantorel.Game.Scripts.Localization.LanguageList.Codes;

    /// <summary>
    /// Building the list draws nothing: each entry holds a lambda that runs later in Draw. List
    /// order is also the drawing order and the order of cells on the contact sheet.
    /// </summary>
    public static IReadOnlyList<Picture> Catalogue()
    {
        var list = new List<Picture>
        {
            new("ui_answer", 904, 604, _ => Panels.Answer()),
        };
        foreach (var (name, top, bottom) in Panels.Lifelines)
            list.Add(new($"ui_hbutton_{name}", 340, 300, _ => Panels.Lifeline(top, bottom)));
        list.Add(new("ui_meter_dial", 332, 200, _ => Meter.Dial()));
        list.Add(new("ui_meter_needle", 24, 148, _ => Meter.Needle()));
        for (var place = 0; place <= 3; place++)
        {
            // A for loop shares one variable among its lambdas, so without this copy all four
            // medals would be drawn with place 4, the star badge.
            var p = place;
            list.Add(new($"ui_podium_{p}", 256, 256, f => Medals.Podium(p, f)));
        }
        // Each code needs an entry in the Emblems table; a missing one throws only when that
        // emblem is drawn.
        foreach (var language in Languages)
            list.Add(new($"ui_lang_{language}", 200, 200, f => Emblems.Language(language, f)));
        list.Add(new("ui_icon", 256, 256, Emblems.AppIcon));
        list.Add(new("ui_gear", 160, 160, _ => Objects.Gear()));
        list.Add(new("ui_trophy", 360, 360, _ => Objects.Trophy()));
        foreach (var language in Languages)
            list.Add(new($"ui_title_{language}", 1000, 440, f => Titles.Title(language, f)));
        foreach (var icon in LineIcons.Shapes.Keys)
            list.Add(new($"ui_{icon}", 128, 128, _ => LineIcons.Icon(icon)));
        return list;
    }

    public static int Run(Layout layout, TextWriter log)
    {
        var fonts = FontsOf(layout);
        Directory.CreateDirectory(layout.ImagesDir);
        var drawn = new List<(Picture Picture, Surface Surface)>();
        foreach (var picture in Catalogue())
        {
            var clock = Stopwatch.StartNew();
            // Checks run before Save, so a rejected picture leaves its existing file untouched,
            // though pictures earlier in the list are already written.
            var (surface, note) = Draw(picture, fonts);
            var file = Path.Combine(layout.ImagesDir, picture.Name + ".png");
            surface.Save(file);
            drawn.Add((picture, surface));
            log.WriteLine($"{layout.Show(file)}  {picture.Width}x{picture.Height}  {clock.ElapsedMilliseconds} ms  {note}".TrimEnd());
        }
        // The 256-pixel surface is saved unscaled as the largest icon and resized for the smaller
        // ones.
        AppIcons.Write(drawn.First(d => d.Picture.Name == "ui_icon").Surface, layout.AppIconsDir, log, layout.Show);
        Directory.CreateDirectory(Path.GetDirectoryName(layout.ContactSheet)!);
        ContactSheet.Write(drawn, fonts, layout.ContactSheet);
        log.WriteLine($"{layout.Show(layout.ContactSheet)}  {drawn.Count} pictures");
        return 0;
    }

    /// <summary>Full-size looks at pictures on the stage colour, written only to <paramref name="folder"/>, for
    /// judging details while drawing.</summary>
    public static int Preview(Layout layout, string folder, int zoom, IReadOnlySet<string> names, TextWriter log)
    {
        var fonts = FontsOf(layout);
        Directory.CreateDirectory(folder);
        foreach (var picture in Catalogue())
        {
            // An empty set selects the whole catalogue; names include the prefix, as in ui_gear.
            if (names.Count > 0 && !names.Contains(picture.Name)) continue;
            var (surface, _) = Draw(picture, fonts);
            // Leaves a 20-pixel margin on every side: a 160x160 picture gets a 200x200 stage.
            var stage = new Surface(picture.Width + 40, picture.Height + 40);
            stage.Fill(_ => -1, Paints.Vertical(0, stage.Height, Colours.Hex(0x0B1533), Colours.Hex(0x1B3470)));
            stage.Draw(surface, 20, 20);
            var file = Path.Combine(folder, picture.Name + ".png");
            (zoom > 1 ? stage.Enlarged(zoom) : stage).Save(file);
            log.WriteLine(file);
        }
        return 0;
    }

    private static Fonts FontsOf(Layout layout)
    {
        var fonts = new Fonts(layout.BoldFont, layout.RegularFont);
        foreach (var f in new[] { fonts.Bold, fonts.Regular })
            if (!File.Exists(f)) throw new ArtException($"font {layout.Show(f)} is missing");
        return fonts;
    }

    private static (Surface, string) Draw(Picture picture, Fonts fonts)
    {
        var surface = picture.Draw(fonts);
        // Sizes are stated both in the catalogue and in the drawing code, and the contact sheet
        // lays out by the catalogue's, so they must change together.
        if (surface.Width != picture.Width || surface.Height != picture.Height)
            throw new ArtException($"{picture.Name} came out {surface.Width}x{surface.Height}, not {picture.Width}x{picture.Height}");
        return (surface, Checks.Verify(picture, surface));
    }
}
