using System.Text.Json;
using Vantorel.Content.Pictures;

namespace Vantorel.Content.Countries;

/// <summary>
/// Turns Debian's iso-codes data (the ISO 3166-1 list and its gettext translations) into
/// content/data/countries.json, for the countries whose flags the generator draws, and copies its licence
/// beside it. Only this command reads the system's files; the build reads the committed copy, so that every
/// machine builds the same banks.
/// </summary>
public static class CountryImporter
{
    public sealed record Sources(string IsoCodesJson, string LocaleDir, string Copyright)
    {
        /// <summary>Where Debian's iso-codes package installs them.</summary>
        public static Sources Debian { get; } = new(
            Path.Combine("/usr", "share", "iso-codes", "json", "iso_3166-1.json"),
            Path.Combine("/usr", "share", "locale"),
            Path.Combine("/usr", "share", "doc", "iso-codes", "copyright"));
    }

    /// <summary>Game language, gettext locale. Brazilian Portuguese, Spanish, French of France.</summary>
    private static readonly (string Language, string Locale)[] Locales =
        Vantorel.Game.Scripts.Localization.LanguageList.All.Where(l => l.Locale.Length > 0).Select(l => (l.Code, l.Locale)).ToArray();

    /// <summary>
    /// Plain misspellings in the translations, and names in another register than the bank's (the Portuguese
    /// texts are Brazilian), fixed here so that the game does not show them; each one is
    /// written into countries.json next to the value iso-codes has, and only applied while iso-codes still has
    /// exactly that value.
    /// </summary>
    private static readonly CountryCorrection[] Corrections =
    [
        new("CI", "SP", "Costa de Marfíl", "Costa de Marfil"),
        new("CZ", "PT", "Chéquia", "Tchéquia"),
    ];

    public static CountryData Import(Sources sources, RepositoryLayout layout)
    {
        foreach (var file in new[] { sources.IsoCodesJson, sources.Copyright })
            if (!File.Exists(file)) throw new ContentException($"{file} is missing; install Debian's iso-codes package");

        using var doc = JsonDocument.Parse(File.ReadAllText(sources.IsoCodesJson));
        var entries = doc.RootElement.GetProperty("3166-1").EnumerateArray()
            .ToDictionary(e => e.GetProperty("alpha_2").GetString()!.ToLowerInvariant());

        var catalogues = Locales.ToDictionary(l => l.Language, l =>
        {
            var mo = Path.Combine(sources.LocaleDir, l.Locale, "LC_MESSAGES", "iso_3166-1.mo");
            if (!File.Exists(mo)) throw new ContentException($"{mo} is missing; install Debian's iso-codes package");
            return MoCatalog.Read(File.ReadAllBytes(mo));
        });

        var applied = new List<CountryCorrection>();
        var countries = new List<Country>();
        foreach (var code in FlagDrawings.Codes.Order(StringComparer.Ordinal))
        {
            if (!entries.TryGetValue(code, out var entry)) throw new ContentException($"iso-codes has no country {code.ToUpperInvariant()}");
            var alpha2 = entry.GetProperty("alpha_2").GetString()!;
            // The short name people use ("Bolivia" rather than "Bolivia, Plurinational State of").
            var english = entry.TryGetProperty("common_name", out var common) ? common.GetString()! : entry.GetProperty("name").GetString()!;
            var names = new SortedDictionary<string, string>(StringComparer.Ordinal) { ["EN"] = english };
            foreach (var (language, locale) in Locales)
            {
                if (!catalogues[language].TryGetValue(english, out var translated) || translated.Length == 0)
                    throw new ContentException($"iso-codes has no {locale} name for \"{english}\"");
                var fix = Corrections.FirstOrDefault(c => c.Alpha2 == alpha2 && c.Language == language && c.IsoCodes == translated);
                if (fix is not null)
                {
                    translated = fix.Shipped;
                    applied.Add(fix);
                }
                names[language] = translated;
            }
            countries.Add(new Country(alpha2, names));
        }

        var data = new CountryData(
            "Debian iso-codes: ISO 3166-1 names (common_name where there is one) and their pt_BR, es and fr " +
            "translations; licence in LICENSE-iso-codes.txt",
            applied, countries);

        Directory.CreateDirectory(layout.DataDir);
        var json = JsonSerializer.Serialize(data, CountryData.Json).Replace("\r\n", "\n") + "\n";
        PictureGenerator.WriteIfChanged(layout.CountriesFile, System.Text.Encoding.UTF8.GetBytes(json));
        PictureGenerator.WriteIfChanged(Path.Combine(layout.DataDir, "LICENSE-iso-codes.txt"), File.ReadAllBytes(sources.Copyright));
        return data;
    }
}
