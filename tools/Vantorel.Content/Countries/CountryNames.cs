/*
 * Holds the country names in memory and maps them to and from countries.json. CountryImporter
 * builds a CountryData and serializes it with the options declared here; Load reads that file back
 * with the same ones. FlagQuestions then picks a country by lower-case code and asks it for a name
 * by language.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantorel.Content.Countries;

/// <summary>One country of content/data/countries.json: its ISO code and its name in each game language.</summary>
public sealed record Country(
    [property: JsonPropertyName("alpha_2")] string Alpha2,
    [property: JsonPropertyName("names")] IReadOnlyDictionary<string, string> Names)
{
    /// <summary>
    /// Derived from Alpha2 ("CI" gives "ci") to match the flag codes, and kept out of the JSON.
    /// </summary>
    [JsonIgnore] public string Code => Alpha2.ToLowerInvariant();
    public string Name(string language) => Names.TryGetValue(language, out var name) ? name
        : throw new ContentException($"content/data/countries.json has no {language} name for {Alpha2}");
}

/// <summary>
/// Records a replaced translation; the importer lists only those it actually applied.
/// </summary>
public sealed record CountryCorrection(
    [property: JsonPropertyName("alpha_2")] string Alpha2,
    [property: JsonPropertyName("language")] string Language,
    [property: JsonPropertyName("iso_codes")] string IsoCodes,
    [property: JsonPropertyName("shipped")] string Shipped);

public sealed record CountryData(
    [property: JsonPropertyName("source")] string Source,
    [property: JsonPropertyName("corrections")] IReadOnlyList<CountryCorrection> Corrections,
    [property: JsonPropertyName("countries")] IReadOnlyList<Country> Countries)
{
    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static CountryData Load(RepositoryLayout layout)
    {
        var file = layout.CountriesFile;
        if (!File.Exists(file))
            throw new ContentException($"{layout.Show(file)} is missing: run `dotnet run --project tools/Vantorel.Content -- import-countries`");
        try
        {
            // Null comes only from a literal JSON null; a zero-byte file throws JsonException
            // instead.
            return JsonSerializer.Deserialize<CountryData>(File.ReadAllText(file), Json)
                   ?? throw new ContentException($"{layout.Show(file)} is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{layout.Show(file)}: {e.Message}");
        }
    }

    /// <summary>
    /// The match is case-sensitive, so "fr" can be found but "FR" throws.
    /// </summary>
    public Country this[string code] =>
        Countries.FirstOrDefault(c => c.Code == code)
        ?? throw new ContentException($"content/data/countries.json has no country {code.ToUpperInvariant()}");
}
