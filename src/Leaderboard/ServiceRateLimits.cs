using System.Globalization;
using System.Threading.RateLimiting;

namespace OstrelVolley.Leaderboard;

/// <summary>
/// Rate limits on writes (POST, DELETE) and reads (GET), per client address and per player
/// key, each a token bucket that holds a minute's allowance. A refused request is answered
/// 429 with Retry-After in whole seconds.
/// </summary>
public static class ServiceRateLimits
{
    public static IServiceCollection AddScoreRateLimits(this IServiceCollection services, ServiceLimits limits)
    {
        return services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                {
                    var write = IsWrite(context.Request);
                    var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
                    return Bucket((write ? "w " : "r ") + address, write ? limits.WritesPerMinutePerAddress : limits.ReadsPerMinutePerAddress);
                }),
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                {
                    var write = IsWrite(context.Request);
                    var key = PlayerKey.HashFrom(context.Request);
                    return key is null
                        ? RateLimitPartition.GetNoLimiter("no key")
                        : Bucket((write ? "w " : "r ") + key, write ? limits.WritesPerMinutePerKey : limits.ReadsPerMinutePerKey);
                }));
            options.OnRejected = (context, _) =>
            {
                var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : TimeSpan.FromSeconds(1);
                context.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                return ValueTask.CompletedTask;
            };
        });
    }

    private static bool IsWrite(HttpRequest request) => !HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method);

    private static RateLimitPartition<string> Bucket(string partition, int perMinute)
    {
        if (perMinute <= 0)
        {
            return RateLimitPartition.GetNoLimiter(partition);
        }

        // A token back every 60/N seconds, or, above one a second, a second's worth each second:
        // a period of a minute split ever finer would reach zero, which the limiter refuses.
        var bySecond = perMinute > 60;
        return RateLimitPartition.GetTokenBucketLimiter(partition, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = perMinute,
            TokensPerPeriod = bySecond ? (int)Math.Ceiling(perMinute / 60.0) : 1,
            ReplenishmentPeriod = bySecond ? TimeSpan.FromSeconds(1) : TimeSpan.FromMinutes(1.0 / perMinute),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }
}
