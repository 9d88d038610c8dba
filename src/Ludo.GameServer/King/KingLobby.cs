using System.Collections.Concurrent;
using System.Globalization;

using Ludo.Data;
using Ludo.Data.King;
using Ludo.Data.Ledger;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.King;

/// <summary>
/// The King room: the players whose King screen is open, and every King command. Tables live in the shared data,
/// so any process can change them (the web service takes the reports, the operators decide disputes); each change
/// reaches the members once, either right after a command here or when <see cref="PassOnChangesAsync"/> finds it.
/// </summary>
public sealed class KingLobby(LudoData data, KingRules rules, SessionRegistry sessions, TimeProvider time)
{
    // Another process stamps its changes with its own clock; looking this much further back keeps a slightly slow clock there from hiding one.
    private static readonly TimeSpan Overlap = TimeSpan.FromSeconds(2);

    private readonly ConcurrentDictionary<long, ClientSession> _members = new();
    private readonly ConcurrentDictionary<long, long> _passedOn = new();
    private readonly ConcurrentDictionary<long, long> _closedAt = new();
    private long _since = time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>True for the commands a client sends to the King room.</summary>
    public static bool Handles(string command) => command is GameCommands.JoinKingRoomRequest or GameCommands.KingLudoLeaveRoomReq
        or GameCommands.GetKingTableListReq or GameCommands.KingCreateTableRequest or GameCommands.KingTableDeleteRequest
        or GameCommands.KingAcceptRequest or GameCommands.KingStartRequest or GameCommands.KingUpdateCodeRequest or GameCommands.KingViewRequest;

    public int Members => _members.Count;

    public async Task HandleAsync(ClientSession session, PlayerAccount account, string command, KXObject param)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(param);
        long id = param.ContainsKey(ProtocolKeys.Id) ? param.GetLong(ProtocolKeys.Id) : 0;
        switch (command)
        {
            case GameCommands.JoinKingRoomRequest:
                _members[account.Id] = session;
                var joined = new KXObject();
                joined.PutInt("status", 200);
                session.Send(GameCommands.JoinKingRoomRequest, joined);
                await SendListAsync(session, account.Id).ConfigureAwait(false);
                break;
            case GameCommands.KingLudoLeaveRoomReq:
                Leave(account.Id, session);
                break;
            case GameCommands.GetKingTableListReq:
                await SendListAsync(session, account.Id).ConfigureAwait(false);
                break;
            case GameCommands.KingCreateTableRequest:
                await CreateAsync(session, account, param.GetUtfString(ProtocolKeys.Amount)).ConfigureAwait(false);
                break;
            case GameCommands.KingTableDeleteRequest:
                KingOutcome deleted = await data.King.DeleteAsync(id, account.Id).ConfigureAwait(false);
                if (deleted.Ok)
                {
                    PassOn(deleted.Table!);
                }
                else
                {
                    var refused = KingRecords.Removed(id);
                    refused.PutBool("status", false);
                    session.Send(GameCommands.KingTableDeleteRequest, refused);
                }
                break;
            case GameCommands.KingAcceptRequest:
                await AcceptAsync(session, account, id).ConfigureAwait(false);
                break;
            case GameCommands.KingStartRequest:
                Answer(session, account.Id, command, await data.King.StartAsync(id, account.Id).ConfigureAwait(false));
                break;
            case GameCommands.KingUpdateCodeRequest:
                Answer(session, account.Id, command, await data.King.SetCodeAsync(id, account.Id, param.GetUtfString(ProtocolKeys.Code)).ConfigureAwait(false));
                break;
            case GameCommands.KingViewRequest:
                KingTable? table = await data.King.FindAsync(id).ConfigureAwait(false);
                session.Send(GameCommands.KingViewRequest, table is { IsClosed: false } || table?.IsCreatorSide(account.Id) is not null
                    ? KingRecords.Reply(true, "", KingRecords.ForViewer(table!, account.Id))
                    : KingRecords.Reply(false, Refusal(command, KingRefusal.NoSuchTable)));
                break;
        }
    }

    /// <summary>The player's King screen closed, or the connection went.</summary>
    public void Leave(long accountId, ClientSession session) => _members.TryRemove(new KeyValuePair<long, ClientSession>(accountId, session));

    /// <summary>
    /// Passes on what changed in the shared data since the last look and this process has not passed on yet: reports,
    /// deadlines and operator decisions. Players whose money moved are told to fetch their balance.
    /// </summary>
    public async Task PassOnChangesAsync(CancellationToken cancellationToken)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        IReadOnlyList<KingTable> changed = await data.King.ChangedSinceAsync(_since - (long)Overlap.TotalMilliseconds, cancellationToken: cancellationToken)
            .ConfigureAwait(false);
        _since = now;
        foreach (KingTable table in changed)
        {
            if (!_passedOn.TryGetValue(table.Id, out long version) || version < table.Version)
            {
                PassOn(table);
            }
        }

        // A closed table never changes again: once its last change is behind the window of the looks, forget it.
        foreach ((long closed, long at) in _closedAt)
        {
            if (at < _since - (2 * (long)Overlap.TotalMilliseconds))
            {
                _closedAt.TryRemove(closed, out _);
                _passedOn.TryRemove(closed, out _);
            }
        }
    }

    private async Task CreateAsync(ClientSession session, PlayerAccount account, string amountText)
    {
        long? amount = Money.TryParseRupees(amountText.Trim());
        KingOutcome posted = amount is { } paise
            ? await data.King.PostAsync(account.Id, paise, rules).ConfigureAwait(false)
            : KingOutcome.Refused(KingRefusal.StakeOutOfRange);
        if (posted.Ok)
        {
            _passedOn[posted.Table!.Id] = posted.Table.Version;
            Broadcast(GameCommands.KingCreateTableRequest, posted.Table);
        }
        else
        {
            session.Send(GameCommands.KingCreateTableRequest, KingRecords.Reply(false, Refusal(GameCommands.KingCreateTableRequest, posted.Refusal)));
        }
    }

    private async Task AcceptAsync(ClientSession session, PlayerAccount account, long id)
    {
        KingOutcome accepted = await data.King.AcceptAsync(id, account.Id).ConfigureAwait(false);
        if (!accepted.Ok)
        {
            session.Send(GameCommands.KingAcceptRequest, KingRecords.Reply(false, Refusal(GameCommands.KingAcceptRequest, accepted.Refusal)));
            if (accepted is { Refusal: KingRefusal.CreatorShort, Table: { } taken })
            {
                PassOn(taken);
            }
            return;
        }

        // The joiner learns from the reply to its own command, the creator that its table is to be played, the rest by an update.
        KingTable table = accepted.Table!;
        _passedOn[table.Id] = table.Version;
        foreach ((long member, ClientSession link) in _members)
        {
            string command = member == account.Id ? GameCommands.KingAcceptRequest
                : member == table.CreatorId ? GameCommands.KingPlayRequest : GameCommands.KingTableUpdateEvent;
            link.Send(command, KingRecords.Reply(true, "", KingRecords.ForViewer(table, member)));
        }
        if (!_members.ContainsKey(account.Id))
        {
            session.Send(GameCommands.KingAcceptRequest, KingRecords.Reply(true, "", KingRecords.ForViewer(table, account.Id)));
        }
        TellBalanceChanged(table);
    }

    /// <summary>Start and code: the asking creator gets the reply to its command, every other member an update.</summary>
    private void Answer(ClientSession session, long accountId, string command, KingOutcome outcome)
    {
        if (!outcome.Ok)
        {
            session.Send(command, KingRecords.Reply(false, Refusal(command, outcome.Refusal)));
            return;
        }

        KingTable table = outcome.Table!;
        session.Send(command, KingRecords.Reply(true, "", KingRecords.ForViewer(table, accountId)));
        _passedOn[table.Id] = table.Version;
        foreach ((long member, ClientSession link) in _members)
        {
            if (link != session)
            {
                link.Send(GameCommands.KingTableUpdateEvent, KingRecords.Reply(true, "", KingRecords.ForViewer(table, member)));
            }
        }
    }

    /// <summary>Tells every member of a change: a deleted table leaves the lists, any other change is an update.</summary>
    private void PassOn(KingTable table)
    {
        _passedOn[table.Id] = table.Version;
        if (table.State == KingTableState.Deleted)
        {
            foreach (ClientSession link in _members.Values)
            {
                link.Send(GameCommands.KingTableDeleteRequest, KingRecords.Removed(table.Id));
            }
        }
        else
        {
            Broadcast(GameCommands.KingTableUpdateEvent, table);
        }

        if (table.IsClosed)
        {
            _closedAt[table.Id] = table.UpdatedAt;
            TellBalanceChanged(table);
        }
    }

    private void Broadcast(string command, KingTable table)
    {
        foreach ((long member, ClientSession link) in _members)
        {
            link.Send(command, KingRecords.Reply(true, "", KingRecords.ForViewer(table, member)));
        }
    }

    /// <summary>Stakes were held or paid out: both players fetch their balance again ("PROFILE_EVENT").</summary>
    private void TellBalanceChanged(KingTable table)
    {
        if (table.State == KingTableState.Deleted)
        {
            return;
        }

        foreach (long player in table.JoinerId is { } joiner ? [table.CreatorId, joiner] : new[] { table.CreatorId })
        {
            sessions.Of(player)?.Send(GameCommands.ProfileEvent, new KXObject());
        }
    }

    private async Task SendListAsync(ClientSession session, long accountId)
    {
        IReadOnlyList<KingTable> tables = await data.King.ListAsync(accountId, rules.ListLimit).ConfigureAwait(false);
        session.Send(GameCommands.GetKingTableListReq, KingRecords.List(tables, accountId));
    }

    private string Refusal(string command, KingRefusal refusal) => refusal switch
    {
        KingRefusal.StakeOutOfRange => string.Create(CultureInfo.InvariantCulture, $"Please enter amount between {rules.MinStake:0.##} and {rules.MaxStake:0.##}"),
        KingRefusal.TooManyOpen => string.Create(CultureInfo.InvariantCulture,
            $"You already have {rules.OpenTablesPerPlayer} tables waiting. Please delete one or wait until one is accepted."),
        KingRefusal.ShortOfStake when command == GameCommands.KingAcceptRequest => "You do not have enough balance to accept this table. Please add cash.",
        KingRefusal.ShortOfStake => "You do not have enough balance for this amount. Please add cash.",
        KingRefusal.OwnTable => "You cannot accept your own table.",
        KingRefusal.WrongState when command == GameCommands.KingAcceptRequest => "This table has already been accepted.",
        KingRefusal.WrongState => "This table cannot be changed now.",
        KingRefusal.NotYours => "Only the player who posted this table can do that.",
        KingRefusal.BadCode => "Plesae enter valid Code!",
        KingRefusal.NoCode => "Please enter the room code first.",
        _ => "This table is no longer available.",
    };
}
