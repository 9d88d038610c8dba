/*
 * Runs the recorded steps once as a small simulation, keeping a running clock and the cell of each
 * token. Build's local functions read the token cells when they make a player, so a move has to be
 * applied before the next roll is built. HistoryReplayScene.Open takes the resulting MatchReplay,
 * lends its preferences to the board and plays the steps through a ReplayLink.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

using Ludo.Client.Lobby.Selection;
using Ludo.Client.Match.Board.Replay;
using Ludo.Client.Model;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;
using Ludo.Rules;

namespace Ludo.Client.MatchHistory;

/// <summary>
/// Turns a finished match of the history into the server messages the board played it from: the seats, the hash at
/// the start, each turn with its roll, each move walked cell by cell and each capture, then the result with the
/// revealed seed, so the board (and its fairness badge) sees the match again as it was played.
/// </summary>
public static class HistoryReplay
{
    /// <summary>The replayed board's own user: the player's seat is drawn at the bottom, as at the table.</summary>
    public const string Me = "me";

    /// <summary>
    /// Each gap is the wait in seconds before its message, counted from the clock as the previous
    /// step left it.
    /// </summary>
    private const double TurnGap = 0.6;
    private const double RollGap = 0.6;
    private const double MoveGap = 0.7;

    // The board walks a token one cell in 0.2 s; the next turn waits for the walk.
    private const double CellWalk = 0.22;

    /// <summary>
    /// Indexed by a seat's place, so place 2 gives yellow; PinColorView.PinToggleNames has another
    /// order and cannot stand in for it.
    /// </summary>
    private static readonly string[] ColourToggles = [SelectionToggles.Red, SelectionToggles.Green, SelectionToggles.Yellow, SelectionToggles.Blue];

    public static MatchReplay Build(HistoryMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        // Without a seat marked as the player's own, the first seat is drawn at the bottom; a
        // match with no seats throws.
        HistorySeat own = match.seats.Find(s => s.me) ?? match.seats.FirstOrDefault() ?? throw new ArgumentException("the match has no seats", nameof(match));
        var positions = match.seats.SelectMany(s => Enumerable.Range(0, Board.TokensPerSeat).Select(k => Board.TokenId(s.place, k)))
            .ToDictionary(id => id, _ => Board.Yard);
        var steps = new List<ReplayStep>();
        double at = 0.2;
        // Moves the clock on first, then stamps the message. The opening table comes at 0.2 s, the
        // hash at 0.5, the first turn at 1.1, its roll at 1.7 and its move at 2.4.
        void Add(double gap, string command, KXObject param) => steps.Add(new ReplayStep(at += gap, command, param));
        // Copies the token cells as they stand at the call, so later moves do not alter a message
        // already built. A movablePin of 0 stands for no token to move.
        Player PlayerOf(HistorySeat seat, int movablePin = 0, bool final = false) => new()
        {
            UserName = seat.me ? Me : "seat" + seat.place.ToString(CultureInfo.InvariantCulture),
            Name = seat.name,
            Image = seat.kind == "computer" ? "7" : "3",
            Level = 1,
            Pos = seat.place,
            Bot = seat.kind == "computer",
            Status = !final ? PlayerStatus.ACTIVE : seat.rank == 1 || (seat.me && match.payout > 0) ? PlayerStatus.WINNER : PlayerStatus.LOSS,
            WinPos = final ? seat.rank : 0,
            // The history knows the player's own payout; another winner is shown the table's prize.
            WinAmount = !final ? 0 : (float)(seat.me ? match.payout : seat.rank == 1 ? match.prize : 0),
            Pins = [.. Enumerable.Range(0, Board.TokensPerSeat).Select(k => Board.TokenId(seat.place, k))
                .Select(id => new Pin { Id = id, CurrentPosition = positions[id], Moveble = id == movablePin })],
        };
        GamePlayer Table(bool final) => new()
        {
            Status = true,
            RoomName = match.room,
            MaxSkip = 3,
            Game = new Game { Id = (int)match.tableId, MinAmount = (float)match.stake, MaxAmount = (float)match.stake, WinAmount = (float)match.prize,
                MinPlayer = match.seats.Count, MaxPlayer = match.seats.Count },
            Players = [.. match.seats.Select(s => PlayerOf(s, final: final))],
        };

        Add(0, GameCommands.UpdatePlayerEvent, Param(Table(final: false)));
        var init = new KXObject();
        init.PutBool("status", true);
        init.PutUtfString(ProtocolKeys.RoomName, match.room ?? "");
        init.PutUtfString("FAIR_HASH", match.hash ?? "");
        Add(0.3, GameCommands.InitGameState, init);

        int roll = 0;
        for (int i = 0; i < match.steps.Count; i++)
        {
            HistoryStep step = match.steps[i];
            HistorySeat? seat = match.seats.Find(s => s.place == step.place);
            // A step whose place has no seat is dropped whole: it sends nothing, takes no time and
            // does not raise the roll number.
            if (seat is null)
            {
                continue;
            }
            if (step.kind == "roll")
            {
                roll++;
                // The record does not mark movable tokens on a roll, so the next step tells: a
                // move by the same place flags its token, while another roll, another place or the
                // end of the list flags none.
                int moving = i + 1 < match.steps.Count && match.steps[i + 1] is { kind: "move" } next && next.place == step.place ? next.pin : 0;
                Add(TurnGap, GameCommands.DiceTurnEvent, Param(new DiceTrunData { Player = PlayerOf(seat), Dice = step.dice, MaxTime = 15 }));
                KXObject rolled = Param(new PinTrunData
                {
                    Status = true, Player = PlayerOf(seat, moving), Dice = step.dice.ToString(CultureInfo.InvariantCulture), MaxTime = 15,
                });
                // Rolls are numbered from 1 across the whole match, not per seat.
                rolled.PutInt("FAIR_ROLL", roll);
                rolled.PutInt("DICE", step.dice);
                Add(RollGap, GameCommands.PinTurnEvent, rolled);
            }
            else if (step.kind == "move" && positions.ContainsKey(step.pin))
            {
                Add(MoveGap, GameCommands.PinClickRequest, Param(new PinClickResponceData
                {
                    Status = true, RoomName = match.room, PinId = step.pin, Dice = step.dice, PinPos = step.to, BytePin = step.capture,
                }));
                // Applied after the move's message and before the next roll reads the cells. The
                // captured token goes back to the yard only if its id belongs to a seat in the
                // match.
                positions[step.pin] = step.to;
                if (positions.ContainsKey(step.capture))
                {
                    positions[step.capture] = Board.Yard;
                }
                // A move from cell 5 to 9 adds 4 × 0.22 = 0.88 s, so the next turn comes 1.48 s
                // after the move. The minimum of 1 keeps the clock from standing still or running
                // back when the difference is zero or negative.
                at += CellWalk * Math.Max(1, step.to - step.from);
            }
        }

        // With no seed the replay stops after the last recorded step, without a result. Otherwise
        // the final table, with ranks and winnings, goes out before the winner message that
        // reveals the seed.
        if (match.seed is { Length: > 0 } seed)
        {
            Add(1, GameCommands.UpdatePlayerEvent, Param(Table(final: true)));
            var winner = new KXObject();
            winner.PutUtfString("FAIR_HASH", match.hash ?? "");
            winner.PutUtfString("FAIR_SEED", seed);
            Add(0.3, GameCommands.WinnerEvent, winner);
            Add(1, GameCommands.GameExit, Param(new Responce { Status = true, Message = "The match is over" }));
        }

        // HistoryReplayScene saves and restores the player's own values by going through these
        // keys, reading a JSON number as an int and anything else as a string, so each value's
        // kind must match how the preference is stored.
        var preferences = new Dictionary<string, JsonNode>(StringComparer.Ordinal)
        {
            ["pinColor"] = JsonValue.Create(ColourToggles[Math.Clamp(own.place, 0, 3)])!,
            ["PlayerType"] = JsonValue.Create(match.seats.Count > 2 ? SelectionToggles.FourPlayers : SelectionToggles.TwoPlayers)!,
            [Constants.PKeys.ROOM_NAME] = JsonValue.Create(match.room ?? "")!,
            [Constants.PKeys.ONLINE_PLAYER] = JsonValue.Create(1),
        };
        return MatchReplay.Of(steps, preferences, Me);
    }

    /// <summary>
    /// The record must serialise to a JSON object; a list or a plain value would fail the cast.
    /// </summary>
    private static KXObject Param<T>(T record) => new((JsonObject)JsonSerializer.SerializeToNode(record, MatchJson.Options)!);
}
