using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;

namespace Ludo.GameServer.Rooms;

/// <summary>Everything a room reacts to; its owner task handles them one at a time.</summary>
public abstract record RoomCommand
{
    /// <summary>A player asks for a seat; <paramref name="Decision"/> learns whether the room took them.</summary>
    public sealed record Join(PlayerAccount Account, IPlayerLink Link, decimal Balance, TaskCompletionSource<bool> Decision) : RoomCommand;

    /// <summary>
    /// "PrivateCreateRequest" (<paramref name="Creating"/>, the first member) or "PrivateJoinRequest" by code: the room
    /// answers on that command and tells every member the new list.
    /// </summary>
    public sealed record PrivateJoin(PlayerAccount Account, IPlayerLink Link, decimal Balance, bool Creating) : RoomCommand;

    /// <summary>"PrivateUnJoinRequest" (answered on <paramref name="Link"/>), or a silent leave when the player moves to another private table.</summary>
    public sealed record PrivateLeave(long AccountId, IPlayerLink? Link) : RoomCommand;

    /// <summary>"PrivateStartRequest" from the table's creator.</summary>
    public sealed record PrivateStart(long AccountId, IPlayerLink Link) : RoomCommand;

    /// <summary>"PlayerUpdateRequest": a seated player (also one coming back) asks for the whole state.</summary>
    public sealed record Attach(long AccountId, IPlayerLink Link) : RoomCommand;

    /// <summary>"DiceClickRequest"; <paramref name="Requested"/> is the developer dice value, 0 for none.</summary>
    public sealed record Dice(long AccountId, int Requested) : RoomCommand;

    /// <summary>"PinClickRequest".</summary>
    public sealed record Pin(long AccountId, int PinId) : RoomCommand;

    /// <summary>"ChatRequest".</summary>
    public sealed record Chat(long AccountId, string To, int Type, string Message) : RoomCommand;

    /// <summary>"_leave_room": the player leaves for good.</summary>
    public sealed record Leave(long AccountId) : RoomCommand;

    /// <summary>The player's connection went away; the seat is kept while the match runs.</summary>
    public sealed record Dropped(long AccountId, IPlayerLink Link) : RoomCommand;

    /// <summary>The room's clock may have passed a deadline.</summary>
    public sealed record Tick : RoomCommand
    {
        /// <summary>The one tick every timer posts: it carries nothing.</summary>
        public static Tick Now { get; } = new();
    }

    /// <summary>The server stops: an unfinished match is refunded.</summary>
    public sealed record Shutdown(TaskCompletionSource Done) : RoomCommand;
}
