using Vantorel.Desktop.Tests.Support;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The gallery's scenarios reach every screen and panel over the shipped banks; each plays in the real window
/// through the built program in both designs (they wait on work a headless run's fast clock outruns, and on
/// a captured picture), so a design that loses an object or a name fails here and not only when the gallery
/// is next taken.
/// </summary>
[Collection(Window.Name)]
public sealed class GalleryScenarioTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    // The verdict and zoom scenarios pass only when the bank's own draw is kind (a right first answer, a
    // picture question first): the gallery tries them until it is, so they are no test of the designs.
    private static readonly string[] ByLuck = ["verdict.txt", "zoom.txt"];

    public static TheoryData<string, string> Files()
    {
        var data = new TheoryData<string, string>();
        foreach (var f in Directory.GetFiles(Folder(), "*.txt").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal))
        {
            if (ByLuck.Contains(f)) continue;
            foreach (var layout in new[] { "landscape", "portrait" })
                data.Add(f, layout);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Files))]
    public void A_gallery_scenario_plays_in_the_window_in_each_design(string file, string layout)
    {
        Window.Need();
        var folder = Folder();
        // As the gallery plays it: the language first, and files named from the repository's root.
        var text = (file == "preload.txt" ? "" : "pref-string Language EN\n")
                   + File.ReadAllText(Path.Combine(folder, file)).Replace("tools/gallery/scenarios/", folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        var scenario = _dir.File(file, text);
        var r = VantorelProcess.Run(["--data-dir", _dir.Sub("data-" + layout), "--scenario", scenario, "--seed", "1", "--layout", layout], timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.Contains("PASS", r.Stdout, StringComparison.Ordinal);
    }

    private static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tools", "gallery", "scenarios");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tools/gallery/scenarios not found above the test folder");
    }
}
