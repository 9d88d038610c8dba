using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Compliance;

/// <summary>
/// The last location fix each player's app reported with a paid join, kept with the moment the server heard it (a
/// time the app cannot set back). The money policy reads it beside the declared state.
/// </summary>
public sealed class PlayerLocations(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>Keeps the fix as the player's latest; false (and nothing kept) when it names no place on Earth.</summary>
    public async Task<bool> RecordAsync(long playerId, double latitude, double longitude, double accuracyMetres, CancellationToken cancellationToken = default)
    {
        if (!double.IsFinite(latitude) || !double.IsFinite(longitude) || Math.Abs(latitude) > 90 || Math.Abs(longitude) > 180)
        {
            return false;
        }
        // An accuracy the app did not give, or gave as nonsense, counts as the poorest the policy allows for.
        double accuracy = double.IsFinite(accuracyMetres) && accuracyMetres >= 0 ? accuracyMetres : double.MaxValue;
        await database.WriteAsync(session => session.Connection.ExecuteAsync(
            """
            INSERT INTO player_locations (player_id, latitude, longitude, accuracy_m, fixed_at)
            VALUES (@Player, @Latitude, @Longitude, @Accuracy, @At)
            ON CONFLICT (player_id) DO UPDATE SET latitude = excluded.latitude, longitude = excluded.longitude,
                accuracy_m = excluded.accuracy_m, fixed_at = excluded.fixed_at
            """,
            new
            {
                Player = playerId, Latitude = latitude, Longitude = longitude, Accuracy = Math.Min(accuracy, 1e9),
                At = clock.GetUtcNow().ToUnixTimeMilliseconds(),
            },
            session.Transaction), cancellationToken).ConfigureAwait(false);
        return true;
    }
}
