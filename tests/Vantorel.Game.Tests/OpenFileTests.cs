using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Model;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>
/// No file is deleted or replaced while the game still has it open (Windows refuses, and the game would stop
/// on that screen), and no screen leaves a connection open behind it.
/// </summary>
public class OpenFileTests
{
    [SkippableTheory]
    [InlineData("TestCard", "Start")]
    [InlineData("Grupos", "Start")]
    [InlineData("ModoJogo", "Grupos")]
    public void Back_closes_the_screens_connection_before_it_deletes_the_working_copy(string screen, string after)
    {
        Skip.IfNot(OpenFiles.Readable, "this system does not list a process's open files");
        using var g = TestGame.Create(null, null, screen);
        g.Step(2);
        var copy = Path.Combine(g.Data, TestGame.Bank);
        Assert.True(OpenFiles.To(copy) > 0, "the screen has its bank open");

        // Straight after the deletion, before the screen changes at the end of the frame.
        g.Get<SceneButton>().Back();
        Assert.False(File.Exists(copy));
        Assert.Equal(0, OpenFiles.To(copy));

        g.Step();
        Assert.Equal(after, g.Scene);
    }

    [SkippableFact]
    public void A_question_asked_after_the_copy_was_deleted_copies_it_afresh_and_opens_that()
    {
        Skip.IfNot(OpenFiles.Readable, "this system does not list a process's open files");
        using var g = TestGame.Create(null, null, "TestCard");
        g.Step(2);
        var copy = Path.Combine(g.Data, TestGame.Bank);
        var viewer = g.Get<TestCard>();
        g.Host.Services.Files.Delete(copy);
        Assert.NotEmpty(viewer.cards!.GetCards());
        Assert.True(File.Exists(copy));
        Assert.Equal(1, OpenFiles.To(copy));
    }

    [SkippableFact]
    public void Every_screen_closes_its_databases_when_it_goes_and_the_end_of_the_run_closes_the_rest()
    {
        Skip.IfNot(OpenFiles.Readable, "this system does not list a process's open files");
        using var g = TestGame.Create(null, p => p.SetInt(PrefKeys.Score, 15000), "Grupos");
        g.Step(2);
        var bank = Path.Combine(g.Data, TestGame.Bank);
        var send = Path.Combine(g.Data, DataServiceRanking.SendStore);
        var get = Path.Combine(g.Data, DataServiceRanking.GetStore);
        Assert.Equal(1, OpenFiles.To(bank));

        // Each screen opens the bank anew: one connection at a time, never one per screen seen.
        foreach (var next in new[] { "ModoJogo", "Grupos", "Quiz", "Training", "TestCard", "Start" })
        {
            g.Runtime.LoadScene(next);
            g.Step(2);
            Assert.Equal(next == "Start" ? 0 : 1, OpenFiles.To(bank));
        }
        // The ranking stores are opened and closed off the frame thread: each screen's pair comes, then goes.
        g.Runtime.LoadScene("Cadastro");
        g.Step(2);
        g.UntilReal(() => (OpenFiles.To(send), OpenFiles.To(get)) == (1, 1), what: "the form's stores to open");
        g.Runtime.LoadScene("Ranking");
        g.Step(2);
        g.UntilReal(() => g.Runtime.Routines.Count == 0, what: "the rankings' fetch to end");
        g.UntilReal(() => (OpenFiles.To(send), OpenFiles.To(get)) == (1, 1), what: "one pair of stores open");
        Assert.Equal((1, 1), (OpenFiles.To(send), OpenFiles.To(get)));

        g.Host.Dispose();
        SpinWait.SpinUntil(() => OpenFiles.To(send) + OpenFiles.To(get) == 0, TimeSpan.FromSeconds(10));
        Assert.Equal((0, 0, 0), (OpenFiles.To(bank), OpenFiles.To(send), OpenFiles.To(get)));
    }

    [Fact]
    public void Deleting_a_held_file_closes_each_holder_once_and_forgets_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "vantorel-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = new GameFiles(root, Path.Combine(root, "data"));
            var path = Path.Combine(files.PersistentDataPath, "x.db");
            File.WriteAllText(path, "x");
            int closed = 0, other = 0;
            files.Hold(path, () => closed++);
            files.Hold(path, () => closed++);
            var gone = files.Hold(path, () => other++);
            gone.Dispose();
            // The same file by another spelling of its path.
            files.Delete(files.PersistentDataPath + "/./x.db");
            Assert.Equal((2, 0), (closed, other));
            Assert.False(File.Exists(path));
            Assert.Equal(0, files.HolderCount(path));
            files.Delete(path);
            Assert.Equal(2, closed);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
