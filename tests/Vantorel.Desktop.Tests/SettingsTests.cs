/*
 * Checks how settings are gathered from the command line, environment variables and a JSON file,
 * and how a bad one stops the start. Most tests go through Read, which gives SettingsReader an
 * invented environment and temporary folders, so the machine's own variables play no part. Bad
 * settings are tried twice in this process: through Read for the exception, then through
 * Launcher.Run for the exit code and the line on stderr. The last test starts the built program
 * itself. Files must be written before Read is called, since it looks for them at that moment.
 */
using Vantorel.Desktop.Tests.Support;
using Vantorel.Engine;

namespace Vantorel.Desktop.Tests;

/// <summary>Where each setting comes from, and what a bad one does.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly string _assets;
    private readonly string _data;

    /// <summary>
    /// The assets folder has to exist, because a missing one is refused as a bad setting. Its
    /// capital letter matters to the relative path that one test uses.
    /// </summary>
    public SettingsTests()
    {
        _assets = _dir.Sub("Assets");
        _data = _dir.Sub("data");
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A variable absent from the dictionary comes back as null, which stands for not set. Relative
    /// paths from the command line and the environment count from the temporary folder, passed here
    /// as the current one.
    /// </summary>
    private DesktopSettings Read(string[] args, Dictionary<string, string>? env = null) =>
        SettingsReader.Read(args, k => env is not null && env.TryGetValue(k, out var v) ? v : null, _dir.Path,
            defaultDataDir: _data, defaultAssetsDir: _assets);

    [Theory]
    // seed: command line over environment over file
    [InlineData("--seed 1", "VANTOREL_SEED=2", "{\"seed\":3}", 1)]
    [InlineData("", "VANTOREL_SEED=2", "{\"seed\":3}", 2)]
    [InlineData("", "", "{\"seed\":3}", 3)]
    [InlineData("--seed=7", "", "{\"seed\":\"3\"}", 7)]
    [InlineData("", "", "", null)]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_file(string args, string env, string file, int? seed)
    {
        // An empty string in a row means that this source is absent, so no file is written and no
        // variable set.
        if (file.Length > 0) _dir.File("data/settings.json", file);
        var e = env.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { [env.Split('=')[0]] = env.Split('=')[1] };
        var s = Read(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), e);
        // With no source at all the seed stays null and is not replaced by a number.
        Assert.Equal(seed, s.Seed);
    }

    [Fact]
    public void Every_setting_reaches_its_field_from_each_source()
    {
        var scenario = _dir.File("play.txt", "wait 1 frames\n");
        var other = _dir.Sub("other-assets");
        // The file lies in conf, so "../play.txt" leads back to the temporary folder. It may set
        // data-dir because a variable names it; the settings.json found in the data directory may
        // not, as a row of BadSettings shows.
        var fileOnly = Read([], new() { ["VANTOREL_SETTINGS"] = _dir.File("conf/my.json",
            "{\"leaderboard\":\"https://scores.example.org/api\",\"headless\":true,\"scenario\":\"../play.txt\",\"log\":\"logs/run.txt\",\"frames\":5,\"layout\":\"Portrait\",\"assetsDir\":\"../other-assets\",\"data-dir\":\"../d2\"}") });
        Assert.Equal("https://scores.example.org/api", fileOnly.Leaderboard);
        Assert.True(fileOnly.Headless);
        // Relative paths in a settings file count from the file's own folder.
        Assert.Equal(scenario, fileOnly.Scenario);
        Assert.Equal(Path.Combine(_dir.Path, "conf", "logs", "run.txt"), fileOnly.LogFile);
        Assert.Equal(other, fileOnly.AssetsDir);
        // The folder d2 was never created: a data directory need not exist when the settings are
        // read, unlike the assets folder.
        Assert.Equal(Path.Combine(_dir.Path, "d2"), fileOnly.DataDir);
        Assert.Equal(5, fileOnly.Frames);
        Assert.Equal(LayoutChoice.Portrait, fileOnly.Layout);

        // Plain http is accepted here because the address is the machine itself; BadSettings has a
        // row where http to another host is refused.
        var envOnly = Read([], new()
        {
            ["VANTOREL_DATA_DIR"] = "d3", ["VANTOREL_HEADLESS"] = "1", ["VANTOREL_LEADERBOARD"] = "http://127.0.0.1:5080/",
            ["VANTOREL_LOG"] = "x.log", ["VANTOREL_SCENARIO"] = scenario, ["VANTOREL_SNAPSHOT_DIR"] = "snaps",
            ["VANTOREL_LAYOUT"] = "landscape",
        });
        Assert.Equal(LayoutChoice.Landscape, envOnly.Layout);
        Assert.Equal(LayoutChoice.Portrait, Read(["--layout", "portrait"], new() { ["VANTOREL_LAYOUT"] = "landscape" }).Layout);
        Assert.Equal(Path.Combine(_dir.Path, "d3"), envOnly.DataDir);
        Assert.Equal(Path.Combine(_dir.Path, "x.log"), envOnly.LogFile);
        Assert.True(envOnly.Headless);
        Assert.Equal("http://127.0.0.1:5080/", envOnly.Leaderboard);
        // Written with or without a final separator, the folder ends with one: the game appends the file name.
        Assert.Equal(Path.Combine(_dir.Path, "snaps") + Path.DirectorySeparatorChar, envOnly.SnapshotDir);
        Assert.Equal(Path.Combine(_dir.Path, "snaps") + Path.DirectorySeparatorChar,
            Read([], new() { ["VANTOREL_SNAPSHOT_DIR"] = "snaps" + Path.DirectorySeparatorChar }).SnapshotDir);

        var defaults = Read([]);
        Assert.Equal(_data, defaults.DataDir);
        // The log's place follows from the data directory when nothing names it.
        Assert.Equal(Path.Combine(_data, "log.txt"), defaults.LogFile);
        Assert.False(defaults.Headless);
        Assert.Null(defaults.Leaderboard);
        Assert.Null(defaults.SnapshotDir);
        Assert.Equal(LayoutChoice.Auto, defaults.Layout);
    }

    [Fact]
    public void The_settings_file_is_read_from_the_data_directory_the_command_line_names()
    {
        var elsewhere = _dir.Sub("elsewhere");
        _dir.File("elsewhere/settings.json", "{\"seed\":42}");
        _dir.File("data/settings.json", "{\"seed\":1}");
        // The data directory has to be settled before the file can be found. The seeds tell the
        // files apart: 42 can only come from elsewhere, and 1 only from the default directory.
        Assert.Equal(42, Read(["--data-dir", elsewhere]).Seed);
        Assert.Equal(42, Read([], new() { ["VANTOREL_DATA_DIR"] = elsewhere }).Seed);
        Assert.Equal(1, Read([]).Seed);
    }

    [Fact]
    public void In_the_file_a_null_is_no_setting_true_and_false_are_flags_and_names_may_drop_their_dashes()
    {
        // The names "Seed" and "assets_dir" differ from the usual spelling in case and separator.
        // The path starts from the data folder, so "../Assets" is the folder made in the
        // constructor.
        _dir.File("data/settings.json", "{\"log\":null,\"headless\":false,\"Seed\":5,\"assets_dir\":\"../Assets\"}");
        var s = Read(["--headless"]);
        // A null leaves the default in force and is not taken for an empty path, which would be an
        // error.
        Assert.Equal(Path.Combine(_data, "log.txt"), s.LogFile);
        Assert.True(s.Headless);
        Assert.Equal(5, s.Seed);
        Assert.Equal(_assets, s.AssetsDir);
        // The --headless flag above hid the file's value, so false and true are each read here
        // without it.
        Assert.False(Read([], new() { ["VANTOREL_SETTINGS"] = _dir.File("off.json", "{\"headless\":false}") }).Headless);
        Assert.True(Read([], new() { ["VANTOREL_SETTINGS"] = _dir.File("on.json", "{\"headless\":true}") }).Headless);
        // A setting takes a single value; an object in its place is refused, and the message gives
        // the key.
        var nested = Assert.Throws<SettingsException>(() => Read([], new() { ["VANTOREL_SETTINGS"] = _dir.File("n.json", "{\"seed\":{\"a\":1}}") }));
        Assert.Contains("\"seed\"", nested.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected name is spelled as its source spells it: --seed on the command line,
    /// VANTOREL_SEED in the environment, "seed" in quotes for the file. Where the JSON itself is
    /// broken, the file is named. Arguments are split at spaces, so no value in a row may contain
    /// one.
    /// </summary>
    public static TheoryData<string, string, string, string> BadSettings => new()
    {
        // args | env (NAME=value) | settings.json | what the message must name
        { "--colour blue", "", "", "--colour" },
        { "stray", "", "", "stray" },
        { "--seed", "", "", "--seed" },
        { "--seed abc", "", "", "--seed" },
        { "--frames 0", "", "", "--frames" },
        { "", "VANTOREL_SEED=1.5", "", "VANTOREL_SEED" },
        { "", "VANTOREL_HEADLESS=maybe", "", "VANTOREL_HEADLESS" },
        { "--layout sideways", "", "", "--layout" },
        { "", "", "{\"layout\":\"wide\"}", "\"layout\"" },
        { "--scenario nowhere.txt", "", "", "--scenario" },
        { "--leaderboard http://scores.example.org/", "", "", "--leaderboard" },
        { "", "VANTOREL_LEADERBOARD=ftp://127.0.0.1/", "", "VANTOREL_LEADERBOARD" },
        { "--assets-dir missing-folder", "", "", "--assets-dir" },
        { "--assets-dir=", "", "", "--assets-dir" },
        { "--log=", "", "", "--log" },
        { "", "", "{\"log\":\" \"}", "\"log\"" },
        { "", "", "{\"seed\":\"x\"}", "\"seed\"" },
        { "", "", "{\"volume\":3}", "\"volume\"" },
        { "", "", "{\"seed\":", "settings.json" },
        { "", "", "{\"data-dir\":\"/x\"}", "\"data-dir\"" },
        { "", "VANTOREL_SETTINGS=absent.json", "", "VANTOREL_SETTINGS" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_bad_setting_stops_the_start_with_one_line_that_names_it(string args, string env, string file, string named)
    {
        if (file.Length > 0) _dir.File("data/settings.json", file);
        var e = new Dictionary<string, string>();
        // Cut at the first equals sign only, so a value could contain others.
        if (env.Length > 0) e[env[..env.IndexOf('=')]] = env[(env.IndexOf('=') + 1)..];
        var ex = Assert.Throws<SettingsException>(() => Read(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), e));
        Assert.Contains(named, ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);

        // The program itself turns it into exit code 2 and that one line on stderr, never a stack trace.
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var argv = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        // Launcher.Run is given no default folders, so they are added as options, except where the
        // row tests --assets-dir itself. For the row "--seed" another option now follows where the
        // value should be, and the message must still name --seed.
        if (!args.Contains("--assets-dir", StringComparison.Ordinal)) argv.AddRange(["--assets-dir", _assets]);
        if (!e.ContainsKey("VANTOREL_DATA_DIR")) argv.AddRange(["--data-dir", _data]);
        int code = Launcher.Run(argv, k => e.TryGetValue(k, out var v) ? v : null, stdout, stderr);
        Assert.Equal(2, code);
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line only: a second would mean a stack trace or a repeated message.
        Assert.Single(lines);
        Assert.Contains(named, lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_real_program_exits_2_with_one_line_for_a_bad_setting_and_0_for_help()
    {
        using var data = new TempDir();
        var bad = VantorelProcess.Run(["--data-dir", data.Path, "--headless", "--seed", "soon"]);
        Assert.Equal(2, bad.ExitCode);
        // The whole sentence is compared here, not just the name, because this is what the user
        // gets to read.
        Assert.Equal("vantorel: --seed must be a whole number, not \"soon\"", Assert.Single(bad.ErrorLines));
        Assert.Equal("", bad.Stdout);

        // Help needs no data directory or other setting to succeed.
        var help = VantorelProcess.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--leaderboard URL", help.Stdout, StringComparison.Ordinal);
        Assert.Contains("VANTOREL_DATA_DIR", help.Stdout, StringComparison.Ordinal);
        Assert.Contains("--version", help.Stdout, StringComparison.Ordinal);

        // The version alone, in one line, whatever else stands beside it.
        var version = VantorelProcess.Run(["--version", "--headless"]);
        Assert.Equal(0, version.ExitCode);
        // The expected number is taken from the game's own constant, so a new version needs no
        // change here.
        Assert.Equal("Vantorel " + Game.VantorelGame.Version, version.Stdout.Trim());
        Assert.Equal("", version.Stderr);
    }
}
