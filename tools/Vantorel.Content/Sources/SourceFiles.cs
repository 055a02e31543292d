/*
 * Gives the JSON deserialiser its target shapes for levels.json and for the group files: one root
 * type per kind of file, with the levels, or the group and its questions, nested inside.
 * SourceReader fills them, decides which nulls stop the run and which turn into defaults, and
 * copies the values into model objects, so no rule is enforced here.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantorel.Content.Sources;

// The shapes of the JSON sources (docs/content.md). Everything is nullable so that a missing field reaches the
// check as a readable problem instead of a deserialiser exception; unknown fields land in Extra, since a
// misspelt field name would otherwise silently lose its text.

internal sealed class LevelsFileDto
{
    [JsonPropertyName("levels")] public List<LevelDto>? Levels { get; set; }
    /// <summary>
    /// Stays null when the object has no unknown field, which is why NoteExtra accepts null.
    /// </summary>
    [JsonExtensionData] public Dictionary<string, JsonElement>? Extra { get; set; }
}

internal sealed class LevelDto
{
    /// <summary>
    /// Null means absent, which ReadLevels refuses; a written 0 is kept as an id.
    /// </summary>
    [JsonPropertyName("id")] public int? Id { get; set; }
    [JsonPropertyName("nome")] public string? Nome { get; set; }
    [JsonExtensionData] public Dictionary<string, JsonElement>? Extra { get; set; }
}

internal sealed class GroupFileDto
{
    [JsonPropertyName("group")] public GroupDto? Group { get; set; }
    [JsonPropertyName("questions")] public List<QuestionDto>? Questions { get; set; }
    [JsonExtensionData] public Dictionary<string, JsonElement>? Extra { get; set; }
}

internal sealed class GroupDto
{
    [JsonPropertyName("id")] public int? Id { get; set; }
    [JsonPropertyName("nome")] public string? Nome { get; set; }
    [JsonExtensionData] public Dictionary<string, JsonElement>? Extra { get; set; }
}

internal sealed class QuestionDto
{
    [JsonPropertyName("id")] public int? Id { get; set; }
    /// <summary>
    /// Absent becomes 0 in ReadGroup, so past that point it can't be told from a written 0.
    /// </summary>
    [JsonPropertyName("nivel_id")] public int? NivelId { get; set; }
    [JsonPropertyName("enunciado")] public string? Enunciado { get; set; }
    [JsonPropertyName("img_url")] public string? ImgUrl { get; set; }
    [JsonPropertyName("a")] public string? A { get; set; }
    [JsonPropertyName("b")] public string? B { get; set; }
    [JsonPropertyName("c")] public string? C { get; set; }
    [JsonPropertyName("d")] public string? D { get; set; }
    /// <summary>
    /// Pairs by letter with the answer text above; ReadGroup trims the picture name but leaves the
    /// text as written.
    /// </summary>
    [JsonPropertyName("imagem_a")] public string? ImagemA { get; set; }
    [JsonPropertyName("imagem_b")] public string? ImagemB { get; set; }
    [JsonPropertyName("imagem_c")] public string? ImagemC { get; set; }
    [JsonPropertyName("imagem_d")] public string? ImagemD { get; set; }
    [JsonPropertyName("correta")] public string? Correta { get; set; }
    [JsonPropertyName("dica")] public string? Dica { get; set; }
    [JsonPropertyName("comentario")] public string? Comentario { get; set; }
    [JsonExtensionData] public Dictionary<string, JsonElement>? Extra { get; set; }
}
