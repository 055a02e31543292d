/*
 * Turns parsed scenario lines into injected input and timed checks on the runtime. Leading
 * preference lines are split off in the constructor: ApplyHeadPreferences must play them before
 * the host boots, because Run skips them and starts at the first other command. Run passes each
 * remaining line through Attempt to Execute, where null means the line held and a text means it
 * failed, and the first failure ends the run. Time moves only when a command runs frames, so every
 * wait is a loop that steps the host and looks again.
 */
using System.Globalization;
using System.Numerics;

namespace Vantorel.Engine.Scenarios;

/// <summary>
/// Plays a scenario against a host, the same in the window and headless. Clicks and keys are injected
/// into the host's input for the next frames, so they take the path a player's input takes.
/// </summary>
public sealed class ScenarioRunner
{
    /// <summary>
    /// Limit in clock seconds for a screen to come up, a control to appear or a layer to take
    /// presses; the expect commands that wait use the shorter limit below.
    /// </summary>
    private const float WaitSeconds = 5f;
    private const float ExpectSeconds = 3f;
    private readonly GameHost _host;
    private readonly List<ScenarioLine> _lines;
    private readonly Func<string, string?>? _screenshot;
    private readonly int _headCount;

    /// <param name="screenshot">Takes a window screenshot to a file; returns an error text or null. Null when headless.</param>
    public ScenarioRunner(GameHost host, IEnumerable<ScenarioLine> lines, Func<string, string?>? screenshot = null)
    {
        _host = host;
        _lines = lines.ToList();
        _screenshot = screenshot;
        // Counts only the unbroken run at the top: for pref-int, pref-string, scene, pref-int it
        // is 2, and the last line is played by Run in its turn.
        _headCount = _lines.TakeWhile(l => l.Command is "pref-int" or "pref-string" or "pref-delete").Count();
    }

    private Runtime Runtime => _host.Runtime;
    private IClock Clock => _host.Services.Clock;

    /// <summary>
    /// Kept so that Run reports the same failure and plays nothing after a bad head line.
    /// </summary>
    private ScenarioResult? _headFailure;

    /// <summary>
    /// Applies the preference lines at the head of the file; call before the first screen starts. A bad line
    /// stops there and is reported, here and again by <see cref="Run"/>.
    /// </summary>
    public ScenarioResult ApplyHeadPreferences()
    {
        // Lines before the bad one stay applied; the rest of the head is not tried.
        foreach (var line in _lines.Take(_headCount))
            if (Attempt(() => { Pref(line); return null; }) is string failure)
                return (_headFailure = Failed(line, failure));
        return new ScenarioResult(true, $"{_headCount} preference lines applied");
    }

    /// <summary>Runs every line after the head; the host must already be booted.</summary>
    public ScenarioResult Run()
    {
        if (_headFailure is not null) return _headFailure;
        foreach (var line in _lines.Skip(_headCount))
        {
            if (Attempt(() => Execute(line)) is string failure)
                return Failed(line, failure);
            // Once the game has quit no more frames run, so a remaining command could do nothing
            // and the run fails. Remaining expect lines are let through, because they can still be
            // judged on the state the game left behind.
            if (_host.QuitRequested && line != _lines[^1] && _lines.Skip(_lines.IndexOf(line) + 1).Any(l => !l.Command.StartsWith("expect", StringComparison.Ordinal)))
                return new ScenarioResult(false, $"line {line.Number}: {line.Raw}\n  the game quit before the scenario ended");
        }
        return new ScenarioResult(true, $"{_lines.Count} lines held");
    }

    private static ScenarioResult Failed(ScenarioLine line, string failure) =>
        new(false, $"line {line.Number}: {line.Raw}\n  {failure}");

    /// <summary>Runs one line; a malformed argument (a number out of range among them) fails the line rather than the run.</summary>
    private static string? Attempt(Func<string?> run)
    {
        // Other exception types pass through and end the whole run.
        try { return run(); }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or IOException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Returns null when the line held, otherwise the text for the report. Arguments are checked
    /// first, by Need, so a short line fails before it touches the game.
    /// </summary>
    private string? Execute(ScenarioLine line)
    {
        var a = line.Args;
        switch (line.Command)
        {
            case "load": Need(a, 1); Runtime.LoadScene(a[0]); Frames(1); return null;
            case "scene":
                Need(a, 1);
                return WaitFor(() => Runtime.ActiveSceneName == a[0], WaitSeconds) ? null
                    : $"expected screen \"{a[0]}\", saw \"{Runtime.ActiveSceneName}\"";
            case "click": Need(a, 1); return Click(() => Shown(a[0]), $"object \"{a[0]}\"");
            case "click-text": Need(a, 1); return Click(() => ButtonWithText(a[0]), $"button reading \"{a[0]}\"");
            case "type":
            {
                Need(a, 2);
                var err = Click(() => Shown(a[0]), $"input field \"{a[0]}\"");
                if (err is not null) return err;
                // The click may land and still not focus the field; without this check the
                // characters would go to whatever else has the focus.
                if (Runtime.Ui.FocusedField?.GameObject.Name != a[0]) return $"\"{a[0]}\" did not take the keyboard focus";
                // All characters arrive in one frame's input, which the next RunFrame merges and
                // then clears.
                _host.Injected.Typed.AddRange(a[1]);
                Frames(1);
                return null;
            }
            case "key-for":
            {
                // The keyboard player's move: read the screen, press the key shown for that control.
                Need(a, 1);
                if (!WaitFor(() => ButtonWithText(a[0]) is not null, WaitSeconds)) return $"no shown button reading \"{a[0]}\"";
                // No frame runs between the wait succeeding and this lookup, so the button is
                // still there. Its shortcut is read before Settle, which may run frames.
                var control = ButtonWithText(a[0])!.GetComponent<Button>()!;
                if (control.Shortcut == Key.None) return $"the button reading \"{a[0]}\" has no key";
                Settle();
                _host.Injected.KeysDown.Add(control.Shortcut);
                Frames(1);
                return null;
            }
            case "drop":
                // As a file dragged from the desktop and let go over the window.
                Need(a, 1);
                // A relative path is taken from the process's working directory.
                _host.Injected.DroppedFiles.Add(Path.GetFullPath(a[0]));
                Frames(1);
                return null;
            case "key":
            {
                Need(a, 1);
                if (!TryKey(a[0], out var key)) return $"unknown key \"{a[0]}\"";
                Settle();
                _host.Injected.KeysDown.Add(key);
                Frames(1);
                return null;
            }
            case "wait":
            {
                Need(a, 2);
                double n = double.Parse(a[0], CultureInfo.InvariantCulture);
                // A fraction is cut off, so 2.9 frames runs 2. Seconds are measured on the host's
                // clock, not real time, and the last frame may overshoot the mark; zero runs no
                // frame in either unit.
                if (a[1] == "frames") Frames((int)n);
                else if (a[1] == "s") { double until = Clock.TimeAsDouble + n; while (Clock.TimeAsDouble < until && !_host.QuitRequested) _host.RunFrame(); }
                else return "wait takes \"N frames\" or \"N s\"";
                return null;
            }
            case "pref-int" or "pref-string" or "pref-delete": Pref(line); return null;
            case "expect-pref":
            {
                Need(a, 2);
                // A missing key reads as "absent", so that word as the expected value checks that
                // a key is gone.
                return WaitFor(() => PrefText(a[0]) == a[1], ExpectSeconds) ? null : $"preference \"{a[0]}\" is {PrefText(a[0])}";
            }
            case "expect-text":
                Need(a, 2);
                // Either the raw content or its plain form may match, so a scenario need not spell
                // out rich text markup.
                return WaitFor(() => LabelText(a[0]) is string t && (t == a[1] || RichText.Plain(t) == a[1]), ExpectSeconds) ? null
                    : $"\"{a[0]}\" reads {Quote(LabelText(a[0]))}";
            case "expect-contains":
                Need(a, 2);
                return WaitFor(() => LabelText(a[0]) is string t && (t.Contains(a[1], StringComparison.Ordinal) || RichText.Plain(t).Contains(a[1], StringComparison.Ordinal)), ExpectSeconds) ? null
                    : $"\"{a[0]}\" reads {Quote(LabelText(a[0]))}";
            case "expect-shown":
                Need(a, 1);
                return WaitFor(() => Shown(a[0]) is not null, ExpectSeconds) ? null : $"\"{a[0]}\" is {Describe(a[0])}";
            case "expect-hidden":
                Need(a, 1);
                // An object that does not exist counts as hidden too, so a misspelt name passes
                // here.
                return WaitFor(() => Shown(a[0]) is null, ExpectSeconds) ? null : $"\"{a[0]}\" is shown";
            case "expect-log":
                Need(a, 1);
                return WaitFor(() => LogHas(a[0]), ExpectSeconds) ? null : $"no log line contains \"{a[0]}\"";
            case "expect-no-log":
                Need(a, 1);
                // Judged at once without waiting, over the lines the log still keeps, including
                // those from before this command.
                return LogHas(a[0]) ? $"a log line contains \"{a[0]}\"" : null;
            case "layout":
                Need(a, 1);
                // The throw is caught by Attempt and fails just this line.
                var layout = a[0].ToLowerInvariant() switch
                {
                    "landscape" => Layout.Landscape,
                    "portrait" => Layout.Portrait,
                    _ => throw new ArgumentException($"unknown layout \"{a[0]}\" (landscape or portrait)"),
                };
                _host.ShowLayout(layout);
                Frames(2);
                return null;
            case "screenshot":
                Need(a, 1);
                if (_screenshot is null) return null; // headless runs have no pixels to keep
                Frames(1);
                return _screenshot(a[0]);
            default:
                return $"unknown command \"{line.Command}\"";
        }
    }

    private static void Need(IReadOnlyList<string> args, int n)
    {
        // Surplus arguments are ignored.
        if (args.Count < n) throw new ArgumentException($"needs {n} argument{(n > 1 ? "s" : "")}");
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n && !_host.QuitRequested; i++) _host.RunFrame();
    }

    private bool WaitFor(Func<bool> condition, float seconds)
    {
        // Looking before the first frame means a condition that already holds costs no time, and
        // lets expect lines be answered after a quit, when the loop below does not run.
        if (condition()) return true;
        double until = Clock.TimeAsDouble + seconds;
        while (Clock.TimeAsDouble < until && !_host.QuitRequested)
        {
            _host.RunFrame();
            if (condition()) return true;
        }
        return condition();
    }

    /// <summary>A player reads a layer that has just opened before pressing on: keys wait until it takes presses.</summary>
    private void Settle() => WaitFor(() => !Runtime.Ui.Settling, WaitSeconds);

    /// <summary>
    /// Finds, waits, aims and presses as a player would, returning null once press and release have
    /// both been played. The finder is called afresh at each step because frames run in between and
    /// the object may be replaced or hidden.
    /// </summary>
    private string? Click(Func<GameObject?> find, string what)
    {
        if (!WaitFor(() => find() is not null, WaitSeconds)) return $"no shown {what}";
        // A layer that has just opened ignores presses for a moment; a player sees it first.
        WaitFor(() => find() is not GameObject o || o.GetComponentsInParent<Selectable>().FirstOrDefault() is not Selectable s || Runtime.Ui.TakesPresses(s), WaitSeconds);
        // Let the screen settle one frame so that layout and looks are current.
        Frames(1);
        var target = find();
        if (target is null) return $"{what} went away";
        var r = target.WorldRect;
        var at = new Vector2(r.CenterX, r.CenterY);
        var hit = Runtime.Ui.HitGraphic(at)?.GameObject;
        // A hit on a relative counts: a button's centre often holds its label, a child, while a
        // label may be hit through the graphic of its parent. Anything else there would receive
        // the press instead.
        if (hit is null || !(hit == target || target.IsAncestorOf(hit) || hit.IsAncestorOf(target)))
            return $"{what} is covered by \"{hit?.Name ?? "nothing"}\" at its centre";
        // Press and release need a frame each. Injected is cleared by every frame, so the position
        // has to be set again for the release.
        _host.Injected.Pointer = at;
        _host.Injected.PointerDown = true;
        _host.Injected.PointerHeld = true;
        Frames(1);
        _host.Injected.Pointer = at;
        _host.Injected.PointerUp = true;
        Frames(1);
        return null;
    }

    /// <summary>
    /// With several shown objects of one name, the first in tree order is taken.
    /// </summary>
    private GameObject? Shown(string name) =>
        Runtime.AllObjects().FirstOrDefault(o => o.Name == name && o.DrawnInHierarchy);

    private GameObject? ButtonWithText(string text) =>
        Runtime.AllObjects().FirstOrDefault(o => o.DrawnInHierarchy && o.GetComponent<Button>() is not null
            && o.GetComponentInChildren<Text>() is Text t && (t.Content == text || RichText.Plain(t.Content) == text));

    private string? LabelText(string name)
    {
        // An active object is preferred over an inactive one of the same name; the fallback lets
        // text be read from hidden objects as well.
        var o = Runtime.AllObjects().FirstOrDefault(x => x.Name == name && x.ActiveInHierarchy)
                ?? Runtime.FindAny(name);
        // A label on or below the object wins; an input field's own text is used only when there
        // is none.
        return o?.GetComponentInChildren<Text>()?.Content ?? o?.GetComponent<InputField>()?.Text;
    }

    private string Describe(string name) => Runtime.FindAny(name) is null ? "not on the screen" : "hidden";

    /// <summary>
    /// With a log of another type the answer is false, so expect-log fails and expect-no-log holds.
    /// </summary>
    private bool LogHas(string fragment) =>
        _host.Services.Log is DebugLog d && d.Contains(fragment);

    private void Pref(ScenarioLine line)
    {
        var a = line.Args;
        var prefs = _host.Services.Prefs;
        switch (line.Command)
        {
            // A value that is no number, or is beyond the int range such as 3000000000, throws
            // before anything is stored, and Attempt reports it.
            case "pref-int": Need(a, 2); prefs.SetInt(a[0], int.Parse(a[1], CultureInfo.InvariantCulture)); break;
            case "pref-string": Need(a, 2); prefs.SetString(a[0], a[1]); break;
            case "pref-delete": Need(a, 1); prefs.DeleteKey(a[0]); break;
        }
    }

    private string PrefText(string key)
    {
        var prefs = _host.Services.Prefs;
        if (!prefs.HasKey(key)) return "absent";
        const string marker = "\u0000";
        var s = prefs.GetString(key, marker);
        // The marker coming back means no string was found under the key, so the value is read as
        // an int and written culture-free for comparison.
        return s != marker ? s : prefs.GetInt(key).ToString(CultureInfo.InvariantCulture);
    }

    private static string Quote(string? s) => s is null ? "nothing (no label)" : $"\"{s}\"";

    /// <summary>
    /// Single characters are counted from D0 or A, which relies on digits and letters being
    /// consecutive in Key: "7" gives D0 + 7, and "c" or "C" gives A + 2. Longer names match in any
    /// case, while "10" and "None" are refused.
    /// </summary>
    public static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = Key.D0 + (name[0] - '0'); return true; }
        if (name.Length == 1 && char.IsAsciiLetter(name[0])) { key = Key.A + (char.ToUpperInvariant(name[0]) - 'A'); return true; }
        // Only a key's own name: Enum.TryParse would also take a number or a comma-joined list of names.
        return name.Length > 1 && char.IsAsciiLetter(name[0]) && name.All(char.IsAsciiLetterOrDigit)
            && Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;
    }
}
