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

    public static Player PlayerOf(RoomSeat seat, LudoGame? game, IReadOnlyList<int>? movable = null)
    {
        int index = game?.SeatOfPlace(seat.Place) ?? -1;
        var pins = new List<Pin>(Board.TokensPerSeat);
        for (int k = 0; k < Board.TokensPerSeat; k++)
        {
            pins.Add(new Pin
            {
                Id = Board.TokenId(seat.Place, k),
                CurrentPosition = index >= 0 ? game!.Seats[index].Positions[k] : Board.Yard,
                Moveble = movable?.Contains(k) == true,
            });
        }
        return new Player
        {
            UserName = seat.Handle,
            Name = seat.Account.FullName,
            Image = seat.Account.Image,
            Level = 1,
            NoOfSkipTurn = index >= 0 ? game!.Seats[index].MissedTurns : 0,
            Pos = seat.Place,
            WinPos = seat.WinPos,
            WinAmount = (float)seat.WinAmount,
            Status = seat.Status,
            Pins = pins,
            Score = (short)(index >= 0 ? WireScore(game!, index) : 0),
            Bot = seat.IsBot,
        };
    }

    /// <summary>
    /// The score the clients show: in BITE the server's score; in TURBO the clients add the position sum to this
    /// value themselves, so the server's part is 0; other sub-types keep no score.
    /// </summary>
    public static int WireScore(LudoGame game, int seat) => game.SubType == Rules.GameSubType.BITE ? game.Score(seat) : 0;
}
