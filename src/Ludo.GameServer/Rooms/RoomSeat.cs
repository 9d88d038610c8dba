using System.Security.Cryptography;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Sending;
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

    /// <summary>
    /// What the other players know this seat by, in place of the account's user name (which may be a mobile number):
    /// random, so nothing about the account can be read from it.
    /// </summary>
    public string Handle { get; } = "p" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(5));

    /// <summary>How payloads name this seat: its handle for the others, its user name for its own client.</summary>
    public SeatName Name => _name ??= new SeatName(Handle, Account.UserName);

    private SeatName? _name;

    /// <summary>The seat's record in payloads, rewritten by each payload that shows it (see <see cref="RoomPayloads.PlayerOf"/>).</summary>
    public Player Wire { get; } = new() { Pins = [.. Enumerable.Range(0, Rules.Board.TokensPerSeat).Select(_ => new Pin())] };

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
