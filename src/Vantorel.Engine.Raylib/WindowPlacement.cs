using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The window's size and position, kept between runs in window.json in the data directory. Reading never
/// fails the start: a missing or broken file means the default placement.
/// </summary>
public sealed record WindowPlacement([property: JsonPropertyName("x")] int X, [property: JsonPropertyName("y")] int Y, [property: JsonPropertyName("width")] int Width, [property: JsonPropertyName("height")] int Height)
{
    public const string FileName = "window.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, IncludeFields = false };

    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path), Json);
            return p is null || p.Width <= 0 || p.Height <= 0 ? null : p;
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
        float fit = monitor.Width > 0 && monitor.Height > 0 ? Math.Min(1f, Math.Min(monitor.Width * 0.8f / width, monitor.Height * 0.8f / height)) : 1f;
        int w = Math.Max(minWidth, (int)(width * fit)), h = Math.Max(minHeight, (int)(height * fit));
        return new WindowPlacement((int)(monitor.X + (monitor.Width - w) / 2), (int)(monitor.Y + (monitor.Height - h) / 2), w, h);
    }

    /// <summary>
    /// The same window moved and, if need be, shrunk so that all of it lies on one of the monitors: the one
    /// holding its centre, or else centred on the first one. Sizes never go under the minimum.
    /// </summary>
    public WindowPlacement KeptOn(IReadOnlyList<Rect> monitors, int minWidth, int minHeight)
    {
        int w = Math.Max(Width, minWidth), h = Math.Max(Height, minHeight);
        if (monitors.Count == 0) return this with { Width = w, Height = h };
        float cx = X + w / 2f, cy = Y + h / 2f;
        bool lost = !monitors.Any(r => r.Contains(cx, cy));
        var m = lost ? monitors[0] : monitors.First(r => r.Contains(cx, cy));
        if (m.Width <= 0 || m.Height <= 0) return this with { Width = w, Height = h };
        w = Math.Max(minWidth, Math.Min(w, (int)m.Width));
        h = Math.Max(minHeight, Math.Min(h, (int)m.Height));
        // A window left on a monitor that is gone (or off every screen) comes back centred on the first one.
        if (lost) return new WindowPlacement((int)(m.X + (m.Width - w) / 2), (int)(m.Y + (m.Height - h) / 2), w, h);
        int nx = (int)Math.Clamp(X, m.X, Math.Max(m.X, m.XMax - w));
        int ny = (int)Math.Clamp(Y, m.Y, Math.Max(m.Y, m.YMax - h));
        return new WindowPlacement(nx, ny, w, h);
    }
}
