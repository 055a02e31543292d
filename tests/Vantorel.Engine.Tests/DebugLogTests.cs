/*
 * Checks what the log keeps in memory and what reaches its file when writing fails, when the file
 * grows past its limit, and when a line holds control characters. The tests that need a file write
 * it in a temporary folder made for the test instance and deleted in Dispose. They close the log
 * before reading the file back, and compare its text with the lines logged.
 */
namespace Vantorel.Engine.Tests;

/// <summary>The debug log: it never stops the game, whatever the disk, and it stays bounded in memory and on disk.</summary>
public sealed class DebugLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "vantorel-log-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that clean-up does not fail a test
        // that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_log_file_on_a_full_disk_loses_lines_and_never_throws()
    {
        Skip.IfNot(File.Exists("/dev/full"), "this system has no full device");
        using var log = new DebugLog("/dev/full", console: false);
        for (int i = 0; i < 50; i++) log.Log("line " + i);
        log.LogError("an error line");

        // Fifty lines and one error make 51: a line the disk refuses is counted as lost but is
        // still kept in memory.
        Assert.Equal(51, log.Lines.Count);
        Assert.Equal(51, log.LinesLost);
    }

    [Fact]
    public void A_log_file_closed_under_the_log_loses_lines_and_never_throws()
    {
        var log = new DebugLog(Path.Combine(_folder, "log.txt"));
        log.Dispose();
        log.Log("after the end");
        Assert.Equal("after the end", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_and_two_generations_stay()
    {
        var path = Path.Combine(_folder, "log.txt");
        using (var log = new DebugLog(path, rotateBytes: 1000))
            for (int i = 0; i < 200; i++) log.Log($"line {i:000} " + new string('x', 40));

        Assert.Equal(["log.txt", "log.txt.1"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        // A line is 9 + 40 characters and a newline, 50 bytes, so 20 lines fill the 1000. The
        // lower bound shows that the older file was nearly full when it was rotated.
        Assert.InRange(new FileInfo(path + ".1").Length, 900, 1000);
        Assert.EndsWith("line 199 " + new string('x', 40), File.ReadAllLines(path)[^1]);
        // The two files hold the last lines, in order, without a gap between them.
        var both = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).Select(l => int.Parse(l[5..8])).ToList();
        Assert.Equal(Enumerable.Range(both[0], both.Count), both);
    }

    [Fact]
    public void Only_the_latest_lines_are_kept_in_memory()
    {
        using var log = new DebugLog();
        for (int i = 0; i < DebugLog.KeptLines + 5; i++) log.Log(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(DebugLog.KeptLines, log.Lines.Count);
        Assert.Equal("5", log.Lines[0].Text);
    }

    [Theory]
    [InlineData("\u001b[2J\u001b[31mred", "\\u001b[2J\\u001b[31mred")]
    [InlineData("carriage\rreturn", "carriage\\u000dreturn")]
    [InlineData("bell\a and nul\0", "bell\\u0007 and nul\\u0000")]
    [InlineData("c1\u009b31m", "c1\\u009b31m")]
    [InlineData("a stack\n\tat Frame()", "a stack\n\tat Frame()")]
    [InlineData("Olá — ‼ 名前", "Olá — ‼ 名前")]
    public void Control_characters_reach_the_file_escaped_and_the_memory_as_they_are(string line, string written)
    {
        var path = Path.Combine(_folder, "log.txt");
        using (var log = new DebugLog(path))
        {
            log.Log(line);
            Assert.Equal(line, Assert.Single(log.Lines).Text);
        }
        // Newline and tab pass unescaped, as does text outside ASCII; the other control characters
        // become a backslash, u and four hex digits.
        Assert.Equal(written + "\n", File.ReadAllText(path));
    }
}
