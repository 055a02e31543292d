/*
 * Times the pack importer on generated files, then the quiz over what it imported. Run works under
 * one temporary root, with the shipped JSON files and English bank copied in, and deletes it at
 * the end. The order matters: the imports leave the data directory that later steps reuse, and the
 * bank is opened before Draw, which keeps the one-time copying out of the draw figures. Draw sets
 * up each case and leaves the timing to DrawTimes.
 */
using System.Diagnostics;
using System.Text;
using Vantorel.Engine;
using Vantorel.Game;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Scripts.Packs;

/// <summary>
/// Question packs: how long importing 10,000 questions takes in each format, and whether the quiz's draw
/// (Cards.CARD) slows down with such a pack beside the shipped English bank.
/// </summary>
public static class PackBench
{
    private const int Count = 10_000;

    public static void Run(string shipped)
    {
        var root = Path.Combine(Path.GetTempPath(), "vantorel-packbench-" + Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(assets);
        foreach (var f in Directory.GetFiles(shipped, "*.json")) File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
        File.Copy(Path.Combine(shipped, "DataBase-Vantorel_EN.db"), Path.Combine(assets, "DataBase-Vantorel_EN.db"));
        var files = Path.Combine(root, "files");
        Directory.CreateDirectory(files);
        // Each question has one right answer and three wrong ones. The CSV starts at 0 because k =
        // 0 writes its header, so it too holds 10,000 questions; its right answer contains a comma
        // and so is quoted.
        var sources = new[]
        {
            ("GIFT", Write(Path.Combine(files, "big.gift"), k => $"::{k}:: Generated question number {k}, long enough to look like a real statement? {{=Right answer {k} #Why it is right. ~Wrong one ~Wrong two ~Wrong three}}\n\n")),
            ("Aiken", Write(Path.Combine(files, "big.txt"), k => $"Generated question number {k}, long enough to look like a real statement?\nA. Wrong one\nB. Right answer {k}\nC. Wrong two\nD. Wrong three\nANSWER: B\n\n")),
            ("CSV", Write(Path.Combine(files, "big.csv"), k => k == 0 ? "question,a,b,c,d,right,explanation\n"
                : $"\"Generated question number {k}, long enough to look like a real statement?\",Wrong one,\"Right, answer {k}\",Wrong two,Wrong three,b,Why it is right.\n", from: 0)),
        };

        Console.WriteLine($"{"import of 10,000 questions",-34} {"median",10} {"slowest",10}");
        foreach (var (format, file) in sources)
        {
            var times = new List<double>();
            for (int run = 0; run < 5; run++)
            {
                // A data directory for each format and run, so an import never meets the questions
                // of an earlier one.
                var data = Path.Combine(root, $"data-{format}-{run}");
                var sw = Stopwatch.StartNew();
                var result = PackImporter.Import(file, new GameFiles(assets, data), new ImportOptions("EN"));
                sw.Stop();
                // A partial import would look fast, so a wrong count ends the benchmark.
                if (result.Imported != Count) throw new InvalidOperationException($"{format}: imported {result.Imported}");
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"{format,-34} {times[2],7:0} ms {times[^1],7:0} ms");
        }

        // Must match the name built above for the first GIFT run; data-plain never receives an
        // import.
        var packed = Path.Combine(root, "data-GIFT-0");
        var plain = Path.Combine(root, "data-plain");
        // The first opening after an import copies the pack's rows into the working copy; later ones do not.
        Console.WriteLine();
        var opening = HeadlessHost.CreateServices(assets, packed, 1, new SilentLog());
        foreach (var which in new[] { "first bank opening after the import", "next bank opening" })
        {
            var sw = Stopwatch.StartNew();
            // The bank is disposed before the time is read, so closing it is counted too.
            using (var bank = new DataServiceCard("DataBase-Vantorel_EN.db", opening)) bank.GetGroups();
            Console.WriteLine($"{which,-34} {sw.Elapsed.TotalMilliseconds,7:0.0} ms");
        }
        Console.WriteLine();
        Console.WriteLine($"{"quiz draw, CARD()",-34} {"mean",10} {"p99",10}");
        // The first two cases differ only in the data directory, which shows what a pack costs
        // when it isn't selected.
        Draw("shipped groups, no pack", assets, plain, "{\"Grupos\":[1,3,5]}");
        Draw("shipped groups, 10,000-pack beside", assets, packed, "{\"Grupos\":[1,3,5]}");
        Draw("the 10,000-question pack alone", assets, packed, "{\"Grupos\":[100000]}");
        Draw("shipped groups and the pack", assets, packed, "{\"Grupos\":[1,3,5,100000]}");
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Builds the text for k from the start value to Count, both included, and returns the path so
    /// the file can be listed in place.
    /// </summary>
    private static string Write(string path, Func<int, string> line, int from = 1)
    {
        var sb = new StringBuilder();
        for (int k = from; k <= Count; k++) sb.Append(line(k));
        File.WriteAllText(path, sb.ToString());
        return path;
    }

    private static void Draw(string label, string assets, string data, string selection)
    {
        // The preferences are set before OfQuiz, which boots the quiz from these services.
        var services = HeadlessHost.CreateServices(assets, data, 1, new SilentLog());
        services.Prefs.SetString(PrefKeys.Database, "DataBase-Vantorel_EN.db");
        services.Prefs.SetString(PrefKeys.Grupos, selection);
        services.Prefs.SetInt(PrefKeys.Chances, 3);
        var times = DrawTimes.OfQuiz(services);
        Console.WriteLine($"{label,-34} {times.Average(),7:0.000} ms {DrawTimes.P99(times),7:0.000} ms");
    }

    private sealed class SilentLog : IDebugLog
    {
        public void Log(string line) { }
        public void LogError(string line) { }
    }
}
