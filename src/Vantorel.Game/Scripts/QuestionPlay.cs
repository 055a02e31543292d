using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Game.Scripts;

/// <summary>
/// What the quiz, the training game and the card viewer do alike, written once: the bank they read, which
/// questions can be played, marking a pressed answer with its sound, the enlarged picture and the stop.
/// Each game keeps its own rules (the clock and lifelines, the count, the review order) and calls these.
/// </summary>
public static class QuestionPlay
{
    /// <summary>The chosen language's bank, open for the screen's life (the game disposes of it when its screen goes).</summary>
    public static DataServiceCard OpenBank(Runtime runtime) =>
        new(runtime.Services.Prefs.GetString(PrefKeys.Database), runtime.Services);

    /// <summary>
    /// Whether a question can be played. One without a right answer among a to d cannot be judged: it is put
    /// aside with an error line, once per question when <paramref name="reported"/> is given.
    /// </summary>
    public static bool Playable(Card c, IDebugLog log, ISet<int>? reported = null)
    {
        if (c.RightPosition() >= 0) return true;
        if (reported is null || reported.Add(c.id))
            log.LogError($"Question {c.id} has no right answer among a to d (\"{c.correta}\"); skipped.");
        return false;
    }

    /// <summary>The playable question ids of the selection, by level: what a level's memory of asked questions is measured against.</summary>
    public static Dictionary<int, List<int>> PoolsByLevel(DataServiceCard cards) =>
        cards.GetCards().Where(c => c.RightPosition() >= 0)
            .GroupBy(c => c.nivel_id).ToDictionary(g => g.Key, g => g.Select(c => c.id).ToList());

    /// <summary>
    /// The remembered ids a draw over the whole selection leaves out: each level's, each measured against its
    /// own pool, so no level is ever left with nothing to draw.
    /// </summary>
    public static HashSet<int> LeftOut(AskedMemory memory, Dictionary<int, List<int>> pools, ICollection<int> thisGame)
    {
        var skip = new HashSet<int>();
        foreach (var pool in pools.Values) skip.UnionWith(memory.LeftOut(pool, thisGame));
        return skip;
    }

    /// <summary>The look of a verdict: the buttons' own colour, and the wrong and right marks.</summary>
    public readonly record struct Marks(Color Main, Color Red, Color Green);

    /// <summary>
    /// Marks the answer pressed at <paramref name="i"/>: green when right, else red with the right one shown
    /// green, and plays the matching sound when the sound is on. True when the answer was right.
    /// </summary>
    public static bool Mark(Runtime runtime, Card card, List<Button> respostas, int i, Marks marks,
        AudioSource? som, AudioClip? success, AudioClip? failure)
    {
        var chosen = respostas[i];
        bool picture = QuestionView.IsPictureAnswer(chosen);
        bool right = card.correta == ((char)('a' + i)).ToString();
        if (right) QuestionView.MarkRight(chosen, picture, marks.Main, marks.Green);
        else
        {
            int r = card.RightPosition();
            QuestionView.MarkWrong(chosen, r >= 0 ? respostas[r] : null, picture, marks.Main, marks.Red, marks.Green);
        }
        if (runtime.Services.Prefs.GetInt(PrefKeys.Som, PrefKeys.SomDefault) == 1) som?.PlayOneShot(right ? success : failure);
        return right;
    }

    /// <summary>
    /// The question's picture, enlarged on the third image of the zoom layer. <paramref name="showHolder"/>
    /// shows the image's holder as well, for a design that hides the holder rather than the image.
    /// </summary>
    public static void Zoom(Runtime runtime, GameObject zoomLayer, Card? card, bool showHolder)
    {
        var images = zoomLayer.GetComponentsInChildren<Image>();
        var pic = card is null ? null : QuestionView.Picture(runtime.Services, card.img_url);
        if (images.Count >= 3 && pic is not null)
        {
            var item = images[2];
            if (showHolder) item.GameObject.Parent?.SetActive(true);
            else item.GameObject.SetActive(true);
            item.Sprite = pic;
            item.PreserveAspect = true;
        }
        zoomLayer.SetActive(true);
    }

    /// <summary>The game is abandoned: no score and no time are kept, and the start screen opens.</summary>
    public static void Stop(Runtime runtime)
    {
        runtime.Services.Prefs.SetInt(PrefKeys.Score, 0);
        runtime.Services.Prefs.SetInt(PrefKeys.Time, 0);
        runtime.LoadScene(ScreenNames.Start);
    }
}
