using System.Diagnostics;
using Vantorel.Engine;
using Vantorel.Game;
using Vantorel.Game.Scripts.Model;

namespace Vantorel.Benchmarks;

/// <summary>
/// The cost of one steady headless frame on the busiest screens, in process: time per frame and bytes
/// allocated per frame, after the screen has settled. Several rounds; the median is reported.
/// </summary>
internal static class HeadlessFrames
{
    public static readonly string[] Screens = ["Quiz", "Ranking", "Cadastro"];

    /// <param name="listAllocations">Also print which types a long run of steady frames allocates, sampled by the runtime.</param>
    public static (double microseconds, double bytes) Measure(string assets, string screen, int rounds = 7, int frames = 3000, bool listAllocations = false)
    {
        var root = Path.Combine(Path.GetTempPath(), "vantorel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var services = HeadlessHost.CreateServices(assets, Path.Combine(root, "data"), 1, new QuietLog());
            services.Prefs.SetString(PrefKeys.Database, "DataBase-Vantorel_EN.db");
            services.Prefs.SetString(PrefKeys.Grupos, "{\"Grupos\":[1,3,5]}");
            services.Prefs.SetInt(PrefKeys.Chances, 3);
            services.Prefs.SetString(PrefKeys.Language, "EN");
            using var host = new HeadlessHost(services, VantorelGame.CreateBuildList());
            host.Runtime.Boot(host.Runtime.Registry.IndexOf(screen));
            // Let the screen settle: its routines start, its pictures load, its first layouts run.
            for (int i = 0; i < 120; i++) host.RunFrame();
            if (listAllocations)
            {
                using var probe = new AllocationSampler();
                probe.On = true;
                for (int i = 0; i < 100_000; i++) host.RunFrame();
                probe.On = false;
                Console.WriteLine($"{screen}: types allocated over 100,000 steady frames (one sample per ~100 KB)");
                foreach (var (type, samples) in probe.Counts.OrderByDescending(k => k.Value)) Console.WriteLine($"  {samples,6}  {type}");
            }
            var times = new List<double>();
            var bytes = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++) host.RunFrame();
                double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
                times.Add(us);
                bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
            }
            return (Stats.Median(times), Stats.Median(bytes));
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private sealed class QuietLog : IDebugLog
    {
        public void Log(string line) { }
        public void LogError(string line) { }
    }
}
