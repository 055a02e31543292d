/*
 * Takes question packs the whole way: a GIFT or CSV file is written, PackImporter stores it in the
 * data directory, and opening DataServiceCard joins the stored packs into the working copy of the
 * bank, from which quiz, training and review draw. The order matters: a pack must be imported
 * before the bank is opened or the scene booted, which is why many tests create the game with
 * boot: false. Pack groups count from 100000, above the ids of the shipped bank, whose packaged
 * file stays unchanged. Each test has a game and folder of its own.
 */
using System.Security.Cryptography;
using Dapper;
using Microsoft.Data.Sqlite;
using Vantorel.Engine;
using Vantorel.Engine.Scenarios;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Scripts.Packs;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>Packs in the data directory: imported, drawn with the bank's own queries, played, removed, exported.</summary>
public class PackTests
{
    /// <summary>
    /// Puts the file into the "files" folder under the game's root and returns its full path.
    /// Picture paths in a CSV are resolved from there, so pictures belong in the same folder.
    /// </summary>
    private static string Write(TestGame g, string name, string text)
    {
        var path = Path.Combine(g.Root, "files", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Builds GIFT text with the right answer first. Gift(1, answers: 3) gives "::1:: Pack question
    /// 1? {=right 1 #why 1 ~wrong 1 ~wrong 2}" and a blank line that ends the question. It names no
    /// category and no level, so the group takes the file's name and the level falls to the import
    /// option or to 1.
    /// </summary>
    private static string Gift(int count, string right = "right", int answers = 4) => string.Concat(Enumerable.Range(1, count).Select(k =>
        $"::{k}:: Pack question {k}? {{={right} {k} #why {k}" + string.Concat(Enumerable.Range(1, answers - 1).Select(w => $" ~wrong {w}")) + "}\n\n"));

    /// <summary>
    /// Imports into the EN packs. A group or level left null leaves the choice to the file and the
    /// defaults; prepare gets the importer's connection before the questions are written, so a test
    /// can set limits on it.
    /// </summary>
    private static ImportResult Import(TestGame g, string path, string? group = null, int? level = null, Action<SqliteConnection>? prepare = null) =>
        PackImporter.Import(path, g.Host.Services.Files, new ImportOptions("EN", group, level), prepare);

    /// <summary>
    /// Covers the whole file, so that a change of a single byte shows.
    /// </summary>
    private static string Hash(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));

    [Fact]
    public void A_pack_is_a_group_of_its_own_that_the_level_query_draws_from_alone()
    {
        using var g = TestGame.Create(boot: false);
        var shipped = Path.Combine(g.Assets, TestGame.Bank);
        var before = Hash(shipped);
        var result = Import(g, Write(g, "chapter.gift", Gift(20)));
        // The group is called "chapter" after the file, without its extension.
        Assert.Equal([(PackIds.FirstGroup, "chapter", 20)], result.Groups);

        g.Prefs.SetString(PrefKeys.Grupos, "{\"Grupos\":[100000]}");
        using var bank = new DataServiceCard(TestGame.Bank, g.Host.Services);
        Assert.Contains(bank.GetGroups(), x => x.id == PackIds.FirstGroup && x.nome == "chapter");
        Assert.Equal(["Science", "History", "Sport", "chapter"], bank.GetGroups().Select(x => x.nome));
        // With a level given, one random card is drawn. The pack's questions are all on level 1,
        // so this draw finds one and the draw on level 2 below finds none.
        var drawn = bank.GetCards(1).Single();
        Assert.True(drawn.id >= PackIds.FirstQuestion);
        Assert.Equal(PackIds.FirstGroup, drawn.grupo_id);
        // The query names a single table, so the pack's questions must be rows of perguntas itself
        // for the draw to find them.
        Assert.Contains(g.Log.Lines, l => l.Text == "SELECT * FROM 'perguntas' WHERE nivel_id = 1 AND (grupo_id = 100000) ORDER BY RANDOM() LIMIT 1;");
        // Without a level, GetCards returns all cards of the selected groups, here the 20 of the
        // pack.
        Assert.Equal(20, bank.GetCards().Count());
        Assert.Empty(bank.GetCards(2));

        // Shipped groups are drawn as before, and the packaged bank is never written.
        g.Prefs.SetString(PrefKeys.Grupos, "{\"Grupos\":[1]}");
        Assert.All(bank.GetCards(), c => Assert.Equal(1, c.grupo_id));
        Assert.Equal(before, Hash(shipped));
        Assert.True(File.Exists(PackStore.PathFor(g.Data, "EN")));
    }

    [Fact]
    public void The_draw_searches_one_indexed_table_with_the_packs_in_it()
    {
        using var g = TestGame.Create(boot: false);
        Import(g, Write(g, "big.gift", Gift(300)));
        // Opening the bank makes the working copy and joins the packs into it. It is disposed at
        // once, so that the plain connection below reads a finished file.
        using (new DataServiceCard(TestGame.Bank, g.Host.Services)) { }
        using var bank = new SqliteConnection($"Data Source={Path.Combine(g.Data, TestGame.Bank)};Pooling=False");
        bank.Open();
        // SQLite answers with the columns id, parent, notused and detail; the fourth holds the
        // readable plan.
        var plan = string.Join("\n", bank.Query<(long, long, long, string)>(
            "EXPLAIN QUERY PLAN SELECT * FROM 'perguntas' WHERE nivel_id = 1 AND (grupo_id = 100000 OR grupo_id = 2) ORDER BY RANDOM() LIMIT 1;").Select(r => r.Item4));
        // Both columns must be used by the index search. With nivel_id alone, a draw would read
        // every question of the level, packs included, and slow down as packs grow.
        Assert.Contains("SEARCH perguntas USING INDEX perguntas_nivel_grupo (nivel_id=? AND grupo_id=?)", plan);
        Assert.DoesNotContain("SCAN", plan.Replace("USE TEMP B-TREE FOR ORDER BY", "", StringComparison.Ordinal));
        Assert.Equal(300, bank.ExecuteScalar<long>("SELECT count(*) FROM perguntas WHERE grupo_id = 100000"));
    }

    [Fact]
    public void The_working_copy_follows_the_packs_through_imports_removals_and_a_fresh_copy()
    {
        using var g = TestGame.Create(boot: false);
        // Opens the bank anew at each call, because the packs are compared and joined on opening;
        // a bank kept open would not show a later import.
        int Count()
        {
            using var bank = new DataServiceCard(TestGame.Bank, g.Host.Services);
            return bank.GetCards().Count();
        }
        // No group is selected, which counts as all of them: the 72 questions of the test bank.
        Assert.Equal(72, Count());
        var a = Import(g, Write(g, "a.gift", Gift(5))).Groups[0].id;
        Import(g, Write(g, "b.gift", Gift(7)));
        Assert.Equal(72 + 12, Count());
        // The store is closed before the next count. The removal takes away the 5 questions of a,
        // so 84 falls to 79.
        using (var store = PackStore.Open(g.Data, "EN")) store.Remove(a);
        Assert.Equal(72 + 7, Count());
        // The back button's deletion of the working copy: the fresh copy takes the packs again.
        File.Delete(Path.Combine(g.Data, TestGame.Bank));
        Assert.Equal(72 + 7, Count());
        // Packs deleted by hand leave the bank with its own questions.
        Directory.Delete(Path.Combine(g.Data, PackStore.Folder), recursive: true);
        Assert.Equal(72, Count());
        // A copy that holds the packs' present state is not written again.
        int Joins() => g.Log.Lines.Count(l => l.Text.StartsWith("Question packs of EN joined", StringComparison.Ordinal));
        Import(g, Write(g, "c.gift", Gift(2)));
        int before = Joins();
        Assert.Equal(74, Count());
        Assert.Equal(74, Count());
        // Of the two counts since the import, only the first had to join the packs; the second
        // found the copy up to date.
        Assert.Equal(before + 1, Joins());
    }

    [Fact]
    public void Levels_come_from_the_file_then_the_option_then_one()
    {
        using var g = TestGame.Create(boot: false);
        // Q1 keeps the level 3 from its cell. Q2 has an empty cell and no option to fall back on,
        // so it gets 1; Q3 in the next file has an empty cell too and takes the option's 2.
        Import(g, Write(g, "levels.csv", "question,a,b,right,level\nQ1,a,b,a,3\nQ2,a,b,a,\n"));
        Import(g, Write(g, "levels2.csv", "question,a,b,right,level\nQ3,a,b,a,\n"), level: 2);
        using var store = PackStore.Open(g.Data, "EN");
        var packs = store.List();
        // One string for each pack, with the levels in the order of its questions.
        Assert.Equal(["3 1", "2"], packs.Select(p => string.Join(" ", store.Questions(p.Id).Select(q => q.nivel_id))));
    }

    [Fact]
    public void Names_and_ids_never_collide_with_the_shipped_ones_or_with_each_other()
    {
        using var g = TestGame.Create(boot: false);
        // The file name would make a group "Science", a name the shipped bank already has.
        var file = Write(g, "Science.gift", Gift(2));
        var first = Import(g, file);
        var second = Import(g, file);
        var third = Import(g, Write(g, "other.gift", "$CATEGORY: Chapter\n\n" + Gift(1)), group: "science");
        // The lowest free number is added to a taken name, and case is ignored: "science" counts
        // as the same name and becomes 4 after Science, (2) and (3). The third name also shows
        // that the group option goes before the file's own category "Chapter".
        Assert.Equal(["Science (2)", "Science (3)", "science (4)"], first.Groups.Concat(second.Groups).Concat(third.Groups).Select(x => x.name));
        using (var store = PackStore.Open(g.Data, "EN"))
        {
            Assert.True(store.Remove(second.Groups[0].id));
            // Group 1 is a shipped group, not a pack, so the store refuses it and returns false.
            Assert.False(store.Remove(1));
        }
        // The first three packs took 100000 to 100002. Although 100001 was removed, this one gets
        // 100003, so a selection stored for the old pack cannot come to mean a new one.
        var fourth = Import(g, file);
        // A removed pack's ids are not handed out again.
        Assert.Equal(PackIds.FirstGroup + 3, fourth.Groups[0].id);
        using var bank = new DataServiceCard(TestGame.Bank, g.Host.Services);
        var ids = bank.GetCards().Select(c => c.id).ToList();
        // The working copy holds shipped and pack questions in one table, so their ids must differ
        // across both.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Two questions of the first pack, one of the third and two of the fourth; the second
        // pack's are gone.
        Assert.Equal(2 + 1 + 2, ids.Count(i => i >= PackIds.FirstQuestion));
        Assert.Equal(72, ids.Count(i => i < PackIds.FirstQuestion));
    }

    [Fact]
    public void A_full_disk_during_an_import_leaves_the_packs_as_they_were()
    {
        using var g = TestGame.Create(boot: false);
        Import(g, Write(g, "small.gift", Gift(3)));
        var packsFile = PackStore.PathFor(g.Data, "EN");
        var before = Hash(packsFile);
        var big = Write(g, "big.gift", Gift(3000));
        // The store may not grow past a few pages: SQLite reports the disk full half way through the import.
        var e = Assert.Throws<SqliteException>(() => Import(g, big, prepare: c =>
        {
            // The cap is set from the present size, so the import can begin to write but 3000
            // questions do not fit into eight more pages.
            long pages = c.ExecuteScalar<long>("PRAGMA page_count");
            c.Execute($"PRAGMA max_page_count = {pages + 8}");
        }));
        Assert.Equal(13, e.SqliteErrorCode); // SQLITE_FULL
        // Equal hashes mean that the rollback left the file as it was to the byte, not merely with
        // the same packs listed.
        Assert.Equal(before, Hash(packsFile));
        using var store = PackStore.Open(g.Data, "EN");
        Assert.Equal(["small 3"], store.List().Select(p => $"{p.Name} {p.Questions}"));
        // No scratch or picture folder may stay behind beside the packs file either.
        Assert.Empty(Directory.GetDirectories(store.Directory));
        Assert.Equal(3, store.Questions(PackIds.FirstGroup).Count);
    }

    [Fact]
    public void What_an_interrupted_import_left_behind_is_swept_and_the_packs_stay()
    {
        using var g = TestGame.Create(boot: false);
        var pic = Path.Combine(g.Root, "files", "p.png");
        // The picture gives pack 100000 a folder of its own, which the sweep must tell apart from
        // the leftovers below.
        Write(g, "p.csv", "question,a,b,right,picture\nQ,a,b,a,p.png\n");
        File.WriteAllBytes(pic, Png.Encode(2, 2, new byte[16]));
        Import(g, Path.Combine(g.Root, "files", "p.csv"));
        var dir = PackStore.DirectoryFor(g.Data, "EN");
        // Two hours is old enough to count as left behind; age is what separates a leftover from
        // an import still at work.
        var stale = DateTime.UtcNow.AddHours(-2);
        // Two kinds of leftover: a scratch folder that was never finished, and a numbered folder
        // for which the store has no pack.
        foreach (var left in new[] { Path.Combine(dir, ".import-0123"), Path.Combine(dir, "100007") })
        {
            Directory.CreateDirectory(Path.Combine(left, "x"));
            // Set after the inner folder is made, since adding an entry renews the folder's own
            // write time.
            Directory.SetLastWriteTimeUtc(left, stale);
        }
        // A scratch folder of an import still running elsewhere is young, and stays.
        Directory.CreateDirectory(Path.Combine(dir, ".import-4567"));
        // Opening the store does the sweep; no other call is needed.
        using var store = PackStore.Open(g.Data, "EN");
        Assert.Equal([".import-4567", "100000"], Directory.GetDirectories(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Pictures_stay_inside_the_files_folder_are_bounded_and_a_bad_one_drops_only_the_picture()
    {
        using var g = TestGame.Create(boot: false);
        var files = Path.Combine(g.Root, "files");
        Directory.CreateDirectory(Path.Combine(files, "pics"));
        // Three by two pixels at four bytes each make the 24 bytes. The odd sizes of this picture
        // and the next let the end of the test tell them apart.
        File.WriteAllBytes(Path.Combine(files, "pics", "good.png"), Png.Encode(3, 2, Enumerable.Repeat((byte)200, 24).ToArray()));
        var jpeg = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(Enumerable.Repeat((byte)90, 8 * 6 * 4).ToArray(), 8, 6, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, jpeg, 90);
        File.WriteAllBytes(Path.Combine(files, "photo.jpg"), jpeg.ToArray());
        // Starts with the correct PNG signature and then breaks off into nonsense, so it fails in
        // decoding; text.png below has no picture signature at all. Both are reported as
        // PictureBad.
        File.WriteAllBytes(Path.Combine(files, "bad.png"), [137, 80, 78, 71, 13, 10, 26, 10, 1, 2, 3, 4, 5]);
        File.WriteAllText(Path.Combine(files, "text.png"), "not a picture at all");
        // Only one pixel high: the width alone must be enough to refuse it.
        File.WriteAllBytes(Path.Combine(files, "wide.png"), Png.Encode(5000, 1, new byte[5000 * 4]));
        File.WriteAllBytes(Path.Combine(g.Root, "outside.png"), Png.Encode(2, 2, new byte[16]));
        // The link's own path lies inside the folder, but its target does not, so a check of the
        // path's text would let it through. The linked folder below tests the same for a directory
        // on the way. Making links needs the right to do so on the system that runs the test.
        File.CreateSymbolicLink(Path.Combine(files, "link.png"), Path.Combine(g.Root, "outside.png"));
        Directory.CreateSymbolicLink(Path.Combine(files, "linkdir"), g.Root);
        var csv = Write(g, "pics.csv", "question,a,b,right,picture\n" +
            "Good?,a,b,a,pics/good.png\nPhoto?,a,b,a,photo.jpg\nBad?,a,b,a,bad.png\nText?,a,b,a,text.png\nWide?,a,b,a,wide.png\n" +
            "Up?,a,b,a,../outside.png\nRooted?,a,b,a," + Path.Combine(g.Root, "outside.png") + "\nLink?,a,b,a,link.png\nLinkdir?,a,b,a,linkdir/outside.png\n" +
            "Missing?,a,b,a,none.png\nSneaky?,a,b,a,pics/../../outside.png\n");
        var result = Import(g, csv);
        // A refused picture is listed among the skipped entries, yet its question is still
        // imported, so all 11 rows count and no question does as skipped.
        Assert.Equal(11, result.Imported);
        Assert.Equal(0, result.SkippedQuestions);
        Assert.Equal("4:PictureBad 5:PictureBad 6:PictureLarge 7:PictureOutside 8:PictureOutside 9:PictureOutside 10:PictureOutside 11:PictureMissing 12:PictureOutside",
            string.Join(" ", result.Skipped.Select(s => $"{s.Line}:{s.Reason}")));

        g.Prefs.SetString(PrefKeys.Grupos, "{\"Grupos\":[100000]}");
        using var bank = new DataServiceCard(TestGame.Bank, g.Host.Services);
        // Ids are given in file order, so sorting by id puts the good picture first and the photo
        // second.
        var cards = bank.GetCards().OrderBy(c => c.id).ToList();
        var shown = cards.Select(c => QuestionView.Picture(g.Host.Services, c.img_url)).ToList();
        Assert.Equal((3, 2), (shown[0]!.Texture.Width, shown[0]!.Texture.Height));
        Assert.Equal((8, 6), (shown[1]!.Texture.Width, shown[1]!.Texture.Height));
        // The other nine questions were stored with an empty picture name, and an empty name shows
        // no picture.
        Assert.All(shown.Skip(2), s => Assert.Null(s));
        Assert.All(cards.Skip(2), c => Assert.Equal("", c.img_url));
        // Only names of the packs' own shape reach the packs' folder.
        Assert.Null(PackPictures.Load(g.Data, "pk-EN-100000-../../x"));
        Assert.Null(PackPictures.Load(g.Data, "pk-XX-100000-100000000"));
    }

    [Fact]
    public void Removing_a_pack_takes_its_questions_and_pictures_and_leaves_the_others()
    {
        using var g = TestGame.Create(boot: false);
        File.WriteAllBytes(Path.Combine(g.Root, "p.png"), Png.Encode(2, 2, new byte[16]));
        // The picture has to lie beside the CSV that names it, so it is moved into "files" before
        // the import.
        File.Move(Path.Combine(g.Root, "p.png"), Path.Combine(Directory.CreateDirectory(Path.Combine(g.Root, "files")).FullName, "p.png"));
        var a = Import(g, Write(g, "a.csv", "question,a,b,right,picture\nQ,a,b,a,p.png\n")).Groups[0].id;
        var b = Import(g, Write(g, "b.gift", Gift(4))).Groups[0].id;
        using (var store = PackStore.Open(g.Data, "EN"))
        {
            // A pack's pictures live in a folder named by its group id, and removing the pack
            // takes the folder along with the rows.
            Assert.True(Directory.Exists(Path.Combine(store.Directory, a.ToString())));
            Assert.True(store.Remove(a));
            Assert.False(Directory.Exists(Path.Combine(store.Directory, a.ToString())));
            Assert.Equal([b], store.List().Select(p => p.Id));
        }
        // An empty selection draws from all groups, so the count covers the whole bank: 72 shipped
        // questions and the 4 of pack b.
        g.Prefs.SetString(PrefKeys.Grupos, SelectedGroups.Empty);
        using var bank = new DataServiceCard(TestGame.Bank, g.Host.Services);
        Assert.Equal(72 + 4, bank.GetCards().Count());
    }

    [Fact]
    public void An_export_read_back_through_the_importer_gives_the_same_questions()
    {
        // Three questions for each of three levels in each of three groups, 27 in all, before the
        // two special ones are added.
        var bank = new BankBuilder().Fill(3);
        // Texts with every character GIFT escapes, a line break, and markup.
        bank.Questions.Add(new BankBuilder.Q(3901, 2, 3, "c", Statement: "Odd {signs} = ~ # : \\ and <b>tags</b>\nover two lines?"));
        // Picture answers cannot travel in GIFT.
        bank.Questions.Add(new BankBuilder.Q(3902, 1, 3, "a", Pictures: ["p1.png", "p2.png", "p3.png", "p4.png"]));
        using var g = TestGame.Create(bank, boot: false);
        var file = Path.Combine(g.Root, "bank.gift");
        // A null group exports all groups into one file.
        var outcome = PackExporter.Export(g.Host.Services.Files, "EN", null, file)!;
        // The 27 filled questions and the one with odd signs are written, which makes 28; the one
        // with picture answers is counted as left out.
        Assert.Equal((3 * 3 * 3 + 1, 1), (outcome.Written, outcome.LeftOut));
        var result = Import(g, file);
        Assert.Empty(result.Skipped);
        // The export carries the group names as categories. The shipped bank already uses them, so
        // each comes back with a number added.
        Assert.Equal(["Science (2)", "History (2)", "Sport (2)"], result.Groups.Select(x => x.name));

        // Compares the statement, the four answers, the text of the right one and the comment. Ids
        // are left out, since an imported question gets a new one.
        static IEnumerable<string> Texts(IEnumerable<Card> cards) => cards.Select(c =>
            $"{c.enunciado}|{c.enunciado_a}|{c.enunciado_b}|{c.enunciado_c}|{c.enunciado_d}|{c.GetEnunciado(c.RightPosition())}|{c.comentario}");
        // Reads the packaged bank and not the working copy, which would hold the imported packs as
        // well.
        using var shipped = new SqliteConnection($"Data Source={Path.Combine(g.Assets, TestGame.Bank)};Mode=ReadOnly;Pooling=False");
        using var store = PackStore.Open(g.Data, "EN");
        foreach (var (group, pack) in new[] { (1, result.Groups[0].id), (2, result.Groups[1].id), (3, result.Groups[2].id) })
        {
            // Sorted by id, because the comparison goes pair by pair and the pack keeps the order
            // of the file.
            var original = shipped.Query<Card>("SELECT * FROM perguntas WHERE grupo_id = @group AND id <> 3902 ORDER BY id", new { group });
            Assert.Equal(Texts(original), Texts(store.Questions(pack)));
        }

        // A pack exports on its own, by its name.
        var again = Path.Combine(g.Root, "pack.gift");
        // Nine filled questions of Sport and the odd one, 3901. The name is found although its
        // case differs.
        Assert.Equal(10, PackExporter.Export(g.Host.Services.Files, "EN", "sport (2)", again)!.Written);
        // An unknown group gives null instead of a result with nothing written.
        Assert.Null(PackExporter.Export(g.Host.Services.Files, "EN", "No such group", again));
    }

    [Fact]
    public void The_shipped_banks_stay_below_the_pack_ids()
    {
        // Checks the real bank of each language, not the test bank: one id at or above the first
        // pack id could collide with an imported one. The language code is the message, so a
        // failure names the bank.
        foreach (var code in Languages.Codes)
        {
            using var c = new SqliteConnection($"Data Source={Path.Combine(TestGame.ShippedAssets, PrefKeys.DatabaseFor(code))};Mode=ReadOnly;Pooling=False");
            c.Open();
            Assert.True(c.ExecuteScalar<long>("SELECT max(id) FROM perguntas") < PackIds.FirstQuestion, code);
            Assert.True(c.ExecuteScalar<long>("SELECT max(id) FROM grupos") < PackIds.FirstGroup, code);
        }
    }

    [Fact]
    public void A_damaged_packs_file_leaves_the_shipped_bank_playable()
    {
        using var g = TestGame.Create(boot: false);
        Directory.CreateDirectory(PackStore.DirectoryFor(g.Data, "EN"));
        File.WriteAllText(PackStore.PathFor(g.Data, "EN"), "this is not a database, just some text that is long enough to be read as a header");
        // Opening must not throw here. The damaged packs are logged as an error, and the three
        // shipped groups stay.
        using var bank = new DataServiceCard(TestGame.Bank, g.Host.Services);
        Assert.Equal(3, bank.GetGroups().Count());
        Assert.Contains(g.Log.Lines, l => l.IsError && l.Text.Contains("question packs of EN cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Boots straight into a quiz that has only this pack selected. The pack is imported between
    /// creating and booting, because the quiz draws from the bank as it starts; the selection can
    /// name group 100000 beforehand, as the first pack always gets that id. The caller disposes the
    /// game.
    /// </summary>
    private static TestGame QuizOnPack(string gift)
    {
        var g = TestGame.Create(prefs: p =>
        {
            p.SetInt(PrefKeys.Chances, 3);
            p.SetString(PrefKeys.Grupos, "{\"Grupos\":[100000]}");
        }, boot: false);
        Import(g, Write(g, "pack.gift", gift));
        g.Host.Runtime.Boot(g.Host.Runtime.Registry.IndexOf("Quiz"));
        g.Step();
        return g;
    }

    [Fact]
    public void Pack_texts_show_as_written_and_never_as_label_markup()
    {
        // The text has no [html] prefix, so tags and the entity are part of the question and must
        // reach the player letter by letter.
        using var g = QuizOnPack("Is <b>this</b> &amp; <size=90>big</size>? {=<b>yes</b> ~no}\n");
        var c = g.Get<Cards>();
        // Plain gives back what the player sees of the label's markup. If the tags had been taken
        // as markup, they would be missing here.
        Assert.Equal("Is <b>this</b> &amp; <size=90>big</size>?", RichText.Plain(c.parts.pergunta.Content));
        Assert.All(RichText.Parse(c.parts.pergunta.Content), r => Assert.False(r.Bold));
        // Looks through all places, so the test does not depend on where the right answer is put.
        Assert.Contains(c.parts.respostas, b => RichText.Plain(QuestionView.Label(b)!.Content) == "<b>yes</b>");
    }

    /// <summary>
    /// Each case gives the number of answers, the places hidden at the start, and the help count
    /// left after the half help, less 6.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(3, 1, 2)]
    public void Missing_answers_are_hidden_and_half_leaves_two(int answers, int hiddenAtStart, int helpAfterHalf)
    {
        using var g = QuizOnPack(Gift(16, answers: answers));
        var c = g.Get<Cards>();
        // Counts the places a player can still choose: their holder is active and they are not
        // struck out.
        int Shown() => c.parts.respostas.Count(b => QuestionView.Holder(b)!.ActiveSelf && !QuestionView.IsStruck(b));
        Assert.Equal(4 - hiddenAtStart, Shown());
        // The keys of the hidden places do nothing.
        foreach (var b in c.parts.respostas.Where(b => !QuestionView.Holder(b)!.ActiveSelf))
        {
            g.Key(b.Shortcut);
            Assert.False(c.sobreposition.GameObject.ActiveSelf || c.intermition.GameObject.ActiveSelf);
        }
        // With three answers one wrong answer is struck; with two there is nothing to strike,
        // since two must remain.
        c.HelpMetade();
        Assert.Equal(2, Shown());
        // The stored help count reads 9 with two answers and 8 with three, so a half that strikes
        // nothing costs nothing.
        Assert.Equal(helpAfterHalf, g.Prefs.GetInt(PrefKeys.Help) - 6);
        // Among the two left must be the right one, whose text begins with "right" in the
        // generated questions.
        Assert.Contains(c.parts.respostas, b => QuestionView.Holder(b)!.ActiveSelf && !QuestionView.IsStruck(b) && QuestionView.Label(b)!.Content.StartsWith("right", StringComparison.Ordinal));
    }

    [Fact]
    public void A_won_quiz_on_packs_alone_scores_nothing_for_the_rankings()
    {
        using var g = QuizOnPack(Gift(16));
        var c = g.Get<Cards>();
        // Calls the scoring directly instead of playing the quiz to its end.
        c.finalScore();
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.Score));
        // The selection is read again at each call, so changing it is enough. With the shipped
        // groups beside the pack the same quiz scores; the 100000 below is that score, not the
        // pack's group id.
        g.Prefs.SetString(PrefKeys.Grupos, "{\"Grupos\":[1,2,3,100000]}");
        c.finalScore();
        Assert.Equal(100000, g.Prefs.GetInt(PrefKeys.Score));
    }

    [Fact]
    public void The_chapter_scenario_imports_a_dropped_gift_file_and_wins_a_quiz_on_that_pack_alone()
    {
        // Simulated time: the import's work runs at once, as a scripted run's does.
        using var g = TestGame.Create(new BankBuilder().Fill(8), boot: false, work: new InlineWork());
        var folder = Path.Combine(AppContext.BaseDirectory, "Scenarios", "Packs");
        // The script marks the folder of its files with {here}, which differs from machine to
        // machine and is filled in before parsing.
        var text = File.ReadAllText(Path.Combine(folder, "pack-quiz.txt")).Replace("{here}", folder, StringComparison.Ordinal);
        var runner = new ScenarioRunner(g.Host, ScenarioParser.Parse(text));
        // The preferences at the head of the script must be stored before the boot, because the
        // first scenes already read them.
        runner.ApplyHeadPreferences();
        g.Host.Boot();
        var result = runner.Run();
        Assert.True(result.Passed, result.Message);
        Assert.All(g.Log.Lines.Where(l => l.Text.StartsWith("SELECT * FROM 'perguntas' WHERE nivel_id", StringComparison.Ordinal)),
            l => Assert.EndsWith("AND (grupo_id = 100000) ORDER BY RANDOM() LIMIT 1;", l.Text));
    }

    /// <summary>
    /// The three cases are a file chosen in the dialog, a dialog that was cancelled, and a system
    /// without one. In the last the summary is empty, so the wait for its start ends at once, and
    /// the picked file is never asked for.
    /// </summary>
    [Theory]
    [InlineData(true, "chapter", "16 questions imported into “Chapter 7”.")]
    [InlineData(true, "", "Choose the file in the dialog that opened, or drop it on the window.")]
    [InlineData(false, "chapter", "")]
    public void The_import_button_opens_the_systems_file_dialog_where_there_is_one(bool available, string pick, string summary)
    {
        using var g = TestGame.Create();
        g.Until(() => g.Scene == "Start");
        g.Runtime.LoadScene("Grupos");
        g.Until(() => g.Scene == "Grupos");
        // The test game's picker only records titles and answers with Next, so no real dialog
        // opens. It is set up before the click that uses it.
        var picker = (RecordingFilePicker)g.Host.Services.FilePicker;
        picker.Available = available;
        picker.Next = pick.Length == 0 ? "" : Path.Combine(AppContext.BaseDirectory, "Scenarios", "Packs", "chapter.gift");
        g.Step(2);
        string Summary() => RichText.Plain(g.Obj("packSummary").GetComponent<Text>()!.Content);
        g.Click("bImport");
        g.Step(2);
        Assert.True(g.Obj("packPanel").ActiveSelf);
        // One title is recorded for each dialog opened, and none may be asked for where the system
        // has no dialog. The panel shows in both cases.
        Assert.Equal(available ? 1 : 0, picker.Titles.Count);
        // The import runs off the frame thread; the screen keeps its frames meanwhile.
        g.UntilReal(() => Summary().StartsWith(summary, StringComparison.Ordinal), what: summary);
        // Without a dialog, or after a cancel, the typed path still imports.
        if (!available || pick.Length == 0)
        {
            g.Get<Options>().packPath!.Text = Path.Combine(AppContext.BaseDirectory, "Scenarios", "Packs", "chapter.gift");
            g.Click("bPackImport");
            g.UntilReal(() => Summary().StartsWith("16 questions imported", StringComparison.Ordinal), what: "the summary");
        }
        // The new group must appear in the list of the open screen without loading the scene
        // again.
        Assert.Contains(g.Get<Options>().tGrupos, t => t.GameObject.Name == "Chapter 7");
    }

    [Theory]
    [InlineData("Training")]
    [InlineData("TestCard")]
    public void A_pack_is_trained_and_reviewed_like_any_group_with_its_missing_answers_hidden(string screen)
    {
        // The selection names the pack before it exists; the import follows, and only then does
        // the game boot.
        using var g = TestGame.Create(prefs: p => p.SetString(PrefKeys.Grupos, "{\"Grupos\":[100000]}"), boot: false);
        Import(g, Write(g, "pack.gift", Gift(5, answers: 3)));
        g.Host.Boot();
        g.Until(() => g.Scene == "Start");
        g.Runtime.LoadScene(screen);
        g.Until(() => g.Scene == screen);
        g.Step(2);
        // Training and TestCard are separate types, so the question and answer parts are fetched
        // from whichever screen is open.
        var (pergunta, respostas) = screen == "Training"
            ? (g.Get<Training>().parts.pergunta, g.Get<Training>().parts.respostas)
            : (g.Get<TestCard>().parts.pergunta, g.Get<TestCard>().parts.respostas);
        Assert.Contains("Pack question", RichText.Plain(pergunta.Content));
        // The pack's questions have three answers, so the fourth place must be hidden.
        Assert.Equal(3, respostas.Count(b => b.GameObject.ActiveInHierarchy));
        Assert.Single(respostas, b => b.GameObject.ActiveInHierarchy && QuestionView.Label(b)!.Content.StartsWith("right", StringComparison.Ordinal));
    }

    [Fact]
    public void A_typed_path_and_enter_import_and_escape_closes_the_panel()
    {
        // The import runs at once instead of on another thread, so the script can check the
        // summary right after the Enter key.
        using var g = TestGame.Create(boot: false, work: new InlineWork());
        var file = Write(g, "typed.csv", "question;a;b;right\nTyped?;yes;no;a\n");
        // Escape must close only the panel: the group toggle "typed" is then in sight and the
        // scene is still "Grupos".
        var text = string.Join("\n", "pref-string Language EN", "scene Start", "click bPlay", "scene Grupos", "click bImport",
            "expect-shown packPanel", $"type packPath \"{file}\"", "key Enter",
            "expect-contains packSummary \"1 question imported into “typed”.\"", "key Escape", "expect-hidden packPanel",
            "expect-shown typed", "scene Grupos");
        var runner = new ScenarioRunner(g.Host, ScenarioParser.Parse(text));
        runner.ApplyHeadPreferences();
        g.Host.Boot();
        var result = runner.Run();
        Assert.True(result.Passed, result.Message);
    }

    [Fact]
    public async Task Cut_or_damaged_pictures_are_refused_or_decoded_and_never_hold_the_import()
    {
        // A repeating pattern of 16 by 12 pixels with four bytes each, so the files hold real
        // picture data to damage.
        var pixels = Enumerable.Range(0, 16 * 12 * 4).Select(i => (byte)(i * 7)).ToArray();
        var jpeg = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(pixels, 16, 12, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, jpeg, 90);
        // The fixed seed makes the same damaged pictures on each run, so that a failure can be
        // repeated.
        var random = new Random(5);
        foreach (var picture in new[] { jpeg.ToArray(), Png.Encode(16, 12, pixels) })
        {
            // The picture cut at each possible length, from no bytes up to one short of the whole.
            var damaged = Enumerable.Range(0, picture.Length).Select(n => picture[..n]).ToList();
            for (int k = 0; k < 300; k++)
            {
                var b = (byte[])picture.Clone();
                // Overwrites one to four bytes, by k % 4, on a copy, so the damage does not add up
                // from round to round.
                for (int f = 0; f <= k % 4; f++) b[random.Next(b.Length)] = (byte)random.Next(256);
                damaged.Add(b);
            }
            foreach (var bytes in damaged)
            {
                // Bounded in time, so a decoder that loops fails this test instead of hanging the run.
                var job = Task.Run(() => ImageDecoder.TryDecode(bytes, out _, out _));
                // Gives back whichever ends first. If that is the delay, the decoder has run for
                // 20 seconds and the next line fails.
                var first = await Task.WhenAny(job, Task.Delay(TimeSpan.FromSeconds(20)));
                Assert.True(first == job, $"a picture of {bytes.Length} bytes held the decoder");
                // A refusal comes back as null and is fine, and so is a picture that still
                // decodes, but then its buffer must hold four bytes for each pixel. An exception
                // in the decoder is thrown again by the await and fails the test.
                if (await job is ImageDecoder.Decoded d) Assert.Equal(d.Width * d.Height * 4, d.Rgba.Length);
            }
        }
    }

    /// <summary>A file that cannot be imported is named with what went wrong, in the player's language and its punctuation.</summary>
    [Theory]
    [InlineData("EN", "none.gift: there is no such file")]
    [InlineData("FR", "none.gift\u00a0: ce fichier n’existe pas")]
    public void A_missing_file_is_named_in_the_summary_in_the_player_s_language(string language, string line)
    {
        using var g = TestGame.Create(boot: false, work: new InlineWork());
        // This file is never written, so the import finds nothing at the typed path.
        var file = Path.Combine(g.Root, "files", "none.gift");
        // The language is set at the head of the script. The French line expects a no-break space
        // before the colon and a curved apostrophe, so the punctuation is checked as well as the
        // words.
        var text = string.Join("\n", $"pref-string Language {language}", "scene Start", "click bPlay", "scene Grupos", "click bImport",
            $"type packPath \"{file}\"", "key Enter", $"expect-text packSummary \"{line}\"");
        var runner = new ScenarioRunner(g.Host, ScenarioParser.Parse(text));
        runner.ApplyHeadPreferences();
        g.Host.Boot();
        var result = runner.Run();
        Assert.True(result.Passed, result.Message);
    }

    /// <summary>With more groups than the list shows, a pack just imported is scrolled into sight, ready to pick.</summary>
    [Fact]
    public void A_pack_imported_below_a_long_list_is_in_sight_when_the_panel_closes()
    {
        var bank = new BankBuilder();
        // Adds six groups to the three of the builder, enough to run past the list's visible part.
        // It has to happen before Fill, which gives the groups their questions.
        for (int id = 4; id <= 9; id++) bank.Groups.Add((id, "Group " + id));
        using var g = TestGame.Create(bank.Fill(2), boot: false, work: new InlineWork());
        var file = Write(g, "last.csv", "question;a;b;right\nLast?;yes;no;a\n");
        // MoreBelow is shown at first and hidden at the end, so the list has moved down to its
        // last entry. The click on "last" and the stored id 100000 prove that the new group can be
        // chosen there without scrolling by hand.
        var text = string.Join("\n", "pref-string Language EN", "pref-string Grupos {\"Grupos\":[]}", "scene Start", "click bPlay",
            "scene Grupos", "expect-shown MoreBelow", "click bImport", $"type packPath \"{file}\"", "key Enter",
            "expect-contains packSummary \"1 question imported into “last”.\"", "key Escape", "expect-hidden packPanel",
            "click last", "expect-pref Grupos {\"Grupos\":[100000]}", "expect-hidden MoreBelow");
        var runner = new ScenarioRunner(g.Host, ScenarioParser.Parse(text));
        runner.ApplyHeadPreferences();
        g.Host.Boot();
        var result = runner.Run();
        Assert.True(result.Passed, result.Message);
    }
}
