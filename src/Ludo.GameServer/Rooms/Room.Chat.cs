using Ludo.GameServer.Sending;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Rooms;

// In-match chat: a line to one seat reaches its sender and that seat, any other line the whole table.
public sealed partial class Room
{
    private ChatPolicy? _chatPolicy;

    private ChatPolicy ChatRules => _chatPolicy ??= new ChatPolicy(_options.Chat, typedText: IsPrivate);

    private void OnChat(RoomCommand.Chat chat)
    {
        RoomSeat? from = SeatOf(chat.AccountId);
        if (from is null || from.Status == Protocol.MatchRecords.PlayerStatus.LEAVE || Phase == RoomPhase.Ended || ChatRules.Accept(from.Account.Id, chat.Type, chat.Message, Now) is not { } message)
        {
            return;
        }
        // The client addresses a seat by what it was shown: another seat's handle, or its own user name for the table.
        RoomSeat? addressee = _seats.Find(s => s != from && s.Handle == chat.To);
        using OutgoingMessage line = OutgoingMessage.Of(GameCommands.ChatRequest, RoomPayloads.ToParam(new ChatData
        {
            Message = message,
            RoomName = Name,
            From = from.Handle,
            To = (addressee ?? from).Handle,
            Type = chat.Type == 1 ? ChatType.EMOJI : ChatType.CHAT,
        }));
        foreach (RoomSeat seat in _seats)
        {
            if (addressee is null || seat == from || seat == addressee)
            {
                // A reader too slow for chat misses the line; its queue stays for the match itself.
                Deliver(seat.Link, seat, line, mayDrop: true);
            }
        }
    }
}
