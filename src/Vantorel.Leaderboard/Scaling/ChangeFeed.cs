using System.Globalization;
using Vantorel.Leaderboard.Storage;

namespace Vantorel.Leaderboard.Scaling;

/// <summary>
/// How the copies of the service tell each other that rows were stored, so each reads the lists it
/// keeps again. A message names the copy that sent it and the difficulties that changed.
/// </summary>
public abstract class ChangeFeed : IHostedService
{
    /// <summary>This copy's name in the messages, so it skips its own.</summary>
    protected string Copy { get; } = Guid.NewGuid().ToString("N");

    /// <summary>The lists to read again; set by the app once the cache exists.</summary>
    public RankingCache? Cache { get; set; }

    /// <summary>Says which engine carries the messages, for the start-up log line.</summary>
    public abstract string Describe();

    /// <summary>Tells the other copies, without waiting, that this copy committed rows.</summary>
    public abstract void Published(IReadOnlyCollection<int> dificulties);

    public abstract Task StartAsync(CancellationToken cancellationToken);

    public abstract Task StopAsync(CancellationToken cancellationToken);

    /// <summary>
    /// How often the lists are read again whatever the messages say: a copy killed between its
    /// commit and its message leaves the others behind until then.
    /// </summary>
    public static readonly TimeSpan SweepPeriod = TimeSpan.FromSeconds(5);

    Task _sweeping = Task.CompletedTask;

    protected void StartSweeping(CancellationToken ct) => _sweeping = Task.Run(async () =>
    {
        using var timer = new PeriodicTimer(SweepPeriod);
        try
        {
            while (await timer.WaitForNextTickAsync(ct))
            {
                if (Cache is not null)
                    await Cache.RefreshAsync([1, 2, 3], ct);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }, CancellationToken.None);

    protected Task StopSweepingAsync() => _sweeping;

    protected string Message(IReadOnlyCollection<int> dificulties) =>
        Copy + " " + string.Join(',', dificulties.Select(d => d.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Acts on a message of another copy; its own and unreadable ones are skipped.</summary>
    protected Task ReceivedAsync(string? message, CancellationToken ct)
    {
        if (Cache is null || message is null)
            return Task.CompletedTask;
        var parts = message.Split(' ', 2);
        if (parts.Length != 2 || parts[0] == Copy)
            return Task.CompletedTask;
        var dificulties = new List<int>();
        foreach (var part in parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var d))
                dificulties.Add(d);
        }
        return Cache.RefreshAsync(dificulties, ct);
    }
}
