using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;
using Ludo.GameServer.Sending;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Rooms;

// A private table: friends gather by its code, its creator starts it, and its code expires when it does not start
// in time. Nothing is held before the start; from the start it plays, pays and journals as any table. No bots.
public sealed partial class Room
{
    /// <summary>Why a second account of one device or address does not join a paid private table.</summary>
    public const string SharedOwnerRefusal = "Another account from this device or this address is already at this table: at a paid table each player has one seat.";

    private long? _creatorId;

    /// <summary>The code friends join by; null for a public table.</summary>
    public string? PrivateCode { get; }

    public bool IsPrivate => PrivateCode is not null;

    private RoomCategory Category => IsPrivate ? RoomCategory.privates : RoomCategory.normal;

    private void OnPrivateJoin(RoomCommand.PrivateJoin join)
    {
        string reply = join.Creating ? GameCommands.PrivateCreateRequest : GameCommands.PrivateJoinRequest;
        RoomSeat? seat = SeatOf(join.Account.Id);
        if (Phase != RoomPhase.Waiting)
        {
            if (seat is not null && seat.Status != PlayerStatus.LEAVE && Phase is RoomPhase.Countdown or RoomPhase.Running)
            {
                // A member whose link dropped after the start is sent back to the board.
                SendJoinReply(join.Link);
                return;
            }
            join.Link.Send(reply, TableReplies.Refusal(TableReplies.Started));
            return;
        }
        if (seat is null)
        {
            if (_seats.Count >= Table.MaxPlayer)
            {
                join.Link.Send(reply, TableReplies.Refusal("This table is full."));
                return;
            }
            if (SharesOwner(join.Account, join.Link))
            {
                join.Link.Send(reply, TableReplies.Refusal(SharedOwnerRefusal));
                return;
            }
            seat = SeatPerson(join.Account, join.Link, join.Balance);
            _creatorId ??= join.Account.Id;
        }
        else
        {
            // The same account again (a second device, or back after a lost link): still one place at the table.
            seat.Link = join.Link;
        }
        KXObject joined = RoomPayloads.ToParam(new PrivateJoinData
        {
            Status = true,
            Code = PrivateCode,
            Message = join.Creating ? "Table created. Share the code with your friends." : "Joined the table",
            CreatedBy = Creator?.Handle,
        });
        joined.toJson()["GAME"] = System.Text.Json.JsonSerializer.SerializeToNode(Table, MatchJson.Options);
        DeliverOnce(join.Link, seat, OutgoingMessage.Of(reply, joined));
        BroadcastMembers();
    }

    private async Task OnPrivateLeaveAsync(long accountId, IPlayerLink? link)
    {
        RoomSeat? seat = SeatOf(accountId);
        if (seat is not null && Phase != RoomPhase.Waiting)
        {
            link?.Send(GameCommands.PrivateUnJoinRequest, TableReplies.Refusal(TableReplies.Started));
            return;
        }
        link?.Send(GameCommands.PrivateUnJoinRequest, TableReplies.Left(Name));
        if (seat is not null)
        {
            Journal("leave", new PlaceLine(seat.Place), JournalLines.Default.PlaceLine);
            await LeavePrivateTableAsync(seat).ConfigureAwait(false);
        }
    }

    /// <summary>A member leaves a gathering private table; when its creator leaves, the table closes and the others are told.</summary>
    private async Task LeavePrivateTableAsync(RoomSeat seat)
    {
        if (seat.Account.Id == _creatorId)
        {
            seat.Link = null;
            await ClosePrivateTableAsync("The player who created this table has left it.").ConfigureAwait(false);
            return;
        }
        Unseat(seat);
        BroadcastMembers();
    }

    private async Task OnPrivateStartAsync(long accountId, IPlayerLink link)
    {
        if (accountId != _creatorId)
        {
            link.Send(GameCommands.PrivateStartRequest, TableReplies.Refusal("Only the player who created this table can start it."));
            return;
        }
        if (Phase != RoomPhase.Waiting)
        {
            link.Send(GameCommands.PrivateStartRequest, TableReplies.Refusal(TableReplies.Started));
            return;
        }
        Creator!.Link = link;
        int before = _seats.Count;
        // Members without a connection now are left out rather than staked for a match they cannot see.
        foreach (RoomSeat away in _seats.Where(s => s.Link is null).ToArray())
        {
            Unseat(away);
        }
        string? refusal = await LeaveOutShortOfFeeAsync().ConfigureAwait(false);
        if (refusal is null && _seats.Count < 2)
        {
            refusal = "At least two players are needed to start.";
        }
        if (_seats.Count != before)
        {
            BroadcastMembers();
        }
        if (refusal is not null)
        {
            link.Send(GameCommands.PrivateStartRequest, TableReplies.Refusal(refusal));
            return;
        }
        Table = Tables.TableCatalogue.Private(Table, _seats.Count, _options.HouseSharePercent);
        _prize = Tables.TableCatalogue.PrizeFor(_fee, _seats.Count, _options.HouseSharePercent);
        Journal("private-start", new PrivateStartLine(_seats.Count, _prize), JournalLines.Default.PrivateStartLine);
        link.Send(GameCommands.PrivateStartRequest, RoomPayloads.ToParam(new Responce { Status = true, Message = "Starting the game", RoomName = Name, RoomCategory = Category }));
        foreach (RoomSeat seat in _seats)
        {
            SendJoinReply(seat.Link!);
        }
        await StartCountdownAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Before any stake is held, a member who cannot cover the fee is told and left out, so the others may still play;
    /// the creator stays, and the start is refused with the reason returned.
    /// </summary>
    private async Task<string?> LeaveOutShortOfFeeAsync()
    {
        if (!MovesMoney)
        {
            return null;
        }
        foreach (RoomSeat seat in _seats.ToArray())
        {
            if (await _ledger.BalanceAsync(seat.Account.Id, Table.GameType, CancellationToken.None).ConfigureAwait(false) >= _fee)
            {
                continue;
            }
            if (seat.Account.Id == _creatorId)
            {
                return TableReplies.ShortOfFee;
            }
            seat.Link?.Send(GameCommands.CodeExpired, RoomPayloads.ToParam(new Responce { Status = true, RoomName = Name, Message = TableReplies.ShortOfFee }));
            Unseat(seat);
        }
        return null;
    }

    /// <summary>The code ran out before the creator started the table.</summary>
    private Task ExpireAsync() => ClosePrivateTableAsync("This table's code has expired before the game started.");

    /// <summary>Closes a private table that never started (nothing is held); "CodeExpired" takes every member back to the lobby.</summary>
    private async Task ClosePrivateTableAsync(string message)
    {
        Journal("closed", new ReasonLine(message), JournalLines.Default.ReasonLine);
        Broadcast(GameCommands.CodeExpired, RoomPayloads.ToParam(new Responce { Status = true, RoomName = Name, Message = message }));
        await CloseAsync().ConfigureAwait(false);
    }

    /// <summary>A private-table request that reached the room as it closed still gets its answer.</summary>
    public static void AnswerAfterClose(RoomCommand command)
    {
        switch (command)
        {
            case RoomCommand.PrivateJoin join:
                join.Link.Send(join.Creating ? GameCommands.PrivateCreateRequest : GameCommands.PrivateJoinRequest, TableReplies.Refusal(PrivateCodes.ExpiredMessage));
                break;
            case RoomCommand.PrivateLeave { Link: { } link }:
                link.Send(GameCommands.PrivateUnJoinRequest, TableReplies.Left());
                break;
            case RoomCommand.PrivateStart start:
                start.Link.Send(GameCommands.PrivateStartRequest, TableReplies.Refusal(TableReplies.NoSuchTable));
                break;
        }
    }

    private RoomSeat? Creator => _creatorId is long id ? SeatOf(id) : null;

    /// <summary>"PrivatePlayerListEvent": who is at the table, by display name and avatar, to every member.</summary>
    private void BroadcastMembers() => Broadcast(GameCommands.PrivatePlayerListEvent, RoomPayloads.ToParam(new PrivatePlayerList
    {
        Status = true,
        RoomStatus = true,
        Message = "",
        RoomName = Name,
        RoomCategory = Category,
        CreatedBy = Creator?.Handle,
        Players = _seats.Select(s => new PrivatePlayer { Image = s.Account.Image, FullName = s.Account.FullName, UserName = s.Handle }).ToList(),
    }));
}
