namespace Vantorel.Engine;

/// <summary>Writes each line to the console, an optional file, and keeps the lines for scenarios and tests.</summary>
public sealed class DebugLog : IDebugLog, IDisposable
{
    private readonly List<LogLine> _lines = new();
    private readonly StreamWriter? _file;
    private readonly bool _console;
    private readonly object _gate = new();

    public DebugLog(string? filePath = null, bool console = false)
    {
        _console = console;
        if (filePath is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(filePath, append: false) { AutoFlush = true };
        }
    }

    public IReadOnlyList<LogLine> lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Log(string line) => Write(new LogLine(false, line));
    public void LogError(string line) => Write(new LogLine(true, line));

    private void Write(LogLine line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            string text = line.isError ? "ERROR " + line.text : line.text;
            _file?.WriteLine(text);
            if (_console) (line.isError ? Console.Error : Console.Out).WriteLine(text);
        }
    }

    public bool Contains(string fragment) => lines.Any(l => l.text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => _file?.Dispose();
}
