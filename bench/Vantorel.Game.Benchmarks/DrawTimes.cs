/*
 * Boots the quiz once on a headless host and times Cards.CARD() on it again and again, returning
 * sorted milliseconds for P99 to index.
 */
using System.Diagnostics;
using Vantorel.Engine;
using Vantorel.Game;
using Vantorel.Game.Scripts;

/// <summary>How long one draw-and-present of a quiz question takes: 500 draws after 20 of warm-up, sorted.</summary>
internal static class DrawTimes
{
    public static List<double> OfQuiz(Services services)
    {
        using var host = new HeadlessHost(services, VantorelGame.CreateBuildList());
        host.Runtime.Boot(host.Runtime.Registry.IndexOf("Quiz"));
        host.RunFrame();
        var cards = host.Runtime.AllObjects().Select(o => o.GetComponent<Cards>()).First(c => c is not null)!;
        var times = new List<double>();
        for (int i = 0; i < 520; i++)
        {
            // Emptied outside the timed span, so each timed call starts from an empty order.
            cards.deck.Order.Clear();
            var sw = Stopwatch.StartNew();
            cards.CARD();
            sw.Stop();
            if (i >= 20) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times;
    }

    /// <summary>
    /// Needs an ascending list that isn't empty: 500 times give index 495, the 496th smallest.
    /// </summary>
    public static double P99(List<double> sorted) => sorted[(int)(sorted.Count * 0.99)];
}
