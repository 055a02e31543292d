using StackExchange.Redis;

namespace Vantorel.Leaderboard.Scaling;

/// <summary>Redis pub/sub: after each committed group a copy publishes the difficulties it changed.</summary>
public sealed partial class RedisChangeFeed(IConnectionMultiplexer redis, string prefix, ILogger<RedisChangeFeed> logger)
    : ChangeFeed
{
    readonly RedisChannel Channel = RedisChannel.Literal(prefix + "leaderboard:changed");

    CancellationTokenSource? _stop;

    public override string Describe() => "changes announced with Redis pub/sub";

    public override void Published(IReadOnlyCollection<int> dificulties)
    {
        // The rows are committed already; a lost message only delays the other copies until their
        // link to Redis is back, when they read every list again.
        _ = redis.GetSubscriber().PublishAsync(Channel, Message(dificulties), CommandFlags.FireAndForget);
    }

    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        _stop = new CancellationTokenSource();
        var queue = await redis.GetSubscriber().SubscribeAsync(Channel);
        queue.OnMessage(async message =>
        {
            try
            {
                await ReceivedAsync(message.Message, _stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
        });
        redis.ConnectionRestored += async (_, _) =>
        {
            if (Cache is not null)
                await Cache.ForgetAsync();
        };
        redis.ConnectionFailed += (_, e) => LinkLost(logger, e.Exception, e.EndPoint?.ToString() ?? "Redis");
        StartSweeping(_stop.Token);
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_stop is not null)
            await _stop.CancelAsync();
        await StopSweepingAsync();
        await redis.GetSubscriber().UnsubscribeAsync(Channel);
    }

    [LoggerMessage(EventId = 22, Level = LogLevel.Warning, Message = "The link to {EndPoint} is lost; the lists are read afresh once it is back")]
    static partial void LinkLost(ILogger logger, Exception? exception, string endPoint);
}
