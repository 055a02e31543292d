using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Benchmarks;

/// <summary>
/// The bare Raylib-cs program the game is measured against: a window of the game's size that draws one line
/// of text from the game's own TTF every frame at 60 frames a second, and nothing else. It prints the same
/// lines as the game, so one parser reads both.
/// </summary>
internal static class Baseline
{
    public static int Run(string[] args)
    {
        int frames = int.MaxValue;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        var font = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");

        var wall = Stopwatch.StartNew();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RL.InitWindow(Sizes.WindowWidth, Sizes.WindowHeight, "baseline");
        RL.SetTargetFPS(60);
        var f = RL.LoadFontEx(font, 48, null, 0);
        long n = 0;
        while (!RL.WindowShouldClose() && n < frames)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color(20, 24, 40, 255));
            RL.DrawTextEx(f, "A bare window with one line of text", new Vector2(40, 80), 32, 0, Color.RayWhite);
            RL.EndDrawing();
            if (++n == 1)
            {
                using var me = Process.GetCurrentProcess();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"First frame shown {(DateTime.Now - me.StartTime).TotalMilliseconds:F0} ms after the process started."));
            }
        }
        RL.UnloadFont(f);
        RL.CloseWindow();
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Ran {n} frames in {wall.Elapsed.TotalSeconds:F2} s; CPU {self.TotalProcessorTime.TotalSeconds:F3} s; peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MB."));
        return 0;
    }
}
