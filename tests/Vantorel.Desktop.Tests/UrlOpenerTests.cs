/*
 * Checks that SystemUrlOpener starts its program with the link as a single argument, and starts
 * nothing for the refused ones, by pointing it at a shell script that records what it receives.
 */
using Vantorel.Desktop.Tests.Support;
using Vantorel.Engine;

namespace Vantorel.Desktop.Tests;

[Collection(StandIns.Name)]
public sealed class UrlOpenerTests
{
    [SkippableFact]
    public void A_link_reaches_the_opener_as_one_untouched_argument_and_unsafe_links_never_do()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in opener is a shell script");
        // Skip.If already throws on Windows; the plain return shows the platform analyser that the
        // Unix-only call below is not reached there.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        var record = Path.Combine(dir.Path, "args.txt");
        // A stand-in for xdg-open that writes each argument it gets on its own line.
        var script = dir.File("opener.sh", $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = new DebugLog();
        var children = new List<System.Diagnostics.Process>();
        var opener = new SystemUrlOpener(log, script) { Started = children.Add };

        const string tricky = "https://example.org/a b?q=1;touch${IFS}pwned&x=$(id)|y`z`";
        Assert.True(opener.Open(tricky));
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.False(opener.Open("javascript:alert(1)"));
        Assert.False(opener.Open("-h"));

        // One child after four calls shows that the refused links started nothing; waiting for it
        // ensures the record is complete before it is read.
        var child = Assert.Single(children);
        child.WaitForExit();
        Assert.Equal([tricky], File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(dir.Path, "pwned")));
    }
}
