using System.Text.Json;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The window's size and position, kept between runs in window.json in the data directory. Reading never
/// fails the start: a missing or broken file means the default placement.
/// </summary>
public sealed record WindowPlacement(int x, int y, int width, int height)
{
    public const string FileName = "window.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, IncludeFields = false };

    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path), Json);
            return p is null || p.width <= 0 || p.height <= 0 ? null : p;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes through a temporary file and a rename, so a crash leaves the old file or the new one.</summary>
    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        File.WriteAllText(tmp, JsonSerializer.Serialize(this, Json));
        AtomicFile.Replace(tmp, path);
    }

    /// <summary>
    /// The first window on a monitor: the wanted size, or, on a monitor too small for it, the largest size of
    /// the same shape that fits within 80 % of the monitor's width and height; centred.
    /// </summary>
    public static WindowPlacement FirstOn(Rect monitor, int width, int height, int minWidth, int minHeight)
    {
        float fit = monitor.width > 0 && monitor.height > 0 ? Math.Min(1f, Math.Min(monitor.width * 0.8f / width, monitor.height * 0.8f / height)) : 1f;
        int w = Math.Max(minWidth, (int)(width * fit)), h = Math.Max(minHeight, (int)(height * fit));
        return new WindowPlacement((int)(monitor.x + (monitor.width - w) / 2), (int)(monitor.y + (monitor.height - h) / 2), w, h);
    }

    /// <summary>
    /// The same window moved and, if need be, shrunk so that all of it lies on one of the monitors: the one
    /// holding its centre, or else centred on the first one. Sizes never go under the minimum.
    /// </summary>
    public WindowPlacement KeptOn(IReadOnlyList<Rect> monitors, int minWidth, int minHeight)
    {
        int w = Math.Max(width, minWidth), h = Math.Max(height, minHeight);
        if (monitors.Count == 0) return this with { width = w, height = h };
        float cx = x + w / 2f, cy = y + h / 2f;
        bool lost = !monitors.Any(r => r.Contains(cx, cy));
        var m = lost ? monitors[0] : monitors.First(r => r.Contains(cx, cy));
        if (m.width <= 0 || m.height <= 0) return this with { width = w, height = h };
        w = Math.Max(minWidth, Math.Min(w, (int)m.width));
        h = Math.Max(minHeight, Math.Min(h, (int)m.height));
        // A window left on a monitor that is gone (or off every screen) comes back centred on the first one.
        if (lost) return new WindowPlacement((int)(m.x + (m.width - w) / 2), (int)(m.y + (m.height - h) / 2), w, h);
        int nx = (int)Math.Clamp(x, m.x, Math.Max(m.x, m.xMax - w));
        int ny = (int)Math.Clamp(y, m.y, Math.Max(m.y, m.yMax - h));
        return new WindowPlacement(nx, ny, w, h);
    }
}
