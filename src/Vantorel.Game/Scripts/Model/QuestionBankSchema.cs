namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// The tables of a question bank, as the queries and records need them. The content command writes the
/// shipped banks with this layout; fixtures, benchmarks and the empty stand-in bank use it from here.
/// </summary>
public static class QuestionBankSchema
{
    public const string Tables =
        "CREATE TABLE grupos (id INTEGER PRIMARY KEY NOT NULL, nome TEXT NOT NULL);" +
        "CREATE TABLE niveis (id INTEGER PRIMARY KEY NOT NULL, nome TEXT NOT NULL);" +
        "CREATE TABLE perguntas (id INTEGER PRIMARY KEY NOT NULL, enunciado TEXT, img_url TEXT, nivel_id INTEGER, grupo_id INTEGER, " +
        "enunciado_a TEXT, imagem_a TEXT, enunciado_b TEXT, imagem_b TEXT, enunciado_c TEXT, imagem_c TEXT, " +
        "enunciado_d TEXT, imagem_d TEXT, enunciado_e TEXT, imagem_e TEXT, correta TEXT, dica TEXT, comentario TEXT);";

    /// <summary>The level query filters by level and group; without this index it scans the whole table.</summary>
    public const string Index = "CREATE INDEX perguntas_nivel_grupo ON perguntas (nivel_id, grupo_id);";

    public const string All = Tables + Index;
}
