using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Pictures;

/// <summary>How many pictures, and how many bytes of them, one player and one address may upload in a day.</summary>
public sealed record PictureQuota(int UploadsPerPlayer, long BytesPerPlayer, int UploadsPerAddress, long BytesPerAddress);

/// <summary>
/// The record of pictures players upload: every upload counts against the day's quotas of its player and its
/// address (whether or not its picture is kept), and each player has one current picture per purpose, so a new
/// one names the file it replaces for the caller to delete.
/// </summary>
public sealed class PictureUploads(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>Counts an upload of <paramref name="bytes"/> unless it would pass a quota; false, and nothing counted, when it would.</summary>
    public Task<bool> TryCountAsync(
        long playerId, string address, string purpose, long bytes, PictureQuota quota, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(quota);
        return database.WriteAsync(async session =>
        {
            // Concurrent uploads of one player or one address are decided one at a time, so none slips past the quota.
            await RowLocks.LockKeyAsync(database, session, "picture-player:" + playerId).ConfigureAwait(false);
            await RowLocks.LockKeyAsync(database, session, "picture-address:" + address).ConfigureAwait(false);
            var now = clock.GetUtcNow();
            var since = (now - TimeSpan.FromDays(1)).ToUnixTimeMilliseconds();
            var byPlayer = await session.Connection.QuerySingleAsync<(long Count, long Bytes)>(
                "SELECT COUNT(*), COALESCE(SUM(bytes), 0) FROM picture_uploads WHERE player_id = @PlayerId AND at > @Since",
                new { PlayerId = playerId, Since = since }, session.Transaction).ConfigureAwait(false);
            var byAddress = await session.Connection.QuerySingleAsync<(long Count, long Bytes)>(
                "SELECT COUNT(*), COALESCE(SUM(bytes), 0) FROM picture_uploads WHERE address = @Address AND at > @Since",
                new { Address = address, Since = since }, session.Transaction).ConfigureAwait(false);
            if (byPlayer.Count >= quota.UploadsPerPlayer || byPlayer.Bytes + bytes > quota.BytesPerPlayer
                || byAddress.Count >= quota.UploadsPerAddress || byAddress.Bytes + bytes > quota.BytesPerAddress)
            {
                return false;
            }

            await session.Connection.ExecuteAsync(
                "INSERT INTO picture_uploads (player_id, address, purpose, bytes, at) VALUES (@PlayerId, @Address, @Purpose, @Bytes, @At)",
                new { PlayerId = playerId, Address = address, Purpose = purpose, Bytes = bytes, At = now.ToUnixTimeMilliseconds() },
                session.Transaction).ConfigureAwait(false);
            return true;
        }, cancellationToken);
    }

    /// <summary>Makes <paramref name="name"/> the player's picture for the purpose; returns the name it replaced, if any.</summary>
    public Task<string?> MakeCurrentAsync(long playerId, string purpose, string name, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            var key = new { PlayerId = playerId, Purpose = purpose, Name = name };
            var replaced = await session.Connection.ExecuteScalarAsync<string?>(
                "SELECT name FROM current_pictures WHERE player_id = @PlayerId AND purpose = @Purpose" + RowLocks.ForUpdate(database),
                key, session.Transaction).ConfigureAwait(false);
            await session.Connection.ExecuteAsync(
                replaced is null
                    ? "INSERT INTO current_pictures (player_id, purpose, name) VALUES (@PlayerId, @Purpose, @Name)"
                    : "UPDATE current_pictures SET name = @Name WHERE player_id = @PlayerId AND purpose = @Purpose",
                key, session.Transaction).ConfigureAwait(false);
            return replaced == name ? null : replaced;
        }, cancellationToken);

    /// <summary>The player's current picture for the purpose, if any.</summary>
    public Task<string?> CurrentAsync(long playerId, string purpose, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.ExecuteScalarAsync<string?>(
            "SELECT name FROM current_pictures WHERE player_id = @PlayerId AND purpose = @Purpose", new { PlayerId = playerId, Purpose = purpose }),
            cancellationToken);
}
