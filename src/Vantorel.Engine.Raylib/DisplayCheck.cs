using System.Net.Sockets;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened at all. Raylib takes the whole process down (a native crash, no
/// exception) when it cannot reach a display, so this runs before the first Raylib call.
/// </summary>
public static class DisplayCheck
{
    /// <summary>True when a display can be reached; otherwise false with the reason.</summary>
    public static bool IsAvailable(out string reason) =>
        IsAvailable(Environment.GetEnvironmentVariable, out reason);

    public static bool IsAvailable(Func<string, string?> env, out string reason)
    {
        reason = "";
        // Windows and macOS always have their own window server; only X11 and Wayland desktops can lack one.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;

        var wayland = env("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland) && WaylandReachable(wayland, env("XDG_RUNTIME_DIR"))) return true;

        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        if (!TryParseDisplay(display, out var host, out int number))
        {
            reason = $"DISPLAY \"{display}\" is not a display name";
            return false;
        }
        if (XReachable(host, number)) return true;
        reason = $"the X display \"{display}\" does not answer";
        return false;
    }

    /// <summary>Splits "host:N.S" (host optional, screen optional) into the host and the display number.</summary>
    internal static bool TryParseDisplay(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    private static bool XReachable(string host, int number)
    {
        // A local display listens on a Unix socket (on Linux also in the abstract namespace); a remote one on TCP 6000+N.
        if (host is "" or "unix" || host.StartsWith('/'))
        {
            var path = host.StartsWith('/') ? host : $"/tmp/.X11-unix/X{number}";
            if (host.StartsWith('/') && !File.Exists(path) && Directory.Exists("/tmp/.X11-unix"))
                path = $"/tmp/.X11-unix/X{number}";
            return ConnectUnix(path) || (OperatingSystem.IsLinux() && ConnectUnix("\0" + path));
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool WaylandReachable(string name, string? runtimeDir)
    {
        var path = Path.IsPathRooted(name) ? name : runtimeDir is null ? null : Path.Combine(runtimeDir, name);
        return path is not null && ConnectUnix(path);
    }

    private static bool ConnectUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }
}
