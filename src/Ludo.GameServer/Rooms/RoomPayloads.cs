using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;

namespace Ludo.GameServer.Rooms;

/// <summary>
/// Builds the records a room sends, from its seats and its game, with the exact keys the clients read. A payload
/// names every seat by its <see cref="RoomSeat.Handle"/> and carries no balance; the room gives each player its own seat
/// under its account's user name, which its client looks for.
/// </summary>
internal static class RoomPayloads
{
    public static KXObject ToParam<T>(T record) =>
        new((System.Text.Json.Nodes.JsonObject)System.Text.Json.JsonSerializer.SerializeToNode(record, MatchJson.Options)!);

    /// <summary>
    /// The seat as payloads show it: the seat's own record, brought up to date, so a turn's messages build no new
    /// records (a payload is written out as soon as it is built).
    /// </summary>
    public static Player PlayerOf(RoomSeat seat, LudoGame? game, IReadOnlyList<int>? movable = null)
    {
        int index = game?.SeatOfPlace(seat.Place) ?? -1;
        Player player = seat.Wire;
        List<Pin> pins = player.Pins!;
        for (int k = 0; k < Board.TokensPerSeat; k++)
        {
            Pin pin = pins[k];
            pin.Id = Board.TokenId(seat.Place, k);
            pin.CurrentPosition = index >= 0 ? game!.Seats[index].Positions[k] : Board.Yard;
            pin.Moveble = movable?.Contains(k) == true;
        }
        player.UserName = seat.Handle;
        player.Name = seat.Account.FullName;
        player.Image = seat.Account.Image;
        player.Level = 1;
        player.NoOfSkipTurn = index >= 0 ? game!.Seats[index].MissedTurns : 0;
        player.Pos = seat.Place;
        player.WinPos = seat.WinPos;
        player.WinAmount = (float)seat.WinAmount;
        player.Status = seat.Status;
        player.Score = (short)(index >= 0 ? WireScore(game!, index) : 0);
        player.Bot = seat.IsBot;
        return player;
    }

    /// <summary>
    /// The score the clients show: in BITE the server's score; in TURBO the clients add the position sum to this
    /// value themselves, so the server's part is 0; other sub-types keep no score.
    /// </summary>
    public static int WireScore(LudoGame game, int seat) => game.SubType == Rules.GameSubType.BITE ? game.Score(seat) : 0;
}
