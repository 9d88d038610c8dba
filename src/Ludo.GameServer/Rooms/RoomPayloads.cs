using System.Text.Json.Nodes;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;

namespace Ludo.GameServer.Rooms;

/// <summary>
/// Builds the records a room sends, from its seats and its game, with the exact keys the clients read. A payload
/// names every seat by its <see cref="RoomSeat.Handle"/> and carries no balance; <see cref="AsSeenBy(KXObject, RoomSeat)"/> gives each
/// player its own seat under its account's user name, which its client looks for.
/// </summary>
internal static class RoomPayloads
{
    private static readonly HashSet<string> NameKeys = ["userName", "from", "to", "createdBy"];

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

    /// <summary>
    /// The payload as <paramref name="viewer"/> receives it: a copy in which its own handle reads as its user name, or
    /// the payload itself when it does not name the viewer (so one encoding serves every other seat).
    /// </summary>
    public static KXObject AsSeenBy(KXObject param, RoomSeat viewer) => AsSeenBy(param, viewer, NamedHandles(param));

    /// <summary>
    /// <see cref="AsSeenBy(KXObject, RoomSeat)"/> with the handles the payload names already found, so that a broadcast
    /// walks its payload once for all its seats.
    /// </summary>
    public static KXObject AsSeenBy(KXObject param, RoomSeat viewer, IReadOnlyCollection<string> named)
    {
        if (!named.Contains(viewer.Handle))
        {
            return param;
        }
        var copy = (JsonObject)param.toJson().DeepClone();
        Rename(copy, viewer.Handle, viewer.Account.UserName);
        return new KXObject(copy);
    }

    /// <summary>Every text the payload holds under a name key ("userName", "from", ...), in one walk.</summary>
    public static List<string> NamedHandles(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        var names = new List<string>(4);
        CollectNames(param.toJson(), names);
        return names;
    }

    private static bool IsName(string key, JsonNode? value, string handle) =>
        value is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String && NameKeys.Contains(key) && v.GetValue<string>() == handle;

    private static void CollectNames(JsonNode? node, List<string> names)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (KeyValuePair<string, JsonNode?> p in o)
                {
                    if (NameKeys.Contains(p.Key) && p.Value is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String)
                    {
                        names.Add(v.GetValue<string>());
                    }
                    else
                    {
                        CollectNames(p.Value, names);
                    }
                }
                break;
            case JsonArray a:
                foreach (JsonNode? item in a)
                {
                    CollectNames(item, names);
                }
                break;
        }
    }

    private static void Rename(JsonNode? node, string handle, string userName)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (string key in o.Select(p => p.Key).ToArray())
                {
                    if (IsName(key, o[key], handle))
                    {
                        o[key] = userName;
                    }
                    else
                    {
                        Rename(o[key], handle, userName);
                    }
                }
                break;
            case JsonArray a:
                foreach (JsonNode? item in a)
                {
                    Rename(item, handle, userName);
                }
                break;
        }
    }
}
