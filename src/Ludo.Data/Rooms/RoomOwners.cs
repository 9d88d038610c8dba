using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Rooms;

/// <summary>
/// Which game-server process owns which room. Each process renews a lease on its own row; a room belongs to the
/// process named on it, and another process may take it over only once that owner is gone: its lease has run out, or
/// the cluster's membership declared the silo it ran dead (a silo is named after its process, see
/// <see cref="Cluster.ClusterMembership"/>), by one conditional update, so two processes never both own a room. Every
/// write of a room is fenced on its owner row (<see cref="RequireAsync(DbSession, string, string)"/>), so an owner
/// that was only paused or cut off writes nothing once its room was taken. The room's dice seed is kept here sealed
/// (the caller seals it), never in the journal, which players read.
/// </summary>
public sealed class RoomOwners(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>
    /// The owner in <paramref name="owner"/> (a column or parameter) is gone: no lease of its own holds, or it ran a
    /// silo the membership declared dead and runs none that is not (a process started again under its name is back).
    /// </summary>
    private static string OwnerGone(string owner) => $"""
        (NOT EXISTS (SELECT 1 FROM game_servers g WHERE g.instance_id = {owner} AND g.lease_until > @Now)
         OR (EXISTS (SELECT 1 FROM cluster_silos s WHERE s.silo_name = {owner} AND s.status = @Dead)
             AND NOT EXISTS (SELECT 1 FROM cluster_silos s WHERE s.silo_name = {owner} AND s.status <> @Dead)))
        """;

    /// <summary>Renews the process's lease until <paramref name="lease"/> from now (the first call adds its row).</summary>
    public Task RenewAsync(string instanceId, TimeSpan lease, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(instanceId);
        long now = Now();
        return database.WriteAsync(session => session.Connection.ExecuteAsync(
            """
            INSERT INTO game_servers (instance_id, started_at, lease_until) VALUES (@Id, @Now, @Until)
            ON CONFLICT (instance_id) DO UPDATE SET lease_until = excluded.lease_until
            """,
            new { Id = instanceId, Now = now, Until = now + (long)lease.TotalMilliseconds }, session.Transaction), cancellationToken);
    }

    /// <summary>
    /// Records the room as <paramref name="instanceId"/>'s, with its sealed seed once it has one (a hold recorded under
    /// that name becomes the room's, for the take-over to close like any room). False, with nothing changed, when the
    /// room is another process's, or has ended (its journal has lines and nobody owns it any more).
    /// </summary>
    public Task<bool> OpenAsync(string roomId, string instanceId, string? sealedSeed, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomId);
        ArgumentException.ThrowIfNullOrEmpty(instanceId);
        return database.WriteAsync(async session => await session.Connection.ExecuteAsync(
            """
            INSERT INTO room_owners (room_id, owner, sealed_seed, since) SELECT @Room, @Owner, @Seed, @Now
            WHERE EXISTS (SELECT 1 FROM room_owners WHERE room_id = @Room) OR NOT EXISTS (SELECT 1 FROM room_journal WHERE room_id = @Room)
            ON CONFLICT (room_id) DO UPDATE SET sealed_seed = COALESCE(excluded.sealed_seed, room_owners.sealed_seed), hold_run = NULL
            WHERE room_owners.owner = excluded.owner
            """,
            new { Room = roomId, Owner = instanceId, Seed = sealedSeed, Now = Now() }, session.Transaction).ConfigureAwait(false) == 1, cancellationToken);
    }

    /// <summary>
    /// Records a stake held outside any room (its escrow's id is new) as held by run <paramref name="run"/> of
    /// <paramref name="instanceId"/>, before it is held: while that run lasts, its owner's take-over leaves it alone;
    /// once the owner is gone, or runs again under its name, the hold is taken over and refunded like a room that never
    /// started. False when the id is recorded already.
    /// </summary>
    public Task<bool> OpenHoldAsync(string escrowId, string instanceId, string run, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(escrowId);
        ArgumentException.ThrowIfNullOrEmpty(instanceId);
        ArgumentException.ThrowIfNullOrEmpty(run);
        return database.WriteAsync(async session => await session.Connection.ExecuteAsync(
            "INSERT INTO room_owners (room_id, owner, since, hold_run) VALUES (@Escrow, @Owner, @Now, @Run) ON CONFLICT (room_id) DO NOTHING",
            new { Escrow = escrowId, Owner = instanceId, Now = Now(), Run = run }, session.Transaction).ConfigureAwait(false) == 1, cancellationToken);
    }

    /// <summary>
    /// Inside <paramref name="session"/>: throws <see cref="RoomTakenException"/> unless the room is
    /// <paramref name="owner"/>'s (or was never recorded: no owner and no journal line). The owner's row stays locked to
    /// the end of the transaction, so a take-over waits for the write it fences and then sees it. A room with journal
    /// lines and no owner has ended, and its owner forgot it: an owner that was cut off meanwhile writes nothing more.
    /// </summary>
    public Task RequireAsync(DbSession session, string roomId, string owner) => RequireAsync(database, session, roomId, owner);

    internal static async Task RequireAsync(ILudoDatabase database, DbSession session, string roomId, string owner)
    {
        string? current = await session.Connection.ExecuteScalarAsync<string?>(
            "SELECT owner FROM room_owners WHERE room_id = @Room" + RowLocks.ForUpdate(database), new { Room = roomId }, session.Transaction).ConfigureAwait(false);
        bool ended = current is null && await session.Connection.ExecuteScalarAsync<bool>(
            "SELECT EXISTS (SELECT 1 FROM room_journal WHERE room_id = @Room)", new { Room = roomId }, session.Transaction).ConfigureAwait(false);
        if ((current is not null && current != owner) || ended)
        {
            throw new RoomTakenException(roomId, owner);
        }
    }

    /// <summary>
    /// Forgets a room of <paramref name="instanceId"/>'s that has ended. Should its stakes still be held (a payment that
    /// did not go through), the room then belongs to nobody and the next process to look pays it from its journal.
    /// </summary>
    public Task CloseAsync(string roomId, string instanceId, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => session.Connection.ExecuteAsync(
            "DELETE FROM room_owners WHERE room_id = @Room AND owner = @Owner", new { Room = roomId, Owner = instanceId }, session.Transaction), cancellationToken);

    /// <summary>The room's owner, or null for a room never recorded.</summary>
    public Task<string?> OwnerAsync(string roomId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.ExecuteScalarAsync<string?>(
            "SELECT owner FROM room_owners WHERE room_id = @Room", new { Room = roomId }), cancellationToken);

    /// <summary>The room's sealed seed, or null when none was kept.</summary>
    public Task<string?> SealedSeedAsync(string roomId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.ExecuteScalarAsync<string?>(
            "SELECT sealed_seed FROM room_owners WHERE room_id = @Room", new { Room = roomId }), cancellationToken);

    /// <summary>
    /// The rooms whose stakes are still held (King tables aside, which wait for their players across restarts) and that
    /// no live process owns: never recorded, their owner gone, or <paramref name="instanceId"/>'s own, but for the
    /// holds outside a room of its run <paramref name="run"/>.
    /// </summary>
    public Task<IReadOnlyList<string>> UnownedAsync(string instanceId, string run, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<string>>(async connection => (await connection.QueryAsync<string>(
            $"""
            SELECT e.room_id FROM room_escrows e LEFT JOIN room_owners o ON o.room_id = e.room_id
            WHERE e.state = 'Held' AND e.room_id NOT LIKE @King
              AND (o.owner IS NULL OR (o.owner = @Me AND (o.hold_run IS NULL OR o.hold_run <> @Run)) OR {OwnerGone("o.owner")})
            ORDER BY e.room_id
            """,
            new { King = King.KingTables.EscrowPrefix + "%", Me = instanceId, Run = run, Now = Now(), Dead = Cluster.ClusterMembership.DeadStatus }).ConfigureAwait(false)).ToList(), cancellationToken);

    /// <summary>
    /// Makes the room <paramref name="instanceId"/>'s when it is already, was never recorded, or its owner is gone
    /// (its lease ran out, or its silo was declared dead); false when a live process owns it. The change is one conditional write on the owner seen, so of two
    /// processes taking the same room at once exactly one succeeds.
    /// </summary>
    public Task<bool> TakeAsync(string roomId, string instanceId, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomId);
        ArgumentException.ThrowIfNullOrEmpty(instanceId);
        return database.WriteAsync(async session =>
        {
            long now = Now();
            string? seen = await session.Connection.ExecuteScalarAsync<string?>(
                "SELECT owner FROM room_owners WHERE room_id = @Room", new { Room = roomId }, session.Transaction).ConfigureAwait(false);
            if (seen == instanceId)
            {
                return true;
            }
            if (seen is null)
            {
                return await session.Connection.ExecuteAsync(
                    "INSERT INTO room_owners (room_id, owner, since) VALUES (@Room, @Me, @Now) ON CONFLICT (room_id) DO NOTHING",
                    new { Room = roomId, Me = instanceId, Now = now }, session.Transaction).ConfigureAwait(false) == 1;
            }
            return await session.Connection.ExecuteAsync(
                $"UPDATE room_owners SET owner = @Me, since = @Now WHERE room_id = @Room AND owner = @Seen AND {OwnerGone("@Seen")}",
                new { Room = roomId, Me = instanceId, Seen = seen, Now = now, Dead = Cluster.ClusterMembership.DeadStatus }, session.Transaction)
                .ConfigureAwait(false) == 1;
        }, cancellationToken);
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
