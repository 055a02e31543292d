/*
 * Collects levels, groups and questions in memory, then writes them to a new SQLite file that the
 * game can open as its bank. Tests either call Fill for a regular set or add their own Q records,
 * and Write turns each record into a row. Answer texts are derived from the question id and the
 * right letter, so a test can recognise the right answer through RightText.
 */
using Dapper;
using Microsoft.Data.Sqlite;

namespace Vantorel.Game.Tests.Support;

/// <summary>Writes small question banks with the real schema, whose right answers read "RIGHT &lt;id&gt;".</summary>
public sealed class BankBuilder
{
    /// <summary>
    /// Pictures, when given, needs four entries, as Write reads positions 0 to 3; a null entry
    /// leaves that answer as text.
    /// </summary>
    public sealed record Q(int Id, int Level, int Group, string Correta = "a", string? Img = null, string[]? Pictures = null, string? Statement = null);

    public List<(int id, string nome)> Levels { get; } = [(1, "Beginner"), (2, "Intermediate"), (3, "Advanced")];
    public List<(int id, string nome)> Groups { get; } = [(1, "Science"), (2, "History"), (3, "Sport")];
    public List<Q> Questions { get; } = new();

    /// <summary>n questions per level in every group, ids from group*1000 + level*100.</summary>
    public BankBuilder Fill(int perLevel)
    {
        // Group 2, level 3, k 5 gives id 2305 and letter "abcd"[10 % 4], which is c. With the
        // default levels and groups, ids stay distinct up to 100 questions per level.
        foreach (var (g, _) in Groups)
            foreach (var (l, _) in Levels)
                for (int k = 1; k <= perLevel; k++)
                    Questions.Add(new Q(g * 1000 + l * 100 + k, l, g, "abcd"[(g + l + k) % 4].ToString()));
        return this;
    }

    public static string RightText(int id) => $"RIGHT {id}";

    public void Write(string path)
    {
        // TestGame.Create copies the shipped banks first, so the name may be taken, and the rows
        // must go into an empty schema.
        if (File.Exists(path)) File.Delete(path);
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        c.Execute(Scripts.Model.QuestionBankSchema.All);
        foreach (var (id, nome) in Levels) c.Execute("INSERT INTO niveis VALUES (@id, @nome)", new { id, nome });
        foreach (var (id, nome) in Groups) c.Execute("INSERT INTO grupos VALUES (@id, @nome)", new { id, nome });
        foreach (var q in Questions)
        {
            // Correta "b" makes k 1 the right text. An empty, longer or upper-case Correta matches
            // no position, so all the texts read "wrong".
            string Answer(int k)
            {
                if (q.Pictures is not null && q.Pictures[k] is not null) return "";
                bool right = q.Correta.Length == 1 && q.Correta[0] - 'a' == k;
                return right ? RightText(q.Id) : $"wrong {(char)('a' + k)} {q.Id}";
            }
            string Pic(int k) => q.Pictures?[k] ?? "";
            c.Execute("INSERT INTO perguntas VALUES (@id, @e, @img, @l, @g, @a, @ia, @b, @ib, @c, @ic, @d, @id2, '', '', @correta, 'hint', 'comment')",
                new
                {
                    id = q.Id, e = q.Statement ?? $"Question {q.Id} of level {q.Level}?", img = q.Img ?? "", l = q.Level, g = q.Group,
                    a = Answer(0), ia = Pic(0), b = Answer(1), ib = Pic(1), c = Answer(2), ic = Pic(2), d = Answer(3), id2 = Pic(3), correta = q.Correta,
                });
        }
    }
}
