using System.Globalization;
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>
/// The rankings' lists as the player sees them: for each difficulty the top ten, the podium with its
/// pictures, and the player's best with its place. It writes into the widgets the screen design gives the
/// rankings behaviour; what to list, and when, stays with the behaviour.
/// </summary>
public sealed class RankingListView(Func<string, string?> lookup, List<Text> ranking, List<Text> podium, List<Text> personalBest,
    List<Sprite?> podiumImg, Func<string, string> localized, IDebugLog log)
{
    /// <summary>
    /// Fills list k from its rows (best first, with their places): ten lines, the podium, the player's best with
    /// its place. Answers the place of the row <paramref name="isSent"/> picks, if it is among them.
    /// </summary>
    public int? Fill(int k, List<(int place, Ranking row)> rows, (string user, string institute, string country) me, Func<Ranking, bool>? isSent)
    {
        int? sentAt = null;
        bool found = false;
        foreach (var (p, row) in rows)
        {
            bool mine = RankingRows.Mine(row, me);
            if (p <= 10 && k < ranking.Count) ranking[k].Content += Line(p, row);
            int at = 3 * k + p - 1;
            if (p <= 3 && at < podium.Count)
            {
                var label = podium[at];
                label.Content = PodiumText(row);
                if (!found && mine)
                {
                    var picture = p < podiumImg.Count ? podiumImg[p] : null;
                    var image = label.GameObject.Parent?.GetComponentInChildren<Image>();
                    if (image is not null)
                    {
                        // Without the picture the place still stands out, in the highlight colour.
                        if (picture is not null) image.Sprite = picture;
                        else image.Color = Highlight();
                    }
                    log.Log(picture?.Name ?? "");
                    label.Color = Highlight();
                }
                else label.Color = Color.White;
            }
            if (!found && mine && k < personalBest.Count)
            {
                var best = personalBest[k];
                if (PlaceLabel(best) is Text place)
                    place.Content = p.ToString(CultureInfo.InvariantCulture);
                best.Content = PodiumText(row);
                found = true;
            }
            if (sentAt is null && isSent?.Invoke(row) == true) sentAt = p;
        }
        return sentAt;
    }

    private string Line(int place, Ranking row) =>
        place.ToString(CultureInfo.InvariantCulture) + ": " + row.ToRichText(lookup(Ranking.LineKey)) + "\n";

    private string PodiumText(Ranking row)
    {
        var (minutes, seconds, hundredths) = Ranking.Split(row.Time);
        return Format.Composite(Rankings.PodiumFormat, RichText.Escape(row.user), row.Score, RichText.Escape(row.institute),
            RichText.Escape(row.country), minutes, seconds, hundredths, localized("label_score"));
    }

    private Color Highlight() => personalBest.Count > 0 ? personalBest[0].Color : Color.White;

    /// <summary>The nearest text label among the ancestors of a label.</summary>
    private static Text? PlaceLabel(Text label)
    {
        for (var o = label.GameObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<Text>() is Text t) return t;
        return null;
    }

    /// <summary>Shows a row as the player's best of list k, with its place, as the listing does.</summary>
    public void ShowBest(int k, Ranking row, int place)
    {
        if (k >= personalBest.Count) return;
        var best = personalBest[k];
        if (PlaceLabel(best) is Text label) label.Content = place.ToString(CultureInfo.InvariantCulture);
        best.Content = PodiumText(row);
    }
}
