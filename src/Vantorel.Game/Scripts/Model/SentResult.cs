namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// A won result on its way to the leaderboard, with the key that makes its upload safe to repeat: a service
/// that has taken it once answers a repeat with the first answer instead of storing it again.
/// </summary>
public sealed record SentResult(string key, string? user, string? institute, string? country, int Score, int Time, int Dificulty)
{
    public static string NewKey() => Guid.NewGuid().ToString("N");

    public Ranking ToRanking(int id = 0) =>
        new() { id = id, user = user, institute = institute, country = country, Score = Score, Time = Time, Dificulty = Dificulty };

    public bool SameAs(Ranking r) =>
        r.user == user && r.institute == institute && r.country == country && r.Score == Score && r.Time == Time && r.Dificulty == Dificulty;
}
