/*
 * Checks that FilePreferences keeps its values in one JSON file and copes with leftovers, damage
 * and failed writes. Each test works on prefs.json in its own temporary folder, and calling Open
 * again on that file stands for a restart of the game. No test closes or flushes a store, so a
 * value has to be on disk when the Set or Delete call returns. The stores of a test share one
 * DebugLog, so a check of its lines covers every store opened so far.
 */
namespace Vantorel.Engine.Tests;

/// <summary>The preferences file: values across restarts, and what a crash or a damaged file leaves behind.</summary>
public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Unique per test case, so neither files nor leftover temporaries of one case are seen by
    /// another.
    /// </summary>
    private readonly string _folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "vantorel-prefs-" + Guid.NewGuid().ToString("N"))).FullName;
    private readonly DebugLog _log = new();

    private string File_ => Path.Combine(_folder, "prefs.json");

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds a new store each time, so what it returns can only have come from the file, not from
    /// an earlier store's memory.
    /// </summary>
    private FilePreferences Open() => new(File_, _log);

    [Fact]
    public void Values_SurviveARestart_WithTheirKinds()
    {
        var first = Open();
        first.SetInt("record", 1250);
        first.SetInt("negative", -3);
        first.SetString("nome", "José \"Zé\" <b>");
        first.SetString("looks like a number", "42");
        first.SetString("empty", "");
        first.SetInt("gone", 1);
        first.DeleteKey("gone");

        var again = Open();

        Assert.Equal(1250, again.GetInt("record"));
        Assert.Equal(-3, again.GetInt("negative"));
        Assert.Equal("José \"Zé\" <b>", again.GetString("nome"));
        Assert.Equal("42", again.GetString("looks like a number"));
        // Kinds are not converted: the string "42" read as an int gives the fallback 7, just as
        // the int 1250 read as a string gives "fallback" below.
        Assert.Equal(7, again.GetInt("looks like a number", 7));
        Assert.True(again.HasKey("empty"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal("fallback", again.GetString("record", "fallback"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Write_IsVisibleToTheNextRead_AtOnce()
    {
        var prefs = Open();
        prefs.SetInt("sound", 0);
        // The fallback is the opposite of the stored value in these reads, so a lost write can't
        // pass unnoticed.
        Assert.Equal(0, prefs.GetInt("sound", 1));
        prefs.SetInt("sound", 1);
        Assert.Equal(1, prefs.GetInt("sound", 0));
        Assert.Equal(1, Open().GetInt("sound", 0));
    }

    [Theory]
    [InlineData(".prefs.json.{pid}.tmp", "{\"record\": 99")]
    [InlineData(".prefs.json.{pid}.tmp", "")]
    [InlineData(".prefs.json.1.tmp", "{\"record\": 99, \"nome\": \"half")]
    public void WriteKilledHalfWay_LeavesTheOldValuesReadable_AndTheNextWriteSucceeds(string tempName, string truncated)
    {
        // Attribute arguments must be constants, so the rows carry {pid} and the test puts in the
        // real process id. Such a row leaves a temporary bearing this process's own id; the last
        // row uses id 1.
        var prefs = Open();
        prefs.SetInt("record", 10);
        prefs.SetString("nome", "Ana");
        // The temporary file of a write that died before its rename.
        File.WriteAllText(Path.Combine(_folder, tempName.Replace("{pid}", Environment.ProcessId.ToString(), StringComparison.Ordinal)), truncated);

        // The leftover says 99 where it has any content, so reading 10 shows that only prefs.json
        // is used.
        var afterCrash = Open();
        Assert.Equal(10, afterCrash.GetInt("record"));
        Assert.Equal("Ana", afterCrash.GetString("nome"));
        Assert.Empty(_log.Lines);

        // The leftover must not block a later write, even when it carries the id of the process
        // now writing.
        afterCrash.SetInt("record", 11);
        Assert.Equal(11, Open().GetInt("record"));
        Assert.Equal("Ana", Open().GetString("nome"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void TemporariesOfKilledWrites_AreRemovedAtStart_ThoseOfARunningGameKept()
    {
        // Gives prefs.json a complete value first. The leftovers below hold a cut-off 9, so the 10
        // read later can't have come from them.
        Open().SetInt("record", 10);
        // A process id that no process holds: the highest a Linux kernel hands out is far below it.
        var dead = Path.Combine(_folder, ".prefs.json.2147483646.tmp");
        // This process is alive, yet its own leftover is expected to go: a temporary is kept for
        // another living process, not for the one opening the store.
        var own = Path.Combine(_folder, $".prefs.json.{Environment.ProcessId}.tmp");
        var otherFile = Path.Combine(_folder, ".settings.json.2147483646.tmp");
        var notAPid = Path.Combine(_folder, ".prefs.json.backup.tmp");
        foreach (var f in new[] { dead, own, otherFile, notAPid }) File.WriteAllText(f, "{\"record\": 9");
        // A game still running (here: this very process, seen from another store) keeps its temporary.
        var running = Path.Combine(_folder, ".prefs.json.1.tmp");
        File.WriteAllText(running, "{");

        // Opening does the clean-up. Of the five leftovers, the one with the unused id and the one
        // with this process's id go; the one for another file name, the one without a numeric id
        // and the one of process 1 stay.
        var prefs = Open();

        Assert.Equal(10, prefs.GetInt("record"));
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(own));
        Assert.True(File.Exists(otherFile), "only the preferences' own temporaries are touched");
        Assert.True(File.Exists(notAPid));
        Assert.True(File.Exists(running), "process 1 is alive");
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AStoreThatCannotBeWritten_KeepsItsValuesForTheRun_AndSaysSoOnce()
    {
        // A folder where the file should be: every write fails.
        Directory.CreateDirectory(File_);
        // Opening must not throw here, and the four changes that follow each fail to reach the
        // disk, yet together they may log only one "cannot be written" line.
        var prefs = Open();
        prefs.SetString("Language", "FR");
        prefs.SetInt("Chances", 2);
        prefs.DeleteKey("Chances");
        prefs.SetInt("Som", 0);

        Assert.Equal("FR", prefs.GetString("Language"));
        Assert.Equal(0, prefs.GetInt("Som", 1));
        Assert.False(prefs.HasKey("Chances"));
        Assert.Single(_log.Lines, l => l.IsError && l.Text.Contains("cannot be written", StringComparison.Ordinal));
        // The blocking folder is the only entry left, so the failed writes have left no
        // temporaries either.
        Assert.Equal([File_], Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void Write_ReplacesTheFileWhole_LeavingNoTemporaryBehind()
    {
        var prefs = Open();
        for (int i = 0; i < 20; i++) prefs.SetString("k" + i, new string('x', i * 50));

        Assert.Equal(["prefs.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        // The last pass has i = 19, and 19 × 50 = 950 characters.
        Assert.Equal(new string('x', 950), Open().GetString("k19"));
    }

    [Fact]
    public void Write_ReplacesTheFile_WhileAReaderStillHasTheOldOneOpen()
    {
        var prefs = Open();
        prefs.SetString("name", "old");
        // Another program (a backup tool, an indexer) reading the file, and letting it be replaced.
        using (var reader = new FileStream(File_, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            // On Windows a file held open can be replaced only if its reader allows it, which is
            // why the reader above passes FileShare.Delete. The path then leads to the new file
            // while the open handle stays on the old one.
            prefs.SetString("name", "new");
            Assert.Equal("new", Open().GetString("name"));
            // The reader keeps the whole old file: it was swapped, not rewritten in place.
            Assert.Contains("\"old\"", new StreamReader(reader).ReadToEnd(), StringComparison.Ordinal);
        }
        // Only error lines are ruled out here, so other lines may appear in the log.
        Assert.DoesNotContain(_log.Lines, l => l.IsError);
        Assert.Equal(["prefs.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"record\": 5,")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("\"just a string\"")]
    [InlineData("{\"record\": 1, \"record\": 2}")]
    public void UnreadableFile_StartsFromDefaults_WithAnErrorLine(string content)
    {
        File.WriteAllText(File_, content);

        var prefs = Open();

        // Nothing is salvaged: the row cut off after "record": 5 yields no 5, and the row with the
        // key twice counts as damaged instead of one value winning. Valid JSON whose root is not
        // an object is refused as well.
        Assert.False(prefs.HasKey("record"));
        Assert.Equal(3, prefs.GetInt("record", 3));
        var line = Assert.Single(_log.Lines);
        Assert.True(line.IsError);
        Assert.Contains("prefs.json", line.Text, StringComparison.Ordinal);

        // A damaged file does not block writing; the next change replaces it with a readable one.
        prefs.SetInt("record", 8);
        Assert.Equal(8, Open().GetInt("record"));
    }

    [Fact]
    public void BinaryGarbage_StartsFromDefaults_WithAnErrorLine()
    {
        // These bytes are not valid UTF-8, so reading fails on the encoding as well as on the
        // JSON.
        File.WriteAllBytes(File_, [0xFF, 0xFE, 0x00, 0x7B, 0x80, 0x81, 0xC0]);

        var prefs = Open();

        Assert.False(prefs.HasKey("record"));
        Assert.Single(_log.Lines, l => l.IsError);
    }
}
