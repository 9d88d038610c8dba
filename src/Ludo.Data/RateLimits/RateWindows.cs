using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.RateLimits;

/// <summary>The answer to one call counted against a limit: whether it is within it, and when the window it was counted in ends.</summary>
public readonly record struct RateTake(bool Allowed, DateTimeOffset WindowEnds);

/// <summary>
/// Calls counted per bucket (a limit and who it limits, such as an address) in fixed windows, in the database, so every
/// instance of the web service counts into the same window. One upsert counts the call and returns the bucket's count, so
/// concurrent calls on any instances never all take the last one. A bucket is one row whatever its traffic; rows of
/// windows that ended are swept now and then, so the table holds at most the buckets of about two windows.
/// </summary>
public sealed class RateWindows(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>Longest bucket name; callers build names from a limit's name and an address.</summary>
    public const int MaxBucketLength = 200;

    private readonly SweepSchedule sweeps = new(TimeSpan.FromSeconds(10));

    /// <summary>
    /// Counts one call in <paramref name="bucket"/>'s current window of <paramref name="window"/> (windows are aligned to
    /// the epoch, so every instance agrees on them) and says whether it is one of the first <paramref name="limit"/>.
    /// </summary>
    public Task<RateTake> TakeAsync(string bucket, int limit, TimeSpan window, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(bucket);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bucket.Length, MaxBucketLength);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(window, TimeSpan.Zero);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var length = (long)window.TotalMilliseconds;
        var ends = (now / length + 1) * length;
        var sweep = sweeps.IsDue(now);
        return database.WriteAsync(async session =>
        {
            if (sweep)
            {
                await session.Connection.ExecuteAsync(
                    "DELETE FROM rate_windows WHERE window_ends <= @Now", new { Now = now }, session.Transaction).ConfigureAwait(false);
            }

            // A window that ends later than this call's (another instance's clock is a little ahead) keeps counting.
            var (hits, windowEnds) = await session.Connection.QuerySingleAsync<(long, long)>(
                """
                INSERT INTO rate_windows (bucket, window_ends, hits) VALUES (@Bucket, @Ends, 1)
                ON CONFLICT (bucket) DO UPDATE SET
                    hits = CASE WHEN rate_windows.window_ends >= excluded.window_ends THEN rate_windows.hits + 1 ELSE 1 END,
                    window_ends = CASE WHEN rate_windows.window_ends >= excluded.window_ends THEN rate_windows.window_ends ELSE excluded.window_ends END
                RETURNING hits, window_ends
                """,
                new { Bucket = bucket, Ends = ends }, session.Transaction).ConfigureAwait(false);
            return new RateTake(hits <= limit, DateTimeOffset.FromUnixTimeMilliseconds(windowEnds));
        }, cancellationToken);
    }
}
