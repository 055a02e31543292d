namespace Vantorel.Game.Scripts.Model;

/// <summary>Which rows of a ranking list are the player's, which a list shows, and at which places.</summary>
public static class RankingRows
{
    /// <summary>
    /// The player's best row in a reply to the own-rows query, with its place: the one the service gives, or,
    /// from a peer that ignores the names and answers every row, the row's place among them.
    /// </summary>
    public static (Ranking row, int place)? OwnBest(LeaderboardReply reply, (string user, string institute, string country) me)
    {
        if (!reply.Readable) return null;
        for (int i = 0; i < reply.Rows.Count; i++)
        {
            if (!Mine(reply.Rows[i], me)) continue;
            if (reply.Places[i] is int place) return (reply.Rows[i], place);
            // Without a place, a reply holding others' rows holds every row: the place is counted there.
            return reply.Rows.Any(x => !Mine(x, me)) ? (reply.Rows[i], i + 1) : null;
        }
        return null;
    }

    /// <summary>A row is the player's when its name, institute and country are theirs, exactly.</summary>
    public static bool Mine(Ranking row, (string user, string institute, string country) me) =>
        string.Equals(row.user, me.user, StringComparison.Ordinal)
        && string.Equals(row.institute, me.institute, StringComparison.Ordinal)
        && string.Equals(row.country, me.country, StringComparison.Ordinal);

    /// <summary>The rows a list shows, with their places: the top ten and the player's own rows.</summary>
    public static List<(int place, Ranking row)> Shown(List<Ranking> rows, (string, string, string) me)
    {
        var shown = new List<(int, Ranking)>();
        for (int p = 1; p <= rows.Count; p++)
            if (p <= 10 || Mine(rows[p - 1], me)) shown.Add((p, rows[p - 1]));
        return shown;
    }

    /// <summary>Every row with its place, in the order given (best first).</summary>
    public static List<(int place, Ranking row)> Places(List<Ranking> rows) => rows.Select((r, i) => (i + 1, r)).ToList();
}
