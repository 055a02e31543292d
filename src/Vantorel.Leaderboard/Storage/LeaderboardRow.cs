using System.Text.Json.Serialization;

namespace Vantorel.Leaderboard.Storage;

/// <summary>One leaderboard row as the client reads it.</summary>
public sealed class LeaderboardRow
{
    /// <summary>The row's key in the table; never sent, but it breaks full ties and merges replies.</summary>
    [JsonIgnore]
    public long Id { get; set; }

    public string user { get; set; } = "";
    public string institute { get; set; } = "";
    public string country { get; set; } = "";
    public int Score { get; set; }
    public int Time { get; set; }
    public int Dificulty { get; set; }

    /// <summary>
    /// Place of the row among the rows the same query would list without its name filters; sent only
    /// for a query that asks after one player's rows.
    /// </summary>
    [JsonPropertyName("place"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? place { get; set; }
}
