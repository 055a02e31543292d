using Raylib_cs;
using Vantorel.Art;

// Draws the game's interface pictures into the desktop assets and a contact sheet into docs/.
//   (no arguments)            every picture and the contact sheet
//   --preview FOLDER [--zoom N] [NAME..]
//                             the named pictures (or all) on the night-blue stage, N times full size
//                             (default 1), into FOLDER only
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
try
{
    var layout = Layout.Find(Directory.GetCurrentDirectory());
    if (args.Length >= 2 && args[0] == "--preview")
    {
        var rest = args.Skip(2).ToList();
        var zoom = 1;
        if (rest.Count >= 2 && rest[0] == "--zoom" && int.TryParse(rest[1], out zoom) && zoom >= 1) rest.RemoveRange(0, 2);
        return Generator.Preview(layout, args[1], zoom, rest.ToHashSet(StringComparer.Ordinal), Console.Out);
    }
    if (args.Length > 0)
    {
        Console.Error.WriteLine("usage: dotnet run --project tools/Vantorel.Art [-- --preview FOLDER [NAME...]]");
        return 2;
    }
    return Generator.Run(layout, Console.Out);
}
catch (ArtException e)
{
    Console.Error.WriteLine($"art: {e.Message}");
    return 1;
}
