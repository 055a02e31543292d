using Microsoft.Net.Http.Headers;
using Vantorel.Leaderboard.Storage;
using Vantorel.Leaderboard.Wire;

namespace Vantorel.Leaderboard.Http;

/// <summary>The one resource the game talks to: probe, leaderboard query and result post.</summary>
public sealed class LeaderboardEndpoint(LeaderboardStore store, RankingCache cache, PostWriter writer,
    LeaderboardSettings settings)
{
    public const string Path = "/api.php/Leaderboard";
    const string Allowed = "GET, HEAD, POST";

    public Task HandleAsync(HttpContext context)
    {
        var method = context.Request.Method;
        if (HttpMethods.IsGet(method) || HttpMethods.IsHead(method))
        {
            // The game's query, byte for byte as it sends it, skips the parser.
            if (GameQueries.TryGetValue(context.Request.QueryString.Value ?? "", out var dificulty))
                return Ranking(context, dificulty);
            return context.Request.Query.Count == 0 ? Probe(context) : Query(context);
        }
        if (HttpMethods.IsPost(method))
            return Post(context);
        context.Response.Headers.Allow = Allowed;
        return Replies.Error(context, StatusCodes.Status405MethodNotAllowed, "method not allowed; use " + Allowed);
    }

    // The query text the game appends, with the brackets as sent or escaped.
    static readonly Dictionary<string, int> GameQueries = Enumerable.Range(1, 3)
        .SelectMany(d => new[]
        {
            KeyValuePair.Create($"?transform=1&filter=ratio,nis&filter=Dificulty,eq,{d}&order[]=Score,desc&order[]=Time", d),
            KeyValuePair.Create($"?transform=1&filter=ratio,nis&filter=Dificulty,eq,{d}&order%5B%5D=Score,desc&order%5B%5D=Time", d),
        })
        .ToDictionary(StringComparer.Ordinal);

    Task Ranking(HttpContext context, int dificulty)
    {
        if (cache.TryReply(dificulty, out var body))
            return Replies.Encoded(context, body);
        // The first query of a difficulty reads the store, off the socket's thread.
        return LoadedAsync(context, dificulty);
    }

    async Task LoadedAsync(HttpContext context, int dificulty) =>
        await Replies.Encoded(context, await Task.Run(() => cache.ReplyAsync(dificulty, context.RequestAborted).AsTask()));

    // The client only checks that this succeeds, so it stays cheap and never lists rows.
    static Task Probe(HttpContext context) => Replies.Status(context, StatusCodes.Status200OK, "ready");

    async Task Query(HttpContext context)
    {
        if (!LeaderboardQuery.TryParse(context.Request.Query, out var query, out var error))
        {
            await Replies.Error(context, StatusCodes.Status400BadRequest, error);
            return;
        }
        if (query.IsRanking(out var dificulty))
        {
            // The game's own query in another spelling: the reply kept in memory all the same.
            await Ranking(context, dificulty);
            return;
        }
        // SQLite works synchronously under its async calls: keep it off the socket's thread.
        var rows = await Task.Run(() => store.QueryAsync(query, settings.MaxRows, context.RequestAborted));
        await Replies.Leaderboard(context, rows);
    }

    async Task Post(HttpContext context)
    {
        if (context.Request.QueryString.HasValue)
        {
            await Replies.Error(context, StatusCodes.Status400BadRequest, "a result post takes no query");
            return;
        }
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            await Replies.Error(context, StatusCodes.Status415UnsupportedMediaType,
                "a result post is an application/x-www-form-urlencoded form");
            return;
        }

        if (!IdempotencyKey.TryRead(context.Request.Headers[IdempotencyKey.Header], out var key))
        {
            await Replies.Error(context, StatusCodes.Status400BadRequest, IdempotencyKey.Refusal, IdempotencyKey.Header);
            return;
        }

        var form = await FormBody.ReadAsync(context.Request, context.RequestAborted);
        if (form.Fields is null)
        {
            await Replies.Error(context, StatusCodes.Status400BadRequest, form.Error!, form.Field);
            return;
        }
        if (!ResultForm.TryRead(form.Fields, out var result, out var field, out var error))
        {
            await Replies.Error(context, StatusCodes.Status400BadRequest, error, field);
            return;
        }

        PostOutcome outcome;
        try
        {
            outcome = await writer.AddAsync(new PendingPost(result, key));
        }
        catch (ObjectDisposedException)
        {
            await Replies.Error(context, StatusCodes.Status503ServiceUnavailable, "the service is stopping; retry later");
            return;
        }
        if (outcome.State == PostState.KeyReused)
        {
            await Replies.Error(context, StatusCodes.Status422UnprocessableEntity,
                "Idempotency-Key was already used for another result", IdempotencyKey.Header);
            return;
        }
        // A repeat gets the very answer the first post got.
        await Replies.Id(context, outcome.Id);
    }
}
