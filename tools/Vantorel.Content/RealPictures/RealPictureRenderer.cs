/*
 * Turns a clip-art SVG, an emoji or a country outline into a PNG and stores it beside a record of
 * its source. Add checks the name, picks Clip, Emoji or Map by the name's kind, and writes the two
 * files only after rendering has succeeded. Clip and Emoji let an outside program write a
 * temporary image, which OnCard crops and centres on a card; Map draws straight onto a canvas from
 * the outlines that ReadCountries parses. The outside programs go through Run, which turns a
 * missing program or a failing exit code into a ContentException.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vantorel.Content.Pictures;
using static Vantorel.Content.Pictures.Palette;

namespace Vantorel.Content.RealPictures;

/// <summary>
/// Renders a picture of a real thing from the Debian package it comes from, at the game's picture size, and
/// writes it with its source record into content/pictures. Only whoever adds a picture needs the packages
/// (and rsvg-convert, R, python3-fonttools); the build just copies the committed PNG.
/// </summary>
public static class RealPictureRenderer
{
    public const string ClipArtRoot = "/usr/share/openclipart/svg";
    public const string EmojiFont = "/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf";

    /// <summary>Renders NAME.png from <paramref name="item"/>: an SVG path inside openclipart-svg for clip_,
    /// a code point such as 1F418 for emoji_; for map_CC the country code is the name's own.</summary>
    public static RealPicture Add(RepositoryLayout layout, string name, string? item, string shows)
    {
        if (!RealPictureSources.IsWellFormed(name))
            throw new ContentException($"\"{name}\": picture names are clip_NAME.png, map_CC.png or emoji_NAME.png (lower case, digits, _)");
        if (shows.Trim().Length == 0) throw new ContentException("say what the picture shows (in English), e.g. \"a violin\"");
        var kind = RealPictureSources.Kind(name);
        var package = RealPictureSources.PackageOfKind[kind];
        byte[] png;
        string recorded;
        switch (kind)
        {
            case "clip":
                if (string.IsNullOrWhiteSpace(item)) throw new ContentException("clip_ pictures need the SVG's path inside the openclipart-svg package, e.g. recreation/music/violin.svg");
                // A leading slash has to go, because Path.Combine drops its first part when the
                // second is rooted.
                recorded = item.TrimStart('/');
                // Accepts a full path too. The slash trimmed from the front of the root and the
                // one added at its end cancel out, so the prefix is exactly ClipArtRoot.Length
                // characters and the slice leaves "recreation/music/violin.svg".
                if (recorded.StartsWith(ClipArtRoot.TrimStart('/') + "/", StringComparison.Ordinal)) recorded = recorded[(ClipArtRoot.Length)..];
                if (recorded.Contains("..", StringComparison.Ordinal)) throw new ContentException("the SVG path stays inside the package");
                png = Clip(Path.Combine(ClipArtRoot, recorded));
                break;
            case "map":
                // Cuts "map_" and ".png" off the name: map_fr.png gives "fr", which is recorded
                // and looked up as "FR". The item argument is not used for maps.
                var code = name["map_".Length..^4];
                if (code.Length != 2) throw new ContentException("map pictures are map_CC.png with the country's two-letter ISO code");
                recorded = code.ToUpperInvariant();
                png = Map(recorded);
                break;
            default:
                if (string.IsNullOrWhiteSpace(item)) throw new ContentException("emoji_ pictures need the emoji's code point, e.g. 1F418");
                // Upper case comes first so that the ordinal Replace also catches a small u:
                // "u+1f418" becomes "1F418".
                recorded = item.Trim().ToUpperInvariant().Replace("U+", "", StringComparison.Ordinal);
                png = Emoji(recorded);
                break;
        }
        var folder = RealPictureSources.Folder(layout);
        Directory.CreateDirectory(folder);
        var picture = RealPictureSources.Find(layout, name);
        // Rendering is over by this point, so a failed one leaves neither a picture nor a source
        // record behind.
        PictureGenerator.WriteIfChanged(picture.PngFile, png);
        var source = new PictureSource(package, recorded, shows.Trim(), RealPictureSources.LicenceOfPackage[package]);
        RealPictureSources.WriteSource(picture.SourceFile, source);
        return picture with { Source = source };
    }

    // ---- clip art ----------------------------------------------------------------------------------------

    private const float Inner = 440;

    /// <summary>The drawing centred on the light card the generated pictures use, as large as fits.</summary>
    public static byte[] Clip(string svg)
    {
        if (!File.Exists(svg)) throw new ContentException($"no such clip art: {svg} (is openclipart-svg installed?)");
        // The process id keeps two runs at the same time from writing to one file.
        var temp = Path.Combine(Path.GetTempPath(), $"vantorel-clip-{Environment.ProcessId}.png");
        try
        {
            // Many drawings sit small on a large page: render once to find the ink, then again large enough
            // that the ink alone fills the card at full resolution.
            const int target = (int)Inner * Canvas.Supersample;
            var px = target;
            // At most two renders, the second overwriting the first. If the ink measures a quarter
            // of the target, the second pass asks for a page four times as large, which brings the
            // ink close to the target. Ink that already reaches 90% of it ends the loop early.
            for (var pass = 0; pass < 2; pass++)
            {
                var size = px.ToString(CultureInfo.InvariantCulture);
                Run("rsvg-convert", ["-a", "-w", size, "-h", size, "-o", temp, svg], "librsvg2-bin");
                var ink = InkSize(temp);
                if (ink >= target * 0.9f) break;
                // The lower bound of 1 avoids dividing by zero when nothing is visible, and 16000
                // caps the page size for drawings with very little ink.
                px = (int)Math.Min(16000, px * (float)target / Math.Max(ink, 1));
            }
            return OnCard(temp);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>The visible part of a picture file (its transparent margin cropped), as large as fits, centred on
    /// the light card.</summary>
    public static unsafe byte[] OnCard(string pngFile)
    {
        var image = Raylib.LoadImage(pngFile);
        // Checked before the try, so the finally only unloads an image that was really loaded.
        if (image.Data == null) throw new ContentException($"could not read the rendered {pngFile}");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Both calls work on the image by reference and may replace its pixel buffer; the
            // finally then frees whichever buffer is current.
            Raylib.ImageAlphaCrop(ref image, InkThreshold);
            using var canvas = new Canvas(RealPictureSources.Size, RealPictureSources.Size);
            Drawings.LightCard(canvas);
            // The tighter side decides, so proportions are kept: a crop of 880 by 440 gets scale
            // 0.5 and is pasted at 440 by 220. Small images are enlarged in the same way.
            var scale = MathF.Min(Inner / image.Width, Inner / image.Height);
            var (w, h) = (image.Width * scale, image.Height * scale);
            canvas.Paste(image, (RealPictureSources.Size - w) / 2, (RealPictureSources.Size - h) / 2, w, h);
            return canvas.ToPng();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Alpha as a fraction of full opacity. InkSize and OnCard share it so that the size measured
    /// in Clip matches what is later cropped.
    /// </summary>
    private const float InkThreshold = 0.05f;

    /// <summary>The larger side of the box that holds the picture's visible pixels.</summary>
    private static unsafe float InkSize(string pngFile)
    {
        var image = Raylib.LoadImage(pngFile);
        try
        {
            var box = Raylib.GetImageAlphaBorder(image, InkThreshold);
            return MathF.Max(box.Width, box.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // ---- emoji -------------------------------------------------------------------------------------------

    private const string EmojiScript = """
        import sys
        from fontTools.ttLib import TTFont
        font = TTFont(sys.argv[1])
        glyph = font.getBestCmap().get(int(sys.argv[2], 16))
        if glyph is None:
            sys.exit("no such emoji in the font")
        for strike in font["CBDT"].strikeData:
            if glyph in strike:
                bitmap = strike[glyph]
                bitmap.ensureDecompiled()
                open(sys.argv[3], "wb").write(bitmap.imageData)
                sys.exit(0)
        sys.exit("the emoji has no bitmap")
        """;

    /// <summary>
    /// The script looks the code point up in the font's character map and writes the image bytes
    /// from the first bitmap set that has the glyph. When it finds none, it exits with a message,
    /// which Run passes on in its exception. The argument is one code point of 4 to 6 hex digits,
    /// so an emoji made of a sequence cannot be asked for.
    /// </summary>
    public static byte[] Emoji(string codePoint)
    {
        if (!File.Exists(EmojiFont)) throw new ContentException($"{EmojiFont} is missing (install fonts-noto-color-emoji)");
        if (codePoint.Length is < 4 or > 6 || !codePoint.All(Uri.IsHexDigit)) throw new ContentException($"\"{codePoint}\" is not a code point like 1F418");
        var temp = Path.Combine(Path.GetTempPath(), $"vantorel-emoji-{Environment.ProcessId}.png");
        try
        {
            Run("/usr/bin/python3", ["-c", EmojiScript, EmojiFont, codePoint, temp], "python3-fonttools");
            return OnCard(temp);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    // ---- maps --------------------------------------------------------------------------------------------

    // Prints every country of Natural Earth's 1:50m admin-0 layer: "C ISO_A2 NAME", then per ring "R HOLE",
    // then "lon lat" lines.
    private const string MapScript = """
        suppressMessages(library(sp))
        e <- new.env()
        data("countries50", package = "rnaturalearthdata", envir = e)
        d <- e$countries50
        con <- stdout()
        for (i in seq_len(nrow(d))) {
          writeLines(paste("C", d$iso_a2[i], d$name[i]), con)
          for (ring in d@polygons[[i]]@Polygons) {
            writeLines(paste("R", as.integer(ring@hole)), con)
            xy <- ring@coords
            writeLines(sprintf("%.4f %.4f", xy[, 1], xy[, 2]), con)
          }
        }
        """;

    /// <summary>
    /// Ring points hold longitude in X and latitude in Y, in degrees. ReadCountries creates the
    /// record with an empty list and adds the rings as it reads them.
    /// </summary>
    public sealed record Country(string Code, string Name, List<(bool Hole, Vector2[] Ring)> Rings);

    public static List<Country> ReadCountries()
    {
        var text = Run("Rscript", ["-e", MapScript], "r-cran-rnaturalearthdata");
        var countries = new List<Country>();
        List<Vector2>? ring = null;
        bool hole = false;
        Country? country = null;
        // Stores the ring being collected, if it has at least three points, and clears it. It
        // reads both country and hole, so it must run before either changes to the next value; the
        // last ring needs the call after the loop.
        void Close()
        {
            if (ring is { Count: > 2 } && country is not null) country.Rings.Add((hole, ring.ToArray()));
            ring = null;
        }
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith("C ", StringComparison.Ordinal))
            {
                Close();
                // The limit of 3 keeps spaces in the name: "C GB United Kingdom" gives "C", "GB"
                // and "United Kingdom".
                var parts = line.Split(' ', 3);
                country = new Country(parts[1], parts.Length > 2 ? parts[2] : "", []);
                countries.Add(country);
            }
            else if (line.StartsWith("R ", StringComparison.Ordinal))
            {
                Close();
                hole = line[2] == '1';
                ring = [];
            }
            else if (line.Length > 0 && ring is not null)
            {
                var xy = line.Split(' ');
                // The script prints a decimal point, so parsing must not follow the machine's own
                // culture.
                ring.Add(new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)));
            }
        }
        Close();
        return countries;
    }

    public static readonly Color Sea = Hex(0xBFE1F2);
    public static readonly Color Land = Hex(0xEAE4D3);
    public static readonly Color Border = Hex(0x9C9480);
    public static readonly Color Target = Hex(0xE63946);

    /// <summary>The country in red among its neighbours, framed on its mainland (its largest piece of land),
    /// with a ring around it when it would be too small to find.</summary>
    public static byte[] Map(string code) => Map(ReadCountries(), code);

    /// <summary>Draws the map of <paramref name="code"/> from country outlines in degrees of longitude and
    /// latitude.</summary>
    public static byte[] Map(IReadOnlyList<Country> countries, string code)
    {
        var target = countries.FirstOrDefault(c => c.Code == code)
                     ?? throw new ContentException($"Natural Earth has no country with code {code}");
        // The largest outer ring by area in square degrees sets the frame, so far-off islands do
        // not widen the map. Abs is needed because the sign of Area depends on the winding. The
        // country must have at least one ring that is not a hole.
        var main = target.Rings.Where(r => !r.Hole).MaxBy(r => MathF.Abs(Area(r.Ring))).Ring;
        var (min, max) = Bounds(main);
        var centre = (min + max) / 2;
        // A degree of longitude shrinks with the cosine of the latitude: at 60 degrees north the
        // factor is 0.5, so 10 degrees across count as 5.
        var squeeze = MathF.Cos(centre.Y * MathF.PI / 180);
        var width = (max.X - min.X) * squeeze;
        var height = max.Y - min.Y;
        // Degrees shown along each side of the picture. A mainland 10 by 6 degrees gives 19, so it
        // fills a little over half the width; the floor of 9 keeps neighbours in view around a
        // tiny country.
        var span = MathF.Max(MathF.Max(width, height) * 1.9f, 9f);
        const float size = 512;
        var scale = size / span;
        // Puts the centre of the mainland at (256, 256) and flips the vertical axis, since
        // latitude grows upwards and picture y grows downwards.
        Vector2 P(Vector2 lonLat) => new(size / 2 + (lonLat.X - centre.X) * squeeze * scale, size / 2 - (lonLat.Y - centre.Y) * scale);
        bool Visible(Vector2[] ring)
        {
            var (a, b) = Bounds(ring);
            var (pa, pb) = (P(a), P(b));
            // The flip makes pa the lower left corner on screen and pb the upper right, hence the
            // crossed Y tests. This compares bounding boxes with a 20-pixel margin, so a ring that
            // passes may still lie outside the picture.
            return pb.X >= -20 && pa.X <= size + 20 && pa.Y >= -20 && pb.Y <= size + 20;
        }

        using var canvas = new Canvas((int)size, (int)size);
        canvas.Rectangle(0, 0, size, size, Sea);
        // The target goes last so that its fill and its edge lie over those of its neighbours.
        var drawn = countries.Where(c => c != target).Append(target).ToList();
        foreach (var country in drawn)
        {
            // A country's rings are filled in one call, as a hole only stays open when filled
            // together with the ring around it.
            var rings = country.Rings.Where(r => Visible(r.Ring)).Select(r => Oriented(r.Ring.Select(P).ToArray(), r.Hole)).ToList();
            if (rings.Count == 0) continue;
            canvas.Fill(rings, country == target ? Target : Land);
        }
        // Borders wait until all the fills are done; otherwise a neighbour filled later would
        // cover part of a line already drawn.
        foreach (var country in drawn)
        {
            var edge = country == target ? Darker(Target, 0.45f) : Border;
            var widthPx = country == target ? 2.2f : 1.3f;
            foreach (var (_, ring) in country.Rings.Where(r => Visible(r.Ring)))
            {
                var points = ring.Select(P).ToArray();
                for (var i = 0; i < points.Length; i++)
                    canvas.Line(points[i], points[(i + 1) % points.Length], widthPx, edge, roundEnds: false);
            }
        }
        var (tMin, tMax) = Bounds(main.Select(P).ToArray());
        // At the minimum span a degree is about 57 pixels, so a mainland less than about 0.7
        // degrees across falls below 40 and gets the ring.
        if (MathF.Max(tMax.X - tMin.X, tMax.Y - tMin.Y) < 40)
        {
            var middle = (tMin + tMax) / 2;
            canvas.Ring(middle, 46, 40, Target);
        }
        // A thin dark frame, as the flags have, so that the sea does not run into the game's background.
        Vector2[] Box(float inset) => [new(inset, inset), new(size - inset, inset), new(size - inset, size - inset), new(inset, size - inset)];
        // The inner box runs the opposite way to the outer one, so the fill leaves the middle open
        // and paints only a band 4 pixels wide.
        canvas.Fill([Box(0), Shapes.Reversed(Box(4))], Ink);
        return canvas.ToPng();
    }

    /// <summary>
    /// Returns outer rings with positive area and holes with negative area, reversing the points
    /// where needed. It expects projected points: the vertical flip in P changes the sign, so
    /// degrees would give the opposite result.
    /// </summary>
    private static Vector2[] Oriented(Vector2[] ring, bool hole)
    {
        // Holes wind against their outer ring so that the non-zero fill leaves them open.
        var clockwise = Area(ring) < 0;
        return clockwise == hole ? ring : ring.Reverse().ToArray();
    }

    /// <summary>
    /// Signed area by the shoelace formula, with the modulo joining the last point to the first.
    /// The square (0,0), (1,0), (1,1), (0,1) gives +1, and the same points in reverse give -1. The
    /// unit is that of the input, square degrees or square pixels.
    /// </summary>
    private static float Area(Vector2[] ring)
    {
        var sum = 0f;
        for (var i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2;
    }

    /// <summary>
    /// Needs at least one point, as Min and Max throw on an empty array; ReadCountries keeps only
    /// rings of three or more.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(Vector2[] ring) =>
        (new Vector2(ring.Min(p => p.X), ring.Min(p => p.Y)), new Vector2(ring.Max(p => p.X), ring.Max(p => p.Y)));

    // ---- tools -------------------------------------------------------------------------------------------

    private static string Run(string program, IReadOnlyList<string> arguments, string package)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each argument is passed on as one whole, so scripts and paths with spaces or quotes need
        // no escaping.
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new ContentException($"could not start {program}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Start throws this exception when the program cannot be found, and the package name
            // tells the user what to install.
            throw new ContentException($"{program} is not installed (apt-get install {package})");
        }
        using (process)
        {
            // Standard error is read in the background while standard output is read to its end.
            // Reading one after the other could hang, with the program blocked on a full pipe that
            // nobody is emptying.
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            // ExitCode can only be read once the process has ended.
            process.WaitForExit();
            if (process.ExitCode != 0) throw new ContentException($"{program} failed: {error.Result.Trim()}");
            return output;
        }
    }
}
