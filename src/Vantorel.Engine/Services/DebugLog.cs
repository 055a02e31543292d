using System.Text;

namespace Vantorel.Engine;

/// <summary>
/// Writes each line to the console and an optional file, and keeps the latest lines for scenarios and tests.
/// Logging never throws: a full disk or a closed console loses log lines, never the game.
/// </summary>
public sealed class DebugLog : IDebugLog, IDisposable
{
    /// <summary>Lines kept in memory; older ones are dropped, so a long session does not grow without end.</summary>
    public const int KeptLines = 20_000;
    /// <summary>The log file is moved aside to "name.1" once it reaches this size, and a new one begun.</summary>
    public const long DefaultRotateBytes = 4L * 1024 * 1024;

    private readonly Queue<LogLine> _lines = new();
    private readonly string? _path;
    private readonly long _rotateBytes;
    private StreamWriter? _file;
    private long _fileBytes;
    private readonly bool _console;
    private readonly object _gate = new();
    private bool _fileFailing;

    public DebugLog(string? filePath = null, bool console = false, long rotateBytes = DefaultRotateBytes)
    {
        _console = console;
        _rotateBytes = rotateBytes;
        if (filePath is not null)
        {
            _path = Path.GetFullPath(filePath);
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            _file = new StreamWriter(_path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// <summary>Lines the file could not take (a full disk, a closed file).</summary>
    public int LinesLost { get; private set; }

    public void Log(string line) => Write(new LogLine(false, line));
    public void LogError(string line) => Write(new LogLine(true, line));

    private void Write(LogLine line)
    {
        lock (_gate)
        {
            _lines.Enqueue(line);
            while (_lines.Count > KeptLines) _lines.Dequeue();
            string text = Printable((line.IsError ? "ERROR " : "") + line.Text);
            WriteFile(text);
            if (_console)
            {
                try { (line.IsError ? Console.Error : Console.Out).WriteLine(text); }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            }
        }
    }

    private void WriteFile(string text)
    {
        if (_file is null) return;
        try
        {
            if (_fileBytes > 0 && _fileBytes + text.Length >= _rotateBytes) Rotate();
            _file?.WriteLine(text);
            _fileBytes += Encoding.UTF8.GetByteCount(text) + 1;
            _fileFailing = false;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            LinesLost++;
            if (!_fileFailing && _console)
            {
                try { Console.Error.WriteLine(Printable($"ERROR The log file cannot be written ({e.Message}); lines are lost until it can.")); }
                catch (Exception c) when (c is IOException or ObjectDisposedException) { }
            }
            _fileFailing = true;
        }
    }

    private void Rotate()
    {
        var old = _file!;
        _file = null;
        try { old.Dispose(); } catch (IOException) { }
        _fileBytes = 0;
        bool moved;
        try { File.Move(_path!, _path + ".1", overwrite: true); moved = true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { moved = false; }
        // A file that cannot be moved (a device such as /dev/null) is written on as it is.
        _file = new StreamWriter(_path!, append: !moved, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>
    /// Control characters from outside (a server's reply, a player's name) are written as escapes, so they
    /// can neither drive the terminal nor split a line; line breaks and tabs of the game's own stack traces stay.
    /// </summary>
    public static string Printable(string text)
    {
        int i = 0;
        while (i < text.Length && !Escaped(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 16);
        b.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (Escaped(c)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }

    private static bool Escaped(char c) =>
        (c < ' ' && c != '\n' && c != '\t') || (c >= '\u007f' && c <= '\u009f') || c is '\u2028' or '\u2029';

    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
        }
    }
}
