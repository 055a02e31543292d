/*
 * Routes each permit request to one of two wrapped limiters. The connection state is read per
 * request, so counting moves back to the shared limiter as soon as Redis is connected again. A
 * call that starts on the shared limiter and fails with a link error is repeated on the local one.
 * The two keep separate counts, and nothing is carried over between them when the path changes.
 */
using System.Threading.RateLimiting;
using StackExchange.Redis;

namespace Vantorel.Leaderboard.Http;

/// <summary>
/// Counts in Redis for every copy together while Redis answers; when it does not (down, or a call
/// failing while the link breaks), this copy counts on its own, rather than refusing the request.
/// </summary>
public sealed class SharedOrLocalLimiter(IConnectionMultiplexer redis, PartitionedRateLimiter<HttpContext> shared,
    PartitionedRateLimiter<HttpContext> local) : PartitionedRateLimiter<HttpContext>
{
    public override RateLimiterStatistics? GetStatistics(HttpContext resource) => local.GetStatistics(resource);

    protected override RateLimitLease AttemptAcquireCore(HttpContext resource, int permitCount)
    {
        if (!redis.IsConnected)
            return local.AttemptAcquire(resource, permitCount);
        try
        {
            // A refused lease is a normal answer and is returned as it is; only an exception that
            // Lost accepts leads to the local count.
            return shared.AttemptAcquire(resource, permitCount);
        }
        catch (Exception e) when (Lost(e))
        {
            return local.AttemptAcquire(resource, permitCount);
        }
    }

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(HttpContext resource, int permitCount,
        CancellationToken cancellationToken)
    {
        if (!redis.IsConnected)
            return await local.AcquireAsync(resource, permitCount, cancellationToken);
        try
        {
            // Awaited here rather than returned as a task, so that a failure surfaces inside this
            // try. A cancelled caller gets the exception and uses no local permit.
            return await shared.AcquireAsync(resource, permitCount, cancellationToken);
        }
        catch (Exception e) when (Lost(e) && !cancellationToken.IsCancellationRequested)
        {
            return await local.AcquireAsync(resource, permitCount, cancellationToken);
        }
    }

    static bool Lost(Exception e) => e is RedisException or TimeoutException or IOException or ObjectDisposedException;

    /// <summary>
    /// This object owns both limiters, but not the Redis connection, which other services share.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            shared.Dispose();
            local.Dispose();
        }
        base.Dispose(disposing);
    }

    protected override async ValueTask DisposeAsyncCore()
    {
        await shared.DisposeAsync();
        await local.DisposeAsync();
    }
}
