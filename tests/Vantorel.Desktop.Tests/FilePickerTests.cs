using Vantorel.Desktop.Tests.Support;
using Vantorel.Engine;

namespace Vantorel.Desktop.Tests;

/// <summary>The system file dialog as a child process, with a stand-in zenity that records its arguments.</summary>
[Collection(StandIns.Name)]
public sealed class FilePickerTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string FakeZenity(string script)
    {
        var bin = _dir.Sub("bin");
        var path = _dir.File("bin/zenity", "#!/bin/sh\nprintf '%s\\n' \"$@\" > \"" + Path.Combine(_dir.Path, "args.txt") + "\"\n" + script + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return bin;
    }

    private static string? Answer(SystemFilePicker picker)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            if (picker.TakeAnswer() is string a) return a;
            Thread.Sleep(10);
        }
        return null;
    }

    [SkippableTheory]
    // {dir} stands for the test's own folder, so the chosen file is a full path without naming this machine's.
    [InlineData("echo \"{dir}/chapter 7.gift\"", "{dir}/chapter 7.gift")]
    [InlineData("exit 1", "")]
    [InlineData("echo not/a/full/path", "")]
    public void The_dialog_runs_beside_the_game_and_hands_its_answer_over_once(string script, string expected)
    {
        Skip.If(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), "the stand-in is a Linux dialog program");
        script = script.Replace("{dir}", _dir.Path, StringComparison.Ordinal);
        expected = expected.Replace("{dir}", _dir.Path, StringComparison.Ordinal);
        var picker = new SystemFilePicker(new DebugLog(), FakeZenity(script));
        Assert.True(picker.Available);
        Assert.True(picker.Open("Import a question pack; \"quoted\" $(not run)", ["gift", "txt", "csv"]));
        Assert.Equal(expected, Answer(picker));
        Assert.Null(picker.TakeAnswer());
        var args = File.ReadAllLines(Path.Combine(_dir.Path, "args.txt"));
        Assert.Equal("--file-selection", args[0]);
        // The title arrives as one argument, as written: no shell ever reads it.
        Assert.Contains("Import a question pack; \"quoted\" $(not run)", args);
        Assert.Contains(args, a => a.EndsWith("| *.gift *.txt *.csv", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_dialog_program_the_picker_says_so()
    {
        var picker = new SystemFilePicker(new DebugLog(), _dir.Sub("empty"));
        Assert.False(picker.Available);
        Assert.False(picker.Open("title", ["gift"]));
        Assert.Null(picker.TakeAnswer());
    }
}
