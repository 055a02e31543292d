using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>The memory of asked questions: no repeats across games until a level's pool is used up, and a file that stays whole.</summary>
public class AskedMemoryTests
{
    // One group, ten questions at the first level: a quiz of four questions leaves six unasked.
    private static BankBuilder SmallBank()
    {
        var b = new BankBuilder();
        b.Groups.RemoveRange(1, 2);
        for (int k = 1; k <= 10; k++) b.Questions.Add(new BankBuilder.Q(100 + k, 1, 1));
        for (int k = 1; k <= 3; k++) b.Questions.Add(new BankBuilder.Q(200 + k, 2, 1));
        return b;
    }

    private static TestGame Game(BankBuilder bank) =>
        TestGame.Create(bank, p => { p.SetInt(PrefKeys.Chances, 3); p.SetString(PrefKeys.Grupos, "{\"Grupos\":[1]}"); }, "Start");

    /// <summary>Plays a quiz of <paramref name="rights"/> right answers and a wrong one; the ids it asked, in order.</summary>
    private static List<int> PlayQuiz(TestGame g, int rights)
    {
        g.Runtime.LoadScene(ScreenNames.Quiz);
        g.Step(2);
        var quiz = g.Get<Cards>();
        for (int i = 0; i < rights; i++)
        {
            g.Click(quiz.parts.respostas[quiz.card!.RightPosition()].GameObject);
            g.Click("intermition");
        }
        g.Click(quiz.parts.respostas[(quiz.card!.RightPosition() + 1) % 4].GameObject);
        Assert.True(quiz.sobreposition.GameObject.ActiveSelf);
        return quiz.deck.Order.ToList();
    }

    [Fact]
    public void A_second_quiz_asks_none_of_the_first_ones_questions_then_the_level_starts_over_oldest_first()
    {
        using var g = Game(SmallBank());
        var first = PlayQuiz(g, 3);
        var second = PlayQuiz(g, 3);
        Assert.Equal(4, first.Count);
        Assert.Empty(second.Intersect(first));
        // Two unasked are left: the third quiz asks them first, then questions from the older game only.
        var third = PlayQuiz(g, 3);
        var unasked = Enumerable.Range(101, 10).Except(first).Except(second).ToHashSet();
        Assert.Equal(unasked, third.Take(2).ToHashSet());
        Assert.Empty(third.Skip(2).Intersect(second));
        Assert.Equal(4, third.Distinct().Count());
    }

    [Fact]
    public void The_training_game_leaves_out_what_the_quiz_asked()
    {
        using var g = Game(SmallBank());
        var quiz = PlayQuiz(g, 3);
        g.Runtime.LoadScene(ScreenNames.Training);
        g.Step(2);
        var training = g.Get<Training>();
        Assert.DoesNotContain(training.deck.Order[0], quiz);
    }

    private static Services ServicesOver(string data) =>
        HeadlessHost.CreateServices(Path.Combine(data, "assets"), data, 1, new DebugLog(), null);

    [Fact]
    public void The_memory_survives_a_restart_is_per_language_and_bounded()
    {
        var data = Path.Combine(Path.GetTempPath(), "vantorel-asked-" + Guid.NewGuid().ToString("N"));
        try
        {
            var s = ServicesOver(data);
            s.Prefs.SetString(PrefKeys.Language, "PT");
            // A file longer than the bound (an older game's, or edited) is cut to it, oldest first.
            File.WriteAllText(Path.Combine(data, AskedMemory.FileName("PT")),
                "{\"asked\":[" + string.Join(",", Enumerable.Range(1, AskedMemory.Capacity + 10)) + "]}");
            var m = AskedMemory.Open(s);
            m.Add(AskedMemory.Capacity + 11);
            m.Add(20);

            var again = AskedMemory.Open(ServicesOver(data).With(PrefKeys.Language, "PT"));
            Assert.Equal(AskedMemory.Capacity, again.Ids.Count);
            Assert.Equal(12, again.Ids[0]);
            Assert.Equal(20, again.Ids[^1]);
            Assert.Empty(AskedMemory.Open(ServicesOver(data).With(PrefKeys.Language, "EN")).Ids);
            // A language code that is no language of the game names no file of its own.
            Assert.Empty(AskedMemory.Open(ServicesOver(data).With(PrefKeys.Language, "../PT")).Ids);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Theory]
    [InlineData("{\"asked\":[1,2,")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"asked\":[\"x\"]}")]
    [InlineData("\0\0\0\0")]
    public void A_damaged_file_is_logged_and_started_afresh(string content)
    {
        var data = Path.Combine(Path.GetTempPath(), "vantorel-asked-" + Guid.NewGuid().ToString("N"));
        try
        {
            var s = ServicesOver(data).With(PrefKeys.Language, "EN");
            File.WriteAllText(Path.Combine(data, AskedMemory.FileName("EN")), content);
            var m = AskedMemory.Open(s);
            Assert.Empty(m.Ids);
            Assert.Contains(((DebugLog)s.Log).Lines, l => l.Text.Contains("asked-EN.json is unreadable", StringComparison.Ordinal));
            m.Add(7);
            Assert.Equal([7], AskedMemory.Open(s).Ids);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void A_write_killed_half_way_leaves_the_last_whole_memory()
    {
        var data = Path.Combine(Path.GetTempPath(), "vantorel-asked-" + Guid.NewGuid().ToString("N"));
        try
        {
            var s = ServicesOver(data).With(PrefKeys.Language, "EN");
            var m = AskedMemory.Open(s);
            m.Add(1);
            m.Add(2);
            // A writer killed before its swap leaves only its temporary file behind, half written.
            File.WriteAllText(Path.Combine(data, ".asked-EN.json.99999.tmp"), "{\"asked\":[1,2,3,");
            Assert.Equal([1, 2], AskedMemory.Open(s).Ids);
            // And one that cannot write at all keeps the old file and says so once.
            var path = Path.Combine(data, AskedMemory.FileName("EN"));
            Directory.CreateDirectory(Path.Combine(data, ".asked-EN.json." + Environment.ProcessId + ".tmp"));
            m.Add(3);
            m.Add(4);
            Assert.Equal([1, 2], AskedMemory.Open(s).Ids);
            Assert.Single(((DebugLog)s.Log).Lines, l => l.Text.Contains("cannot be written", StringComparison.Ordinal));
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}

internal static class ServicesExtensions
{
    public static Services With(this Services s, string key, string value)
    {
        s.Prefs.SetString(key, value);
        return s;
    }
}
