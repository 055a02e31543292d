/*
 * Runs the built program as a child process with its import and export commands, then checks the
 * exit code, the printed lines and what is left on disk. Each test writes its question files into
 * a temporary folder of its own and passes a data folder inside it as --data-dir, so no test sees
 * the packs of another. Most tests look only from the outside. The kill test also opens the pack
 * store in this process, once the child is dead, to see what survived.
 */
using System.Diagnostics;
using System.Text;
using Vantorel.Desktop.Tests.Support;
using Vantorel.Game.Scripts.Packs;

namespace Vantorel.Desktop.Tests;

/// <summary>The import and export commands of the built program: what they print, exit with and change.</summary>
public sealed class PackCommandTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The language folder is in capitals whatever case the command line used: the import test
    /// passes "pt" and looks under "PT", which differ on a case-sensitive file system.
    /// </summary>
    private string Packs(string lang) => Path.Combine(_dir.Path, "data", "Packs", lang, "packs.db");

    [Fact]
    public void Import_prints_what_it_took_and_skipped_line_by_line_and_exits_0()
    {
        var file = _dir.File("Chapter one.gift", "::a:: Two plus two? {=4 ~3 ~5}\n\nSky blue? {T}\n\nThree? {~1 =3}\n\nBroken {=a ~b\n");
        var r = VantorelProcess.Run(["import", file, "--data-dir", _dir.Sub("data"), "--level", "2", "--language", "pt"]);
        Assert.Equal(0, r.ExitCode);
        // Blank lines and line-end differences are dropped before comparing, but the wording,
        // order and number of lines must match exactly.
        Assert.Equal(["2 questions imported into “Chapter one”.", "2 questions skipped:", "line 3: a true/false question, skipped",
            "line 7: an unfinished question, skipped"], r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Empty(r.ErrorLines);
        Assert.True(File.Exists(Packs("PT")));
        Assert.False(File.Exists(Packs("EN")));
    }

    [Theory]
    [InlineData("notes.txt", "just some notes", "the file is not GIFT, Aiken or CSV")]
    [InlineData("only-tf.gift", "Sky blue? {T}\n\nEssay {}", "no multiple-choice question to import (2 skipped)")]
    [InlineData("bad.csv", "statement,answer\nQ,a\n", "the CSV header must name the columns question, a, b and right")]
    [InlineData("missing.gift", null, "there is no such file")]
    [InlineData("no-folder/missing.gift", null, "there is no such file")]
    public void A_file_it_cannot_read_changes_nothing_and_exits_2_with_one_line(string name, string? text, string why)
    {
        // A null text means no file is written, so the path leads nowhere; in the last row even
        // its folder is absent.
        var file = text is null ? Path.Combine(_dir.Path, name) : _dir.File(name, text);
        var r = VantorelProcess.Run(["import", file, "--data-dir", _dir.Sub("data")]);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.ErrorLines);
        Assert.Contains(why, line);
        Assert.Equal("", r.Stdout.Trim());
        // Not even the Packs folder may appear: a refused file must leave no trace of a store
        // being created.
        Assert.False(Directory.Exists(Path.Combine(_dir.Path, "data", "Packs")));
    }

    [Fact]
    public void A_file_that_is_not_utf8_is_refused()
    {
        var file = Path.Combine(_dir.Path, "latin1.gift");
        // Written as raw bytes because a string would be saved as valid UTF-8. Here 0xE9 announces
        // a three-byte sequence, and 0x3F cannot continue one, so strict decoding has to fail.
        File.WriteAllBytes(file, [0x51, 0x75, 0xE9, 0x3F, 0x20, 0x7B, 0x3D, 0x61, 0x20, 0x7E, 0x62, 0x7D]);
        var r = VantorelProcess.Run(["import", file, "--data-dir", _dir.Sub("data")]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("the file is not UTF-8 text", Assert.Single(r.ErrorLines));
    }

    [Fact]
    public void A_damaged_packs_file_is_named_in_one_line_and_left_as_it_is()
    {
        // Without --language the import goes to EN, so the damaged file has to stand there to be
        // met.
        var packs = _dir.File("data/Packs/EN/packs.db", "this is no database but some text long enough for a header of one");
        var before = File.ReadAllBytes(packs);
        var r = VantorelProcess.Run(["import", _dir.File("q.gift", "Q {=a ~b}"), "--data-dir", Path.Combine(_dir.Path, "data")]);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("vantorel: ", Assert.Single(r.ErrorLines));
        Assert.Equal(before, File.ReadAllBytes(packs));
    }

    [Theory]
    [InlineData("--level", "4")]
    [InlineData("--language", "DE")]
    [InlineData("--no-such", "x")]
    public void A_bad_option_is_named_and_exits_2(string option, string value)
    {
        // The question file is valid, so only the option can be the cause of the refusal.
        var file = _dir.File("q.gift", "Q {=a ~b}");
        var r = VantorelProcess.Run(["import", file, option, value, "--data-dir", _dir.Sub("data")]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(option, Assert.Single(r.ErrorLines));
    }

    [Fact]
    public void Export_writes_the_shipped_questions_as_gift_and_a_group_by_its_name()
    {
        var data = _dir.Sub("data");
        var all = Path.Combine(_dir.Path, "all.gift");
        // Nothing was imported into this data folder before, so what is written can only be the
        // questions the program ships with.
        var r = VantorelProcess.Run(["export", "--language", "FR", all, "--data-dir", data]);
        Assert.Equal(0, r.ExitCode);
        Assert.Matches(@"^\d+ questions written to all\.gift", r.Stdout);
        var text = File.ReadAllText(all);
        Assert.Contains("$CATEGORY: Sciences", text);
        Assert.Contains("$CATEGORY: Géographie", text);

        var one = Path.Combine(_dir.Path, "sport.gift");
        Assert.Equal(0, VantorelProcess.Run(["export", "--language", "FR", "--group", "sport", one, "--data-dir", data]).ExitCode);
        // Exactly one category line shows that the other groups stayed out, and its capital S that
        // "sport" was matched without regard to case.
        Assert.Equal(["$CATEGORY: Sport"], File.ReadAllLines(one).Where(l => l.StartsWith("$CATEGORY", StringComparison.Ordinal)));

        // Read back, the group arrives as a pack of its own beside the shipped one.
        var back = VantorelProcess.Run(["import", one, "--language", "FR", "--data-dir", data]);
        Assert.Equal(0, back.ExitCode);
        Assert.Matches(@"^\d+ questions imported into “Sport \(2\)”\.", back.Stdout);

        var none = VantorelProcess.Run(["export", "--language", "FR", "--group", "Nothing", one, "--data-dir", data]);
        Assert.Equal(2, none.ExitCode);
        Assert.Contains("no group named \"Nothing\"", Assert.Single(none.ErrorLines));
    }

    [Fact]
    public void A_kill_during_an_import_leaves_the_packs_as_they_were()
    {
        var data = _dir.Sub("data");
        // This finished import is the known state that the killed one must leave untouched: one
        // pack, "small", with two questions.
        Assert.Equal(0, VantorelProcess.Run(["import", _dir.File("small.gift", "Q1 {=a ~b}\n\nQ2 {=a ~b}\n"), "--data-dir", data]).ExitCode);
        var journal = Packs("EN") + "-journal";
        var big = new StringBuilder();
        // The file is this long so that the transaction stays open well beyond the one-millisecond
        // polling below.
        for (int k = 0; k < 200_000; k++) big.Append("Question ").Append(k).Append(" of a long file? {=right #why ~wrong one ~wrong two}\n\n");
        var file = _dir.File("big.gift", big.ToString());

        // Started directly, because VantorelProcess.Run hands back an exit code and so cannot be
        // interrupted midway.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { VantorelProcess.Dll, "import", file, "--data-dir", data }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // The journal is there only while the import's transaction writes: that is the moment to kill it.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(journal) && !p.HasExited && DateTime.UtcNow < until) Thread.Sleep(1);
        // The loop above ends on the journal, an early exit or the time limit. This rules out the
        // early exit; a time-out without a journal fails at the check after the kill.
        Assert.False(p.HasExited, "the import ended before it could be killed");
        p.Kill(entireProcessTree: true);
        // The dead process must be gone, and its hold on the database with it, before the store is
        // opened here.
        p.WaitForExit();
        Assert.True(File.Exists(journal), "the kill left no journal to roll back");

        // The next opening rolls the half-written transaction back.
        using var store = PackStore.Open(data, "EN");
        Assert.Equal(["small 2"], store.List().Select(x => $"{x.Name} {x.Questions}"));
        // The surviving pack has the first id with its two questions, and the next id has none, so
        // no questions of the killed import stayed behind without a pack.
        Assert.Equal(2, store.Questions(PackIds.FirstGroup).Count);
        Assert.Empty(store.Questions(PackIds.FirstGroup + 1));
    }
}
