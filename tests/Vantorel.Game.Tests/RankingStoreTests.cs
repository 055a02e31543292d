/*
 * Exercises DataServiceRanking against real SQLite files. xUnit builds a new instance for each
 * test case, so the constructor lays out a fresh root, with both packaged stores under assets and
 * the working copies under data, and Dispose removes it. The tests write through _store, opened on
 * GetStore, and read back through the same object; where its methods cannot show what is in the
 * file, Sql opens a second connection to that file. The send store is opened in the one test about
 * results waiting to be sent.
 */
using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>The ranking stores on real SQLite files: working copies of the packaged stores in a temporary data directory.</summary>
public sealed class RankingStoreTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own directory, so tests running side by side, or remains of
    /// an earlier run, do not share files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vantorel-rank-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Handed to the services so that a test can compare the exact lines an opening writes.
    /// </summary>
    private readonly DebugLog _log = new();
    private readonly Services _services;
    private readonly DataServiceRanking _store;

    public RankingStoreTests()
    {
        // The packaged stores must be in place before the store is opened, because opening copies
        // the named one from here into the data directory.
        var assets = Path.Combine(_root, "assets");
        Directory.CreateDirectory(assets);
        foreach (var name in new[] { DataServiceRanking.SendStore, DataServiceRanking.GetStore })
            File.Copy(Path.Combine(TestGame.ShippedAssets, name), Path.Combine(assets, name));
        _services = HeadlessHost.CreateServices(assets, Path.Combine(_root, "data"), log: _log);
        // This is the first opening of the file, so each test begins with an empty working copy
        // and with its log lines already written.
        _store = new DataServiceRanking(DataServiceRanking.GetStore, _services);
    }

    public void Dispose()
    {
        // The store is closed before the delete, since an open database file blocks deletion on
        // Windows. A directory still held by something else is left behind rather than failing the
        // test.
        _store.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_first_opening_copies_the_packaged_store_and_logs_like_the_question_bank()
    {
        var path = Path.Combine(_services.Files.PersistentDataPath, DataServiceRanking.GetStore);
        Assert.True(File.Exists(path));
        // The whole list is compared, so an extra line or a changed order fails too. The path is
        // joined with "/" on each platform, unlike the Path.Combine above.
        Assert.Equal(["Database not in Persistent path", "Database written", "Final PATH: " + _services.Files.PersistentDataPath + "/" + DataServiceRanking.GetStore],
            _log.Lines.Select(l => l.Text));
        Assert.Equal(0, _store.Count());

        // A second store on the same file opens the working copy as it is.
        _store.CreateRanking("a", "b", "c", 1, 2, 3);
        // One row proves that the packaged, empty store was not copied over the working one. Four
        // lines are the three of the first opening plus one of this one.
        using var again = new DataServiceRanking(DataServiceRanking.GetStore, _services);
        Assert.Equal(1, again.Count());
        Assert.Equal(4, _log.Lines.Count);
    }

    [Fact]
    public void CreateDB_empties_the_table_and_keeps_the_packaged_layout()
    {
        // Reads the table's own CREATE statement from SQLite's catalogue, so a comparison covers
        // column names, types and order at once.
        string Layout() => Sql(c => c.ExecuteScalar<string>("SELECT sql FROM sqlite_master WHERE name = 'Ranking'"))!;
        // Taken before CreateDB runs, to have the packaged layout to compare with afterwards.
        var packaged = Layout();
        _store.CreateRanking("a", "b", "c", 10, 20, 1);
        _store.CreateRanking("d", "e", "f", 10, 20, 2);

        _store.CreateDB();

        Assert.Equal(0, _store.Count());
        Assert.Empty(_store.GetRanking());
        Assert.Equal("CREATE TABLE \"Ranking\" (\"id\" integer primary key autoincrement not null, \"user\" varchar, \"institute\" varchar, " +
            "\"country\" varchar, \"Score\" integer, \"Time\" integer, \"Dificulty\" integer)", packaged);
        Assert.Equal(packaged, Layout());
    }

    [Fact]
    public void GetRanking_of_one_difficulty_is_best_score_first_then_shorter_time()
    {
        // Inserted out of order, so neither insertion order nor id can pass for the ranking. In
        // difficulty 2, "top" leads with 700 despite the longest time, and "fast" and "slow" tie
        // at 500, where 3000 goes before 9000.
        _store.CreateRanking("one", "i", "c", 900, 100, 1);
        _store.CreateRanking("slow", "i", "c", 500, 9000, 2);
        _store.CreateRanking("three", "i", "c", 999, 1, 3);
        _store.CreateRanking("fast", "i", "c", 500, 3000, 2);
        _store.CreateRanking("top", "i", "c", 700, 99999, 2);
        _store.CreateRanking("low", "i", "c", 100, 1, 2);

        Assert.Equal(["top", "fast", "slow", "low"], _store.GetRanking(2).Select(r => r.user));
        // Without a difficulty the same order runs across all of them: 999, 900, 700, then the tie
        // at 500, then 100.
        Assert.Equal(["three", "one", "top", "fast", "slow", "low"], _store.GetRanking().Select(r => r.user));
        Assert.Empty(_store.GetRanking(4));
    }

    [Fact]
    public void CreateRanking_binds_every_value_sets_the_id_and_never_merges_equal_rows()
    {
        var first = _store.CreateRanking("Ana", "Escola", "Brasil", 1500, 12345, 2);
        var second = _store.CreateRanking("Ana", "Escola", "Brasil", 1500, 12345, 2);

        Assert.NotEqual(first.id, second.id);
        Assert.Equal(2, _store.Count());
        // The two rows tie on score and time, so they are sorted by id here instead of relying on
        // the order the ranking gives to equals.
        var read = _store.GetRanking().OrderBy(r => r.id).ToList();
        Assert.Equal([first.id, second.id], read.Select(r => r.id));
        Assert.All(read, r => Assert.Equal(("Ana", "Escola", "Brasil", 1500, 12345, 2), (r.user, r.institute, r.country, r.Score, r.Time, r.Dificulty)));
    }

    /// <summary>
    /// The texts would break or change a statement built by joining strings: closing quotes,
    /// comment marks, a UNION, LIKE wildcards. The last case adds markup and characters outside
    /// ASCII, one of them a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("Robert'); DROP TABLE \"Ranking\";--", "O'Brien \"Q\" School", "Côte d'Ivoire")]
    [InlineData("' OR 1=1 --", "x' UNION SELECT * FROM Ranking --", "%_\\")]
    [InlineData("<size=300>x", "&lt;", "\u00e9\u4e2d\ud83c\udf0d")]
    public void Texts_with_quotes_and_sql_are_stored_and_read_back_unchanged(string user, string institute, string country)
    {
        // A witness row: the final count of 2 shows that the odd texts neither removed it nor
        // added further rows.
        _store.CreateRanking("keep", "k", "k", 1, 1, 1);
        var r = _store.CreateRanking(user, institute, country, 7, 8, 1);

        var back = _store.GetRanking(1).Single(x => x.id == r.id);
        Assert.Equal((user, institute, country), (back.user, back.institute, back.country));
        Assert.Equal(2, _store.Count());
    }

    [Fact]
    public void Absent_texts_are_stored_as_null()
    {
        _store.CreateRanking(null, null, null, 3, 4, 1);
        // Asked in SQL directly, which tells a stored NULL from an empty string whatever the
        // mapping to Ranking does.
        Assert.Equal(1, Sql(c => c.ExecuteScalar<int>("SELECT COUNT(*) FROM Ranking WHERE user IS NULL AND institute IS NULL AND country IS NULL")));
        Assert.Null(_store.GetRanking(1).Single().user);
    }

    [Fact]
    public void RemoveRanking_of_a_row_just_read_removes_exactly_it()
    {
        // The scores are 0, 100, 200 and 300, so the ranking reads p3, p2, p1, p0 and before[1] is
        // p2, a row with neighbours on both sides.
        for (int i = 0; i < 4; i++) _store.CreateRanking("p" + i, "i", "c", 100 * i, 10, 1);
        var before = _store.GetRanking().ToList();
        var gone = before[1];

        // The list is read whole: rows can be removed while it is walked.
        foreach (var r in before) if (r.id == gone.id) _store.RemoveRanking(r.id);

        var after = _store.GetRanking().ToList();
        // Ids and names are compared in order, so the remaining rows must keep their ids and their
        // places.
        Assert.Equal(before.Where(r => r.id != gone.id).Select(r => (r.id, r.user)), after.Select(r => (r.id, r.user)));
    }

    [Fact]
    public void RemoveRanking_of_an_id_not_in_the_table_fails_and_deletes_nothing()
    {
        var r = _store.CreateRanking("a", "b", "c", 1, 2, 3);
        // With a single row in the table, its id plus 100 matches nothing. ThrowsAny also accepts
        // exception types derived from InvalidOperationException.
        Assert.ThrowsAny<InvalidOperationException>(() => _store.RemoveRanking(r.id + 100));
        Assert.Equal(1, _store.Count());
    }

    /// <summary>
    /// Time counts hundredths of a second, 6000 to the minute. So 12345 is 2 minutes (12000) with
    /// 345 left, which is 3 seconds and 45 hundredths; 6099 is 1 minute, 0 seconds and 99.
    /// Placeholder 4 takes minutes, 5 seconds and 6 hundredths, and minutes are not folded into
    /// hours.
    /// </summary>
    [Theory]
    [InlineData(0, "0|00|0|00")]
    [InlineData(6099, "1|00|0|99")]
    [InlineData(12345, "2|03|3|45")]
    [InlineData(600000, "100|00|0|00")]
    public void ToString_splits_the_time_into_minutes_seconds_and_hundredths(int time, string expected)
    {
        var r = new Ranking { user = "u", Score = 5, institute = "i", country = "c", Time = time };
        Assert.Equal(expected, r.ToString("{4:0}|{5:00}|{5}|{6:00}"));
        Assert.Equal("u 5 i c", r.ToString("{0} {1} {2} {3}"));
        // Minutes are a floating-point number without fraction.
        Assert.IsType<double>(Ranking.Split(time).minutes);
    }

    [Fact]
    public void The_rich_text_form_escapes_the_players_texts_only()
    {
        // Escaping turns "<" into "&lt;" and leaves ">" alone, which is enough to stop a tag from
        // opening. The tags of the format string stay live, and the null country becomes an empty
        // text, hence the trailing space.
        var r = new Ranking { user = "<size=300>x", institute = "<b>I</b>", country = null, Score = 1 };
        Assert.Equal("<b>&lt;size=300>x</b> &lt;b>I&lt;/b> ", r.ToString("<b>{0}</b> {2} {3}", escape: true));
        Assert.Equal("<b><size=300>x</b> <b>I</b> ", r.ToString("<b>{0}</b> {2} {3}"));
        // Plain drops the live tags and turns "&lt;" back, so the player's text comes out as it
        // was typed.
        Assert.Equal("<size=300>x <b>I</b> ", RichText.Plain(r.ToString("<b>{0}</b> {2} {3}", escape: true)));
    }

    /// <summary>
    /// Opens its own connection beside the store's. Pooling is off so that disposing it really
    /// releases the file, which Dispose later has to delete.
    /// </summary>
    private T Sql<T>(Func<SqliteConnection, T> read)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(_services.Files.PersistentDataPath, DataServiceRanking.GetStore)};Pooling=False");
        c.Open();
        return read(c);
    }

    [Fact]
    public void The_send_store_keeps_a_result_once_per_key_and_gives_a_key_to_rows_kept_without_one()
    {
        using var send = new DataServiceRanking(DataServiceRanking.SendStore, _services);
        // CreateRanking takes no key, so this row stands for one kept without one until Waiting
        // gives it a key.
        var old = send.CreateRanking("old", "i", "c", 5, 5, 1);
        var pressed = new SentResult(SentResult.NewKey(), "Ana", "Escola", "BR", 10, 20, 2);

        // Keep returns the id of the row that holds the result, whether it was inserted now or
        // found by its key.
        int first = send.Keep(pressed);
        // The same press met again (after a kill): the row it already has.
        Assert.Equal(first, send.Keep(pressed));
        // The same values under another key make a new row: the key decides what is a repeat, not
        // the content.
        Assert.NotEqual(first, send.Keep(pressed with { key = SentResult.NewKey() }));

        var waiting = send.Waiting();
        // The row without a key, the pressed result once, and its twin under the new key.
        Assert.Equal(3, waiting.Count);
        Assert.Equal(pressed.key, waiting.First(w => w.row.id == first).key);
        var given = waiting.Single(w => w.row.id == old.id).key;
        Assert.Matches("^[0-9a-f]{32}$", given);
        // Once given, a key stays the row's.
        Assert.Equal(given, send.Waiting().Single(w => w.row.id == old.id).key);

        // Setting aside takes the row out of Waiting but does not delete it: it is listed by
        // Refused, and the count stays at 3.
        send.SetAside(old.id, "refused: HTTP 400, field Time");
        Assert.DoesNotContain(send.Waiting(), w => w.row.id == old.id);
        Assert.Equal(["old"], send.Refused(1).Select(r => r.user));
        Assert.Equal(3, send.Count());
    }

    [Fact]
    public void Replace_swaps_one_difficulty_or_the_whole_table_in_one_go()
    {
        _store.CreateRanking("a1", "i", "c", 1, 1, 1);
        _store.CreateRanking("a2", "i", "c", 1, 1, 2);
        // With everything false the difficulty limits the swap: a2 goes and a1, of difficulty 1,
        // stays.
        _store.Replace(2, [new Ranking { user = "b2", Score = 2, Time = 2, Dificulty = 2 }], everything: false);
        Assert.Equal(["a1", "b2"], _store.GetRanking().OrderBy(r => r.Dificulty).Select(r => r.user));
        // With everything true the rows of other difficulties go too, so b2 disappears although
        // the call names difficulty 1.
        _store.Replace(1, [new Ranking { user = "c1", Score = 3, Time = 3, Dificulty = 1 }], everything: true);
        Assert.Equal(["c1"], _store.GetRanking().Select(r => r.user));
    }
}
