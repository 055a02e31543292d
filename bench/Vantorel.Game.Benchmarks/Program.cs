using System.Diagnostics;
using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Engine;
using Vantorel.Game;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;

// With the argument "packs", the question packs' figures instead (PackBench.cs).
// How long one draw-and-present of a quiz question (Cards.CARD) takes, on the shipped English bank and on a
// generated bank of 100,000 questions with and without the (nivel_id, grupo_id) index.
// With "rankings": the rankings screen's fetch of very long replies instead (RankingsFetch).
if (args.Length > 0 && args[0] == "rankings")
{
    RankingsFetch.Run();
    return;
}

var shipped = Path.Combine(AppContext.BaseDirectory, "Assets");
// "packs": importing 10,000 questions, and the draw beside such a pack.
if (args.Length > 0 && args[0] == "packs")
{
    PackBench.Run(shipped);
    return;
}
var rows = new List<(string bank, string mean, string p99)>();

if (File.Exists(Path.Combine(shipped, "DataBase-Vantorel_EN.db")))
    rows.Add(Measure("shipped EN bank", dir => File.Copy(Path.Combine(shipped, "DataBase-Vantorel_EN.db"), Path.Combine(dir, "bank.db"))));
rows.Add(Measure("100,000 questions, indexed", dir => Generate(Path.Combine(dir, "bank.db"), 100_000, index: true)));
rows.Add(Measure("100,000 questions, no index", dir => Generate(Path.Combine(dir, "bank.db"), 100_000, index: false)));

Console.WriteLine($"{"bank",-30} {"CARD() mean",12} {"p99",10}");
foreach (var (bank, mean, p99) in rows) Console.WriteLine($"{bank,-30} {mean,12} {p99,10}");

static (string, string, string) Measure(string label, Action<string> makeBank)
{
    var root = Path.Combine(Path.GetTempPath(), "vantorel-bench-" + Guid.NewGuid().ToString("N"));
    var assets = Path.Combine(root, "assets");
    Directory.CreateDirectory(assets);
    makeBank(assets);
    var services = HeadlessHost.CreateServices(assets, Path.Combine(root, "data"), 1, new NullLog());
    services.Prefs.SetString(PrefKeys.Database, "bank.db");
    services.Prefs.SetString(PrefKeys.Grupos, "{\"Grupos\":[1,3,5]}");
    services.Prefs.SetInt(PrefKeys.Chances, 3);
    var times = DrawTimes.OfQuiz(services);
    Directory.Delete(root, true);
    return (label, $"{times.Average():0.000} ms", $"{DrawTimes.P99(times):0.000} ms");
}

static void Generate(string path, int count, bool index)
{
    using var c = new SqliteConnection($"Data Source={path};Pooling=False");
    c.Open();
    c.Execute(QuestionBankSchema.Tables);
    if (index) c.Execute(QuestionBankSchema.Index);
    for (int l = 1; l <= 3; l++) c.Execute("INSERT INTO niveis VALUES (@l, @n)", new { l, n = "Level " + l });
    for (int g = 1; g <= 8; g++) c.Execute("INSERT INTO grupos VALUES (@g, @n)", new { g, n = "Group " + g });
    using var tx = c.BeginTransaction();
    for (int i = 1; i <= count; i++)
        c.Execute("INSERT INTO perguntas VALUES (@i, @e, '', @l, @g, 'Answer one', '', 'Answer two', '', 'Answer three', '', 'Answer four', '', '', '', @r, 'hint', 'comment')",
            new { i, e = $"Generated question number {i}, long enough to look like a real statement?", l = 1 + i % 3, g = 1 + i % 8, r = "abcd"[i % 4].ToString() }, tx);
    tx.Commit();
}

sealed class NullLog : IDebugLog
{
    public void Log(string line) { }
    public void LogError(string line) { }
}
