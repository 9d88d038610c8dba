/*
 * Keeps one verification row per player and kind in kyc_records, reading it through ILudoDatabase
 * and writing it back as a KycRecord. Every read goes through QueryAsync, which maps rows to the
 * private Row and then to records. SubmitAsync and ReviewAsync each do their checks and writes in
 * one write session: read the current row, let the record's transition choose the next status or
 * throw, then write. A submission always leaves a row Pending, which puts it in QueueAsync's list
 * until ReviewAsync decides it.
 */
using System.Data.Common;

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Kyc;

/// <summary>How a submission ended.</summary>
public enum KycSubmitOutcome
{
    Saved,

    /// <summary>The PAN is already registered to another player; nothing changed.</summary>
    NumberTaken,
}

/// <summary>A submission's outcome, the record as it now stands and the picture it replaced (to delete).</summary>
public sealed record KycSubmitted(KycSubmitOutcome Outcome, KycRecord? Record, string? ReplacedImage);

/// <summary>
/// The players' verification records: one of each kind per player, submitted by the player and decided
/// by a reviewer. Every change goes through the record's own transitions.
/// </summary>
public sealed class KycStore(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>
    /// The aliases must match Row's constructor parameters, since Dapper fills Row by name. A new
    /// column has to be added here, in Row and ToRecord, and in the INSERT and UPDATE of
    /// SubmitAsync.
    /// </summary>
    private const string Columns = """
        id AS Id, player_id AS PlayerId, kind AS Kind, status AS Status, number AS Number, name AS Name, dob AS Dob,
        bank_name AS BankName, branch_name AS BranchName, ifsc AS Ifsc, image AS Image, remark AS Remark, updated_at AS UpdatedAt
        """;

    /// <summary>
    /// The kind column holds the enum's name, so the order is alphabetical (Bank, Pan, Upi) and not
    /// the order of the enum.
    /// </summary>
    public Task<IReadOnlyList<KycRecord>> ForPlayerAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => QueryAsync(connection, null, "player_id = @PlayerId ORDER BY kind", new { PlayerId = playerId }),
            cancellationToken);

    /// <summary>
    /// Gives null when the player has no record of this kind; SingleOrDefault would throw if there
    /// were two.
    /// </summary>
    public Task<KycRecord?> FindAsync(long playerId, KycKind kind, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection =>
            (await QueryAsync(connection, null, "player_id = @PlayerId AND kind = @Kind", new { PlayerId = playerId, Kind = kind.ToString() })
                .ConfigureAwait(false)).SingleOrDefault(),
            cancellationToken);

    public Task<KycRecord?> FindByIdAsync(long id, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection =>
            (await QueryAsync(connection, null, "id = @Id", new { Id = id }).ConfigureAwait(false)).SingleOrDefault(),
            cancellationToken);

    /// <summary>Records waiting for a reviewer, oldest first.</summary>
    public Task<IReadOnlyList<KycRecord>> QueueAsync(int limit = 200, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => QueryAsync(
            connection, null, "status = 'Pending' ORDER BY updated_at, id LIMIT @Limit", new { Limit = (long)limit }), cancellationToken);

    /// <summary>
    /// Stores the player's details for the record of their kind and puts it up for review (Pending). An
    /// empty <see cref="KycRecord.Image"/> keeps the picture already stored. Throws
    /// <see cref="InvalidKycTransitionException"/> when the record is already approved.
    /// </summary>
    public Task<KycSubmitted> SubmitAsync(KycRecord details, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(details);
        return database.WriteAsync(async session =>
        {
            // Only a PAN is checked against other players; bank accounts and UPI addresses skip
            // this step.
            if (details.Kind == KycKind.Pan)
            {
                // Locks the number itself, because a PAN nobody has registered yet has no row to
                // lock. Without it, two players submitting the same new PAN together could both
                // find no holder.
                await RowLocks.LockKeyAsync(database, session, "kyc-pan:" + details.Number).ConfigureAwait(false);
                // Status is not filtered, so a pending or declined record also holds its PAN. The
                // nullable type tells "no row" apart from an id.
                var holder = await session.Connection.ExecuteScalarAsync<long?>(
                    "SELECT player_id FROM kyc_records WHERE kind = 'Pan' AND number = @Number",
                    new { details.Number }, session.Transaction).ConfigureAwait(false);
                // If player 7 holds the PAN, player 7 may submit it again, while player 9 gets
                // NumberTaken before anything is written.
                if (holder is not null && holder != details.PlayerId)
                {
                    return new KycSubmitted(KycSubmitOutcome.NumberTaken, null, null);
                }
            }

            // Read inside the transaction with the row-lock suffix, so the status checked by
            // Submit is still the current one when the UPDATE runs.
            var existing = (await QueryAsync(
                session.Connection, session.Transaction, "player_id = @PlayerId AND kind = @Kind" + RowLocks.ForUpdate(database),
                new { details.PlayerId, Kind = details.Kind.ToString() }).ConfigureAwait(false)).SingleOrDefault();
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var image = details.Image.Length > 0 ? details.Image : existing?.Image ?? "";
            // The caller's Status, Remark and UpdatedAt are ignored. Submit throws here for an
            // approved record, before any write; a first submission has no record to ask and
            // starts as Pending. The old reviewer's remark is cleared, and the new time moves the
            // record to the back of the queue.
            var saved = details with { Status = existing?.Submit() ?? KycStatus.Pending, Image = image, Remark = "", UpdatedAt = now };
            // Enums are passed as names because the columns store text, which ToRecord parses
            // back.
            var values = new
            {
                saved.PlayerId, Kind = saved.Kind.ToString(), Status = saved.Status.ToString(), saved.Number, saved.Name, saved.Dob,
                saved.BankName, saved.BranchName, saved.Ifsc, saved.Image, saved.Remark, At = now,
            };
            long id;
            if (existing is null)
            {
                id = await session.Connection.ExecuteScalarAsync<long>(
                    """
                    INSERT INTO kyc_records (player_id, kind, status, number, name, dob, bank_name, branch_name, ifsc, image, remark,
                        created_at, updated_at)
                    VALUES (@PlayerId, @Kind, @Status, @Number, @Name, @Dob, @BankName, @BranchName, @Ifsc, @Image, @Remark, @At, @At)
                    RETURNING id
                    """,
                    values, session.Transaction).ConfigureAwait(false);
            }
            else
            {
                id = existing.Id;
                // Leaves created_at alone, so it keeps the time of the first submission.
                await session.Connection.ExecuteAsync(
                    """
                    UPDATE kyc_records SET status = @Status, number = @Number, name = @Name, dob = @Dob, bank_name = @BankName,
                        branch_name = @BranchName, ifsc = @Ifsc, image = @Image, remark = @Remark, updated_at = @At
                    WHERE player_id = @PlayerId AND kind = @Kind
                    """,
                    values, session.Transaction).ConfigureAwait(false);
            }

            // With "a.png" stored, submitting "b.png" returns "a.png" for deletion; submitting ""
            // or "a.png" returns null, as that picture is still in use.
            var replaced = existing is not null && existing.Image.Length > 0 && existing.Image != image ? existing.Image : null;
            return new KycSubmitted(KycSubmitOutcome.Saved, saved with { Id = id }, replaced);
        }, cancellationToken);
    }

    /// <summary>
    /// A reviewer's decision on a pending record, with the remark the player sees. Returns the record as it
    /// now stands, or null when there is none; throws <see cref="InvalidKycTransitionException"/> when the
    /// record is not pending.
    /// </summary>
    public Task<KycRecord?> ReviewAsync(long id, bool approve, string remark, CancellationToken cancellationToken = default) =>
        database.WriteAsync<KycRecord?>(async session =>
        {
            // The row lock makes a second reviewer wait and then see the first decision, so their
            // own attempt throws instead of overwriting it.
            var record = (await QueryAsync(session.Connection, session.Transaction, "id = @Id" + RowLocks.ForUpdate(database), new { Id = id })
                .ConfigureAwait(false)).SingleOrDefault();
            if (record is null)
            {
                return null;
            }

            // Approve and Decline throw unless the record is Pending, so a refused decision never
            // reaches the UPDATE.
            var decided = record with
            {
                Status = approve ? record.Approve() : record.Decline(),
                Remark = remark,
                UpdatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds(),
            };
            await session.Connection.ExecuteAsync(
                "UPDATE kyc_records SET status = @Status, remark = @Remark, updated_at = @At WHERE id = @Id",
                new { decided.Id, Status = decided.Status.ToString(), decided.Remark, At = decided.UpdatedAt }, session.Transaction)
                .ConfigureAwait(false);
            return decided;
        }, cancellationToken);

    /// <summary>
    /// The where text goes into the SQL as it is and may also carry ORDER BY, LIMIT or a lock
    /// suffix, so build it from fixed text only and pass data through values. Inside a write
    /// session, pass that session's transaction.
    /// </summary>
    private static async Task<IReadOnlyList<KycRecord>> QueryAsync(DbConnection connection, DbTransaction? transaction, string where, object values)
    {
        var rows = await connection.QueryAsync<Row>($"SELECT {Columns} FROM kyc_records WHERE {where}", values, transaction)
            .ConfigureAwait(false);
        return rows.Select(row => row.ToRecord()).ToList();
    }

    private sealed record Row(
        long Id, long PlayerId, string Kind, string Status, string Number, string Name, string Dob, string BankName, string BranchName,
        string Ifsc, string Image, string Remark, long UpdatedAt)
    {
        /// <summary>
        /// Enum.Parse throws on a name it does not know, so renaming a KycKind or KycStatus member
        /// breaks reading stored rows, as well as the 'Pan' and 'Pending' literals in the queries.
        /// </summary>
        public KycRecord ToRecord() => new()
        {
            Id = Id, PlayerId = PlayerId, Kind = Enum.Parse<KycKind>(Kind), Status = Enum.Parse<KycStatus>(Status), Number = Number,
            Name = Name, Dob = Dob, BankName = BankName, BranchName = BranchName, Ifsc = Ifsc, Image = Image, Remark = Remark,
            UpdatedAt = UpdatedAt,
        };
    }
}
