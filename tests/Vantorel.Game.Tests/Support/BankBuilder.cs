using Dapper;
using Microsoft.Data.Sqlite;

namespace Vantorel.Game.Tests.Support;

/// <summary>Writes small question banks with the real schema, whose right answers read "RIGHT &lt;id&gt;".</summary>
public sealed class BankBuilder
{
    public sealed record Q(int id, int level, int group, string correta = "a", string? img = null, string[]? pictures = null, string? statement = null);

    public List<(int id, string nome)> levels { get; } = [(1, "Beginner"), (2, "Intermediate"), (3, "Advanced")];
    public List<(int id, string nome)> groups { get; } = [(1, "Science"), (2, "History"), (3, "Sport")];
    public List<Q> questions { get; } = new();

    /// <summary>n questions per level in every group, ids from group*1000 + level*100.</summary>
    public BankBuilder Fill(int perLevel)
    {
        foreach (var (g, _) in groups)
            foreach (var (l, _) in levels)
                for (int k = 1; k <= perLevel; k++)
                    questions.Add(new Q(g * 1000 + l * 100 + k, l, g, "abcd"[(g + l + k) % 4].ToString()));
        return this;
    }

    public static string RightText(int id) => $"RIGHT {id}";

    public void Write(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        c.Execute(Scripts.Model.QuestionBankSchema.All);
        foreach (var (id, nome) in levels) c.Execute("INSERT INTO niveis VALUES (@id, @nome)", new { id, nome });
        foreach (var (id, nome) in groups) c.Execute("INSERT INTO grupos VALUES (@id, @nome)", new { id, nome });
        foreach (var q in questions)
        {
            string Answer(int k)
            {
                if (q.pictures is not null && q.pictures[k] is not null) return "";
                bool right = q.correta.Length == 1 && q.correta[0] - 'a' == k;
                return right ? RightText(q.id) : $"wrong {(char)('a' + k)} {q.id}";
            }
            string Pic(int k) => q.pictures?[k] ?? "";
            c.Execute("INSERT INTO perguntas VALUES (@id, @e, @img, @l, @g, @a, @ia, @b, @ib, @c, @ic, @d, @id2, '', '', @correta, 'hint', 'comment')",
                new
                {
                    q.id, e = q.statement ?? $"Question {q.id} of level {q.level}?", img = q.img ?? "", l = q.level, g = q.group,
                    a = Answer(0), ia = Pic(0), b = Answer(1), ib = Pic(1), c = Answer(2), ic = Pic(2), d = Answer(3), id2 = Pic(3), q.correta,
                });
        }
    }
}
