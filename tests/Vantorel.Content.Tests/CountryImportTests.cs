/*
 * Tests the way from iso-codes data to the country names the content uses. Mo builds gettext
 * catalogues in memory, both to feed MoCatalog.Read directly and to serve as input files for a
 * full import. That import runs in a temporary folder laid out as a repository, and its result is
 * read back through CountryData.Load. The last test holds the committed country data to the list
 * of flags that can be drawn.
 */
using System.Buffers.Binary;
using System.Text;
using Vantorel.Content.Countries;
using Vantorel.Content.Pictures;

namespace Vantorel.Content.Tests;

public class CountryImportTests
{
    /// <summary>A .mo file as msgfmt lays it out: header, original table, translation table, strings.</summary>
    private static byte[] Mo(IReadOnlyList<(string Original, string Translation)> entries, bool bigEndian = false)
    {
        // The format keeps originals in byte order so that readers can search them by halves;
        // translations must follow in the same order, as row i of one table answers row i of the
        // other.
        var sorted = entries.OrderBy(e => e.Original, StringComparer.Ordinal).ToList();
        var strings = new MemoryStream();
        var table = new List<(int Length, int Offset)>();
        // The header takes 28 bytes and each entry 16, a row of 8 in each of two tables. One entry
        // therefore puts the first string at byte 44.
        var start = 28 + sorted.Count * 16;
        // All originals come first, then all translations, so the first half of the list becomes
        // the original table and the second half the translation table.
        foreach (var text in sorted.Select(e => e.Original).Concat(sorted.Select(e => e.Translation)))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            // The offset counts from the start of the file and must be noted before the string is
            // written. The length leaves out the closing zero byte.
            table.Add((bytes.Length, start + (int)strings.Length));
            strings.Write(bytes);
            strings.WriteByte(0);
        }
        var data = new byte[start + strings.Length];
        void Put(int offset, uint value)
        {
            if (bigEndian) BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(offset), value);
            else BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(offset), value);
        }
        // The magic number is written in the chosen byte order, which is how a reader can tell the
        // order of all the other words.
        Put(0, 0x950412de);
        Put(4, 0);
        Put(8, (uint)sorted.Count);
        Put(12, 28);
        // The translation table starts right after the original one: with five entries, the tables
        // begin at 28 and 68 and the strings at 108.
        Put(16, (uint)(28 + sorted.Count * 8));
        // The tables lie next to each other, so one loop over both halves fills them.
        for (var i = 0; i < table.Count; i++)
        {
            Put(28 + i * 8, (uint)table[i].Length);
            Put(28 + i * 8 + 4, (uint)table[i].Offset);
        }
        strings.ToArray().CopyTo(data, start);
        return data;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mo_catalogue_is_read_in_either_byte_order(bool bigEndian)
    {
        var catalogue = MoCatalog.Read(Mo(
        [
            ("", "Content-Type: text/plain; charset=UTF-8\n"),
            ("Japan", "Japão"),
            ("Côte d'Ivoire", "Costa do Marfim"),
            ("ctx\u0004Japan", "ignored"),
            ("one\0many", "um\0muitos"),
        ], bigEndian));

        Assert.Equal("Japão", catalogue["Japan"]);
        Assert.Equal("Costa do Marfim", catalogue["Côte d'Ivoire"]);
        // A plural entry holds its forms with zero bytes between them; it is kept under the
        // singular, with the first translation.
        Assert.Equal("um", catalogue["one"]);
        Assert.False(catalogue.ContainsKey(""));
        Assert.Equal(3, catalogue.Count);
    }

    [Fact]
    public void A_file_that_is_not_a_catalogue_is_refused()
    {
        // Forty zero bytes are long enough for a header but lack the magic number.
        Assert.Throws<InvalidDataException>(() => MoCatalog.Read(new byte[40]));
        // The whole file has 56 bytes. Cutting it at 40 keeps a good header but ends in the middle
        // of the translation table's only row, so the bounds must be checked as well.
        var truncated = Mo([("Japan", "Japon")])[..40];
        Assert.Throws<InvalidDataException>(() => MoCatalog.Read(truncated));
    }

    [Fact]
    public void Import_prefers_the_common_name_translates_it_and_keeps_only_drawable_flags()
    {
        using var temp = new TempDir();
        File.WriteAllText(temp[RepositoryLayout.SolutionFile], "<Solution />");
        var layout = RepositoryLayout.At(temp.Path);

        // Every drawable code must be in the list; give them all a plain name, and two the interesting cases.
        var entries = FlagDrawings.Codes.Select(c => c switch
        {
            "ci" => $$"""{"alpha_2": "CI", "name": "Côte d'Ivoire"}""",
            "cz" => $$"""{"alpha_2": "CZ", "name": "Czechia", "official_name": "Czech Republic", "common_name": "Czech Land"}""",
            _ => $$"""{"alpha_2": "{{c.ToUpperInvariant()}}", "name": "Name {{c}}"}""",
        }).Append("""{"alpha_2": "US", "name": "United States"}""");
        // The list includes US, which has no drawing and so must not come through the import.
        File.WriteAllText(temp["iso_3166-1.json"], "{\"3166-1\": [" + string.Join(",", entries) + "]}");
        File.WriteAllText(temp["copyright"], "iso-codes licence text");

        foreach (var (locale, tag) in new[] { ("pt_BR", "pt"), ("es", "es"), ("fr", "fr") })
        {
            // The Czech entry is keyed by its common name alone, so a lookup by "Czechia" or by
            // the official name would find no translation. The Spanish "Marfíl" is misspelt on
            // purpose.
            var names = FlagDrawings.Codes.Where(c => c is not "ci" and not "cz").Select(c => ($"Name {c}", $"{tag} {c}"))
                .Append(("Côte d'Ivoire", locale == "es" ? "Costa de Marfíl" : $"{tag} ci"))
                .Append(("Czech Land", $"{tag} cz"));
            Directory.CreateDirectory(temp[Path.Combine("locale", locale, "LC_MESSAGES")]);
            File.WriteAllBytes(temp[Path.Combine("locale", locale, "LC_MESSAGES", "iso_3166-1.mo")], Mo(names.ToList()));
        }

        CountryImporter.Import(new CountryImporter.Sources(temp["iso_3166-1.json"], temp["locale"], temp["copyright"]), layout);
        var data = CountryData.Load(layout);

        // The codes must come back sorted, and the exact match also proves that US was dropped.
        Assert.Equal(FlagDrawings.Codes.Order(StringComparer.Ordinal), data.Countries.Select(c => c.Code));
        Assert.Equal("Czech Land", data["cz"].Name("EN"));
        Assert.Equal("pt cz", data["cz"].Name("PT"));
        Assert.Equal("Costa de Marfil", data["ci"].Name("SP"));
        Assert.Equal("fr ci", data["ci"].Name("FR"));
        // The importer mends "Marfíl" to "Marfil" and records it; this must be the only
        // correction, so no other name was altered on the way.
        Assert.Equal([("CI", "SP")], data.Corrections.Select(c => (c.Alpha2, c.Language)));
        Assert.Equal("iso-codes licence text", File.ReadAllText(Path.Combine(layout.DataDir, "LICENSE-iso-codes.txt")));
    }

    [Fact]
    public void The_committed_country_data_names_every_drawable_flag_in_every_language()
    {
        var data = CountryData.Load(Repo.Layout);
        Assert.Equal(FlagDrawings.Codes.Order(StringComparer.Ordinal), data.Countries.Select(c => c.Code));
        // Both sides are sorted because only the set of languages matters, not the order of the
        // keys.
        Assert.All(data.Countries, c => Assert.Equal(RepositoryLayout.Languages.Order(StringComparer.Ordinal), c.Names.Keys.Order(StringComparer.Ordinal)));
        Assert.Equal("Japão", data["jp"].Name("PT"));
        Assert.Equal("Pays-Bas", data["nl"].Name("FR"));
    }
}
