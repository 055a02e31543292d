/*
 * Drives the sharing of a screen's picture in a headless game and checks what reaches the share
 * sheet, the log and the data directory. Apart from the pure file-name test, each test creates its
 * own TestGame, acts by clicks, keys or direct calls on Share, and steps frames until the recorded
 * requests can be read. The bShare path asks the capture service for a file and shares it some
 * frames later, while bScreenshot writes a dated file and has made its request by the time the
 * click returns. The last tests cover the deletion of saved pictures.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Tests.Support;
using Vantorel.Game.UI;
using Xunit;

namespace Vantorel.Game.Tests;

public class ShareTests
{
    /// <summary>
    /// The English texts are spelled out rather than looked up, so a changed or swapped entry makes
    /// a test fail. A Share with start set sends StartText, one without it sends ShareText.
    /// </summary>
    private const string StartText = "Vantorel: a quiz for curious minds. Come and play!";
    private const string ShareText = "I just played Vantorel, the quiz for curious minds. Can you beat my score?";
    private const string Subject = "Vantorel, the quiz for curious minds";

    /// <summary>The start screen reached the way a player reaches it, with the English texts loaded.</summary>
    private static TestGame StartScreen()
    {
        // PreLoad moves on by itself only when a language is stored; without one it waits for a
        // click and the wait below would not reach Start.
        var g = TestGame.Create(null, null, "PreLoad");
        g.Until(() => g.Scene == "Start", what: "the start screen");
        g.Step(2);
        return g;
    }

    /// <summary>
    /// The casts here and in Requests hold only for the recording services of the test host; with
    /// other implementations they throw instead of failing an assertion.
    /// </summary>
    private static HeadlessCapture Capture(TestGame g) => (HeadlessCapture)g.Host.Services.Capture;
    private static List<ShareRequest> Requests(TestGame g) => ((RecordingShareSheet)g.Host.Services.ShareSheet).Requests;

    /// <summary>Sets the local date and time the game reads from now on (it moves on with the frame clock).</summary>
    private static void SetNow(TestGame g, DateTime now) =>
        ((FrameLocalTime)g.Host.Services.LocalTime).Start = now.AddSeconds(-g.Host.Services.Clock.TimeAsDouble);

    /// <summary>
    /// Runs whole frames until the clock has moved on by at least the given time; zero or less runs
    /// none. The 1e-9 absorbs rounding in the summed frame times: asking for 1/60 s must give one
    /// frame, not a second one because the first fell a hair short.
    /// </summary>
    private static void StepSeconds(TestGame g, double seconds)
    {
        double until = g.Host.Services.Clock.TimeAsDouble + seconds;
        while (g.Host.Services.Clock.TimeAsDouble < until - 1e-9) g.Step();
    }

    /// <summary>
    /// Both ways of sharing must send exactly one PNG and an empty Url. The path is compared as
    /// plain text, so callers pass it with the separators the game itself used.
    /// </summary>
    private static void AssertRequest(ShareRequest r, string text, string subject, string file)
    {
        Assert.Equal(text, r.Text);
        Assert.Equal(subject, r.Subject);
        Assert.Equal("", r.Url);
        Assert.Equal([file], r.Files);
        Assert.Equal("image/png", r.MimeType);
        Assert.Equal("Select sharing app", r.ChooserTitle);
    }

    /// <summary>
    /// Runs with the crack shown and hidden because the state found at the press must be restored:
    /// code that simply switched the crack on again would pass the first case and fail the second.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_capture_shows_the_logo_and_not_the_crack_which_comes_back_as_it_was_after_0_15_s(bool crackShown)
    {
        using var g = StartScreen();
        var share = g.Get<Share>();
        var crack = g.Obj("crack");
        var logo = g.Obj("logo");
        crack.SetActive(crackShown);
        Assert.False(logo.ActiveSelf);

        // Called directly: a hidden crack takes the share button with it.
        share.ShareScreenshotWithText();
        // Taken before the step, since the 0.15 s count from the call and not from the next frame.
        double pressed = g.Host.Services.Clock.TimeAsDouble;
        g.Step();

        // A capture records its path together with the names of the objects shown at that moment,
        // so the picture's content can be checked without reading pixels.
        var (path, shown) = Assert.Single(Capture(g).Captures);
        Assert.Equal(g.Data + "/screenshot.png", path.Replace('\\', '/'));
        Assert.Contains("logo", shown);
        Assert.Contains("logoArt", shown);
        Assert.DoesNotContain("crack", shown);
        Assert.DoesNotContain("bShare", shown);
        Assert.Contains("bPlay", shown);
        // Asking for the capture must not share at once; the request is looked for only after the
        // screen has its own look back.
        Assert.Empty(Requests(g));

        // Still the capture's look just before 0.15 s, the screen's own look from then on.
        StepSeconds(g, 0.15 - (g.Host.Services.Clock.TimeAsDouble - pressed) - 1.0 / 60);
        // With frames of 1/60 s, one has passed since the press, so the wait is 0.15 - 1/60 - 1/60
        // = 7/60 s. That makes eight frames, or 0.133 s, and the change must still hold.
        Assert.False(crack.ActiveSelf);
        Assert.True(logo.ActiveSelf);
        // The ninth frame reaches 9/60 = 0.15 s, and both objects must switch back in it.
        StepSeconds(g, 1.0 / 60);
        Assert.Equal(crackShown, crack.ActiveSelf);
        Assert.False(logo.ActiveSelf);

        g.Step();
        AssertRequest(Assert.Single(Requests(g)), StartText, Subject, path);
        Assert.True(Png.TryReadSize(path, out int w, out int h));
        Assert.Equal((Capture(g).ScreenWidth, Capture(g).ScreenHeight), (w, h));
    }

    /// <summary>
    /// The S key does the same as the button. Both requests name the same file because the second
    /// capture overwrites the first, which leaves one PNG after two captures. Waiting for the first
    /// share keeps the two from running into each other.
    /// </summary>
    [Fact]
    public void The_share_button_replaces_the_last_capture_and_shares_again()
    {
        using var g = StartScreen();
        g.Click("bShare");
        g.Until(() => Requests(g).Count == 1, what: "the first share");
        g.Key(Key.S);
        g.Until(() => Requests(g).Count == 2, what: "the second share");
        Assert.Equal(2, Capture(g).Captures.Count);
        Assert.Equal(Requests(g)[0].Files, Requests(g)[1].Files);
        Assert.Single(Directory.GetFiles(g.Data, "*.png"));
    }

    /// <summary>
    /// Four languages go through bScreenshot, and French goes through bShare as well, to show that
    /// both routes take the same message and subject.
    /// </summary>
    [Theory]
    [InlineData("EN", "bScreenshot", "Vantorel: a quiz for curious minds. Come and play!", "Vantorel, the quiz for curious minds")]
    [InlineData("PT", "bScreenshot", "Vantorel: um quiz para mentes curiosas. Venha jogar!", "Vantorel, o quiz para mentes curiosas")]
    [InlineData("SP", "bScreenshot", "Vantorel: un juego de preguntas para mentes curiosas. ¡Ven a jugar!", "Vantorel, el juego de preguntas para mentes curiosas")]
    [InlineData("FR", "bScreenshot", "Vantorel : un quiz pour esprits curieux. Viens jouer !", "Vantorel, le quiz pour esprits curieux")]
    [InlineData("FR", "bShare", "Vantorel : un quiz pour esprits curieux. Viens jouer !", "Vantorel, le quiz pour esprits curieux")]
    public void Both_ways_of_sharing_pass_the_games_own_message_and_subject_in_the_players_language(string language, string button, string text, string subject)
    {
        // The language is stored before the game starts, so PreLoad passes on to Start with that
        // language's texts and needs no click.
        var g = TestGame.Create(null, p => p.SetString(Scripts.Model.PrefKeys.Language, language), "PreLoad");
        using (g)
        {
            g.Until(() => g.Scene == "Start", what: "the start screen");
            g.Step(2);
            g.Click(button);
            g.Until(() => Requests(g).Count > 0, what: "the share");
            var r = Requests(g)[0];
            // French sets a no-break space before its double punctuation.
            Assert.Equal((text, subject), (r.Text.Replace('\u00a0', ' '), r.Subject));
            // The chooser shows them as they are: no test string, no empty subject.
            var chooser = new ShareChooser();
            // The recording sheet only keeps the request, so it is handed to a real chooser on the
            // same runtime; the step gives that chooser a frame before its texts are read.
            chooser.Attach(g.Runtime);
            chooser.Share(r);
            g.Step();
            Assert.Equal(subject, g.Obj("shareSubject").GetComponent<Text>()!.Content);
            // The share_none text is looked up in the language under test, since the English
            // wording would not be found on a French screen even if the label were there.
            Assert.DoesNotContain(g.Runtime.AllObjects(), o => o.DrawnInHierarchy && o.GetComponent<Text>() is Text t
                && (t.Content.Contains("Test", StringComparison.Ordinal) || t.Content.Contains(Localized(g, "share_none"), StringComparison.Ordinal)));
        }
    }

    private static string Localized(TestGame g, string key) => LocalizationManager.Of(g.Runtime)!.GetLocalizedValue(key);

    /// <summary>
    /// The third case loads a table whose only key is the one used when start is false, so a Share
    /// with start set finds no entry and sends the not-found text.
    /// </summary>
    [Theory]
    [InlineData(true, null, StartText)]
    [InlineData(false, null, ShareText)]
    [InlineData(true, "{\"items\":[{\"key\":\"share\",\"value\":\"only the other\"}]}", "Localized text not found")]
    public void The_text_follows_start_and_a_missing_key_gives_the_not_found_text(bool start, string? texts, string expected)
    {
        using var g = StartScreen();
        if (texts is not null)
        {
            // Loading must replace the English entries and not add to them, or the start text
            // would still be found.
            File.WriteAllText(Path.Combine(g.Assets, "XX.json"), texts);
            LocalizationManager.Of(g.Runtime)!.LoadLocalizedText("XX.json");
        }
        var share = g.Get<Share>();
        share.start = start;
        share.ShareScreenshotWithText();
        g.Until(() => Requests(g).Count > 0, what: "the share");
        Assert.Equal(expected, Requests(g)[0].Text);
    }

    /// <summary>
    /// Passes the screen's own bBack as the crack, so its hiding during the capture and its return
    /// can be seen on an object the builder did not make.
    /// </summary>
    [Fact]
    public void The_one_call_builder_gives_a_screen_its_logo_over_the_button_and_the_share_text()
    {
        using var g = StartScreen();
        g.Runtime.LoadScene("Grupos");
        g.Step(2);
        var canvas = g.Obj("Canvas");
        var row = g.Obj("bBack");
        var share = ShareButton.Build(g.Runtime.ActiveScene!, canvas, start: false, crack: row);
        g.Step(2);
        Assert.False(share.logo!.ActiveSelf);
        // The logo band is drawn after the button and covers it, so the picture never shows the button.
        var button = g.Obj("bShare").WorldRect;
        var band = share.logo.WorldRect;
        Assert.True(band.X <= button.X && band.Y <= button.Y && band.XMax >= button.XMax && band.YMax >= button.YMax);

        g.Click("bShare");
        // The capture is recorded by the time the click returns, but the request comes later and
        // has to be waited for.
        var (_, shown) = Assert.Single(Capture(g).Captures);
        Assert.Contains("logo", shown);
        Assert.DoesNotContain("bBack", shown);
        g.Until(() => Requests(g).Count == 1, what: "the share");
        Assert.Equal(ShareText, Requests(g)[0].Text);
        Assert.True(row.ActiveSelf);
        Assert.False(share.logo.ActiveSelf);
    }

    /// <summary>
    /// Names are exact to the second, so a second press within 14:07:09 gives the same name and
    /// overwrites the file: two requests, one picture.
    /// </summary>
    [Fact]
    public void Two_plain_screenshots_in_one_second_make_one_dated_file_and_the_next_second_another()
    {
        using var g = StartScreen();
        SetNow(g, new DateTime(2024, 3, 5, 14, 7, 9));
        g.Click("bScreenshot");
        // P takes the same plain screenshot as the button. The clock started at the full second,
        // so the few frames between the presses stay within it.
        g.Key(Key.P);
        // Colons are expected only where the platform allows them in file names.
        bool colons = !Path.GetInvalidFileNameChars().Contains(':');
        var name = Share.DatedName(new DateTime(2024, 3, 5, 14, 7, 9), "screenshot.png", colons);
        // Checked against a literal, because the game uses DatedName too and a wrong format would
        // agree with itself.
        if (!OperatingSystem.IsWindows()) Assert.Equal("05-03-2024_14:07:09_screenshot.png", name);
        var path = g.Data + "/" + name;
        Assert.Equal([name], Directory.GetFiles(g.Data, "*.png").Select(Path.GetFileName));
        Assert.Equal(2, Requests(g).Count);
        Assert.All(Requests(g), r => AssertRequest(r, StartText, Subject, path));
        Assert.True(Png.TryReadSize(path, out int w, out int h));
        Assert.Equal((Capture(g).ScreenWidth, Capture(g).ScreenHeight), (w, h));
        // The plain screenshot reads the screen back; it asks the window for no capture file.
        Assert.Empty(Capture(g).Captures);

        // The clock now reads 14:07:10 and a fraction, so only the seconds in the name change.
        StepSeconds(g, 1);
        g.Click("bScreenshot");
        Assert.Equal(2, Directory.GetFiles(g.Data, "*.png").Length);
        Assert.Equal(g.Data + "/" + Share.DatedName(new DateTime(2024, 3, 5, 14, 7, 10), "screenshot.png", colons), Requests(g)[2].Files[0]);
    }

    /// <summary>
    /// The cases cover zero padding (5 March gives 05-03), the last second of a year, midnight
    /// written as 00, and dashes in place of colons.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 5, 14, 7, 9, true, "05-03-2024_14:07:09_screenshot.png")]
    [InlineData(2024, 3, 5, 14, 7, 9, false, "05-03-2024_14-07-09_screenshot.png")]
    [InlineData(1999, 12, 31, 23, 59, 59, true, "31-12-1999_23:59:59_screenshot.png")]
    [InlineData(2031, 1, 2, 0, 0, 0, false, "02-01-2031_00-00-00_screenshot.png")]
    public void The_dated_name_is_day_month_year_and_24_hour_time(int y, int mo, int d, int h, int mi, int s, bool colons, string expected)
    {
        // The culture belongs to the thread, which may go on to run other tests, so it is put back
        // even when the assertion fails.
        var saved = Thread.CurrentThread.CurrentCulture;
        try
        {
            // A locale with its own time separator must not change the name.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("fi-FI");
            Assert.Equal(expected, Share.DatedName(new DateTime(y, mo, d, h, mi, s), "screenshot.png", colons));
        }
        finally { Thread.CurrentThread.CurrentCulture = saved; }
    }

    [SkippableFact]
    public void A_name_the_disk_refuses_falls_back_to_dashes_and_a_file_that_cannot_be_written_is_reported()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows names never carry colons, so there is no fallback to force.");
        using var g = StartScreen();
        var now = new DateTime(2024, 3, 5, 14, 7, 9);
        // A folder in the file's place makes the write fail as a full or read-only disk would.
        Directory.CreateDirectory(Path.Combine(g.Data, Share.DatedName(now, "screenshot.png", true)));
        SetNow(g, now);
        g.Click("bScreenshot");
        var dashed = g.Data + "/" + Share.DatedName(now, "screenshot.png", false);
        // The folder blocks the name with colons, so the picture lands in
        // 05-03-2024_14-07-09_screenshot.png, and the request must carry the name really written.
        Assert.True(File.Exists(dashed));
        Assert.Equal(dashed, Assert.Single(Requests(g)).Files[0]);

        // Now folders block both names, which leaves no fallback.
        File.Delete(dashed);
        Directory.CreateDirectory(dashed);
        // The clock has moved on with the frames; setting it again makes sure the press asks for
        // the two blocked names.
        SetNow(g, now);
        g.Click("bScreenshot");
        // The single request is still the one from the first press. The log names the file tried
        // first, with colons, not the fallback.
        Assert.Single(Requests(g));
        Assert.Contains(g.Log.Lines, l => l.IsError && l.Text.StartsWith("Screenshot " + g.Data + "/05-03-2024_14:07:09_screenshot.png could not be written", StringComparison.Ordinal));
        g.Step();
        Assert.Equal("The screenshot could not be saved, so there is nothing to share.", g.Obj("shareFailure").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_capture_that_never_appears_is_reported_after_a_few_seconds_and_nothing_is_shared()
    {
        using var g = StartScreen();
        g.Click("bShare");
        var path = Assert.Single(Capture(g).Captures).path;
        // As if the window had failed to write it.
        File.Delete(path);
        // The checks fall half a second either side of the limit: with the 5 s named in the log
        // line, at about 4.5 s and 5.5 s after the click.
        StepSeconds(g, Share.FileTimeout - 0.5);
        Assert.Null(ShareChooser.Current(g.Runtime));
        StepSeconds(g, 1);
        Assert.Empty(Requests(g));
        Assert.Contains(g.Log.Lines, l => l.IsError && l.Text.Contains("did not appear within 5 s", StringComparison.Ordinal));
        Assert.Equal("The picture of the screen could not be made, so there is nothing to share.", g.Obj("shareFailure").GetComponent<Text>()!.Content);
        g.Click("shareCancel");
        Assert.Null(ShareChooser.Current(g.Runtime));
        // No routine may be left waiting for the file once the failure has been reported and
        // closed.
        Assert.Equal(0, g.Runtime.Routines.Count);
    }

    [Fact]
    public void Clearing_without_pictures_deletes_nothing()
    {
        using var g = StartScreen();
        File.WriteAllText(Path.Combine(g.Data, "notes.txt"), "kept");
        // Sorted here and below because the order of directory entries is not guaranteed.
        var before = Directory.GetFileSystemEntries(g.Data).Order().ToList();
        g.Get<Share>().Clear_SavedScreenShots();
        Assert.Equal(0, g.Get<Share>().lastCleared);
        Assert.Equal(before, Directory.GetFileSystemEntries(g.Data).Order().ToList());
    }

    [Fact]
    public void Clearing_deletes_only_the_png_files_directly_in_the_data_directory_after_the_player_agrees()
    {
        using var g = StartScreen();
        var dated = Share.DatedName(new DateTime(2024, 3, 5, 14, 7, 9), "screenshot.png", !OperatingSystem.IsWindows());
        // Two of these must go. photo.pngx only begins like a PNG extension, and inside.png lies
        // one folder down, so both must stay.
        foreach (var f in new[] { "screenshot.png", dated, "notes.txt", "photo.pngx" })
            File.WriteAllText(Path.Combine(g.Data, f), "x");
        Directory.CreateDirectory(Path.Combine(g.Data, "album"));
        File.WriteAllText(Path.Combine(g.Data, "album", "inside.png"), "x");
        // This listing does not look into album, so it holds the folder but not inside.png, which
        // needs its own check at the end.
        var kept = Directory.GetFileSystemEntries(g.Data).Where(f => !f.EndsWith(".png", StringComparison.Ordinal)).Order().ToList();

        g.Click("bClearShots");
        Assert.True(g.Obj("clearConfirm").ActiveSelf);
        // Escape must count as a no that closes only the question: the game keeps running and both
        // pictures are still there.
        g.Key(Key.Escape);
        Assert.False(g.Obj("clearConfirm").ActiveSelf);
        Assert.False(g.Host.QuitRequested);
        Assert.Equal(2, Directory.GetFiles(g.Data, "*.png").Length);

        g.Click("bClearShots");
        g.Click("clearYes");
        Assert.False(g.Obj("clearConfirm").ActiveSelf);
        Assert.Equal(kept, Directory.GetFileSystemEntries(g.Data).Order().ToList());
        Assert.True(File.Exists(Path.Combine(g.Data, "album", "inside.png")));
        Assert.Equal("Saved screenshots deleted: 2", g.Obj("shotsStatus").GetComponent<Text>()!.Content);
    }
}
