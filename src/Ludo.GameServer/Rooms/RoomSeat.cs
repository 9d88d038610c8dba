using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;

namespace Ludo.GameServer.Rooms;

/// <summary>One seat of a room: who sits there, how to reach them and how they stand.</summary>
internal sealed class RoomSeat
{
    public RoomSeat(int place, PlayerAccount account, bool isBot)
    {
        Place = place;
        Account = account;
        IsBot = isBot;
    }

    public int Place { get; }

    public PlayerAccount Account { get; }

    /// <summary>A server-played seat; its stake and winnings are the house's.</summary>
    public bool IsBot { get; }

    public IPlayerLink? Link { get; set; }

    public PlayerStatus Status { get; set; } = PlayerStatus.ACTIVE;

    public decimal Balance { get; set; }

    public decimal WinAmount { get; set; }

    public int WinPos { get; set; }

    /// <summary>The player left during the start countdown; the seat is out as soon as the match begins.</summary>
    public bool LeftBeforeStart { get; set; }
}
