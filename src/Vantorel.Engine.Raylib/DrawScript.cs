using System.Globalization;
using System.Text;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The Raylib calls of one frame written out as lines of text, for the benchmark's plain replay of the same
/// frame, and the thread CPU each frame's drawing took. Only made when a benchmark asks for it.
/// </summary>
internal sealed class DrawScript
{
    /// <summary>Every so many frames one is written out, so the one kept is from near the end of the run; writing costs time, so those frames are not counted.</summary>
    private const int RecordEvery = 60;
    private readonly StringBuilder _frame = new();
    private readonly List<double> _submitMicroseconds = new();
    private double _started;
    private int _frames;
    private bool _recording;

    public string Text => _frame.ToString();
    public IReadOnlyList<double> SubmitMicroseconds => _submitMicroseconds;

    public void BeginFrame()
    {
        _frames++;
        _recording = _frames == 1 || _frames % RecordEvery == 0;
        if (_recording) _frame.Clear();
        _started = ThreadCpuMicroseconds();
    }

    public void EndFrame()
    {
        if (!_recording) _submitMicroseconds.Add(ThreadCpuMicroseconds() - _started);
    }

    public void Line(char op, params object[] args)
    {
        if (!_recording) return;
        _frame.Append(op);
        foreach (var a in args)
        {
            _frame.Append(' ');
            _frame.Append(a switch
            {
                float f => f.ToString("R", CultureInfo.InvariantCulture),
                Raylib_cs.Color c => string.Create(CultureInfo.InvariantCulture, $"{c.R},{c.G},{c.B},{c.A}"),
                IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
                _ => a.ToString(),
            });
        }
        _frame.Append('\n');
    }

    private static double ThreadCpuMicroseconds() => ThreadClock.CpuMicroseconds();
}
