using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>One quiz result: a row of the table Ranking of the send and get stores, column for property.</summary>
public class Ranking
{
    public const string LineKey = "bit_ranking";

    public int id { get; set; }
    public string? user { get; set; }
    public string? institute { get; set; }
    public string? country { get; set; }
    public int Score { get; set; }
    /// <summary>Playing time in hundredths of a second.</summary>
    public int Time { get; set; }
    /// <summary>1 beginner, 2 intermediary, 3 advanced.</summary>
    public int Dificulty { get; set; }

    /// <summary>The line of the ranking lists in the default words ("bit_ranking" holds each language's).</summary>
    public const string DefaultLine = "{0} {1} {2} {3} {4:0}:{5:00}.{6:00}";

    public override string ToString() => ToString(DefaultLine);

    /// <summary>The line with the player's texts escaped, for labels that render markup, in the words given.</summary>
    public string ToRichText(string? line) => ToString(line ?? DefaultLine, escape: true);

    /// <summary>The record through a composite format: {0} user, {1} Score, {2} institute, {3} country, {4}-{6} the time split.</summary>
    public string ToString(string format, bool escape = false)
    {
        var (minutes, seconds, hundredths) = Split(Time);
        return Format.Composite(format, Text(user, escape), Score, Text(institute, escape), Text(country, escape), minutes, seconds, hundredths);
    }

    /// <summary>
    /// A time in hundredths of a second as minutes (a floating-point number without fraction), seconds within
    /// the minute and hundredths within the second; 12345 is 2, 3 and 45.
    /// </summary>
    public static (double minutes, int seconds, int hundredths) Split(int time) =>
        ((double)(time / 6000), (time % 6000 - time % 100) / 100, time % 100);

    private static string Text(string? value, bool escape) => escape ? RichText.Escape(value) : value ?? "";
}
