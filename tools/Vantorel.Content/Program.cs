/*
 * Reads the command line of the content tool, runs one command and turns its outcome into the
 * process exit code. Main finds the repository first, then a switch on the first argument calls
 * the method for that command with the layout and whatever arguments it takes. The work itself is
 * done by other classes; the methods here read options, print results and return 0, 1 or 2. A
 * ContentException raised inside the try in Main ends the run with its message on standard error
 * and code 1, so a command can simply throw it on bad input.
 */
using System.Diagnostics;
using Raylib_cs;
using Vantorel.Content.Build;
using Vantorel.Content.Check;
using Vantorel.Content.Countries;
using Vantorel.Content.Pictures;
using Vantorel.Content.RealPictures;

namespace Vantorel.Content;

public static class Program
{
    /// <summary>
    /// Printed when help is asked for and appended to the unknown-command error, so a new command
    /// has to be described here as well as added to the switch in Main.
    /// </summary>
    private const string Usage = """
        Vantorel content command (run from inside the repository)

          build               build the question banks, the ranking stores and the pictures from content/
          check               the strict content check (exit code 1 if anything is wrong)
          import-countries    refresh content/data/countries.json from Debian's iso-codes package
              [--iso-codes FILE] [--locale DIR] [--copyright FILE]
          add-picture NAME.png "WHAT IT SHOWS" [ITEM]
                              render a picture of a real thing into content/pictures with its source record:
                              clip_NAME.png ITEM = an SVG's path inside openclipart-svg,
                              map_CC.png (no ITEM: the country CC from Natural Earth),
                              emoji_NAME.png ITEM = a code point such as 1F418
          fix-typography      bring every text of content/ to its language's typography (quotes, apostrophe,
                              French spaces); the check fails on a text that breaks it
          preview OUT.png NAME.png...
                              draw pictures by name onto one sheet, as the game shows them
        """;

    public static int Main(string[] args)
    {
        // Raylib reports every image it creates at INFO level; only problems are worth printing.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No arguments counts as a usage error and gives 2, while an explicit request for help
        // gives 0. This comes before the repository search, so help works in any directory.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        try
        {
            var layout = RepositoryLayout.Find(Directory.GetCurrentDirectory());
            // The when guards keep the indexing in their arms within range. A known command that
            // fails its guard falls to the last arm: add-picture with only a name ends with code 2
            // and the usage text.
            return args[0] switch
            {
                "build" => Build(layout, args.Skip(1).ToArray()),
                "check" => Check(layout),
                "import-countries" => ImportCountries(layout, args.Skip(1).ToArray()),
                "add-picture" when args.Length is 3 or 4 => AddPicture(layout, args[1], args[2], args.Length == 4 ? args[3] : null),
                "fix-typography" => FixTypography(layout),
                "preview" when args.Length >= 3 => Preview(layout, args[1], args.Skip(2).ToArray()),
                _ => Fail($"unknown command \"{string.Join(' ', args)}\"\n\n{Usage}", 2),
            };
        }
        catch (ContentException e)
        {
            return Fail(e.Message, 1);
        }
    }

    /// <summary>
    /// Hands back the code it is given, so that a switch arm can report and leave in one
    /// expression.
    /// </summary>
    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine(message);
        return code;
    }

    private static int Build(RepositoryLayout layout, string[] options)
    {
        var clock = Stopwatch.StartNew();
        var report = ContentBuilder.Build(layout, drawPictures: !options.Contains("--no-pictures"));
        // Missing items and notes are only warnings here: they go to standard error and the exit
        // code stays 0. It is Check that turns problems into a failing code.
        foreach (var line in report.Content.Missing) Console.Error.WriteLine($"warning: {line}");
        foreach (var note in report.Content.Notes) Console.Error.WriteLine($"warning: {note}");
        Console.Write(ContentBuilder.Summary(report.Content));
        Console.WriteLine();
        foreach (var file in report.BanksWritten) Console.WriteLine($"wrote     {file}");
        foreach (var file in report.BanksUnchanged) Console.WriteLine($"unchanged {file}");
        // A null Pictures means the report has no picture result, and the line is then left out.
        if (report.Pictures is { } pictures)
        {
            Console.WriteLine($"pictures: {pictures.Written} written, {pictures.Unchanged} unchanged, {pictures.Removed.Count} removed"
                              + (pictures.Removed.Count > 0 ? $" ({string.Join(", ", pictures.Removed)})" : ""));
        }
        Console.WriteLine($"done in {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    private static int Check(RepositoryLayout layout)
    {
        var content = ContentBuilder.Load(layout);
        var problems = new ContentChecker(layout).Check(content);
        // Every problem is printed before the exit code is decided, so one run shows the full
        // list.
        foreach (var problem in problems) Console.Error.WriteLine(problem);
        var questions = content.Languages.Sum(l => l.Questions.Count());
        if (problems.Count > 0)
        {
            Console.Error.WriteLine($"\n{problems.Count} problem(s) in {content.Languages.Count} language(s), {questions} questions");
            return 1;
        }
        Console.WriteLine($"content check passed: {content.Languages.Count} languages, {questions} questions");
        return 0;
    }

    private static int ImportCountries(RepositoryLayout layout, string[] options)
    {
        // Starts from the Debian locations. Each option replaces one of them in a copy, so options
        // not given keep their default and a repeated one takes its last value.
        var sources = CountryImporter.Sources.Debian;
        for (var i = 0; i < options.Length; i++)
        {
            // Options come in pairs. The value is fetched before the name is checked, so a lone
            // trailing word is reported as needing a value even if it is no known option.
            var value = i + 1 < options.Length ? options[i + 1] : throw new ContentException($"{options[i]} needs a value");
            sources = options[i] switch
            {
                "--iso-codes" => sources with { IsoCodesJson = value },
                "--locale" => sources with { LocaleDir = value },
                "--copyright" => sources with { Copyright = value },
                _ => throw new ContentException($"unknown option {options[i]}"),
            };
            i++;
        }
        var data = CountryImporter.Import(sources, layout);
        Console.WriteLine($"wrote {layout.Show(layout.CountriesFile)}: {data.Countries.Count} countries");
        foreach (var fix in data.Corrections)
            Console.WriteLine($"  corrected {fix.Alpha2} ({fix.Language}): \"{fix.IsoCodes}\" -> \"{fix.Shipped}\"");
        return 0;
    }

    private static int FixTypography(RepositoryLayout layout)
    {
        var changed = Typography.TypographyFixer.FixAll(layout);
        foreach (var file in changed) Console.WriteLine($"fixed {file}");
        Console.WriteLine(changed.Count == 0 ? "typography: nothing to fix" : $"typography: {changed.Count} file(s) fixed");
        return 0;
    }

    private static int AddPicture(RepositoryLayout layout, string name, string shows, string? item)
    {
        // Add takes the item before the description, the other way round from this method. The
        // item is null when the command line has none, which works only for map_ names.
        var picture = RealPictureRenderer.Add(layout, name, item, shows);
        Console.WriteLine($"wrote {layout.Show(picture.PngFile)} and {layout.Show(picture.SourceFile)} ({picture.Source?.Package}: {picture.Source?.Item})");
        return 0;
    }

    private static int Preview(RepositoryLayout layout, string output, string[] names)
    {
        var font = Path.Combine(layout.FontsDir, ContentBuilder.BoldFontName);
        // Holds functions rather than images: this loop checks all the names first, so a wrong one
        // ends the command before any generated picture is drawn.
        var pictures = new List<Func<byte[]>>();
        foreach (var name in names)
        {
            if (RealPictureSources.IsRealName(name))
            {
                var file = RealPictureSources.Find(layout, name).PngFile;
                if (!File.Exists(file)) throw new ContentException($"{name}: no {layout.Show(file)} (add it with add-picture)");
                // The path is declared inside the loop, so each function keeps its own.
                pictures.Add(() => File.ReadAllBytes(file));
                continue;
            }
            if (!PictureNames.TryParse(name, out var spec, out var why)) throw new ContentException($"{name}: {why}");
            pictures.Add(() =>
            {
                // TryParse has returned true by now, which is what the "!" on spec relies on.
                using var canvas = Drawings.Draw(spec!, font);
                return canvas.ToPng();
            });
        }
        ContactSheet.Write(pictures, output);
        Console.WriteLine($"wrote {output}");
        return 0;
    }
}
