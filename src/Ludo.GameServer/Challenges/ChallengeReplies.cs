using System.Text.Json;
using Ludo.GameServer.Backing;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.ListRooms;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Challenges;

/// <summary>The bodies the challenge commands answer and push with: the web reply envelope, the payload in "data".</summary>
internal static class ChallengeReplies
{
    public static KXObject Refusal(string message) => Envelope<object>(false, message, null);

    public static KXObject Created(BetChoice challenge) => Envelope(true, "Your battle is posted.", challenge);

    public static KXObject List(bool status, string message, IReadOnlyList<BetChoice> challenges) => Envelope(status, message, challenges);

    /// <summary>A challenge left the waiting list: "GAME_ID" holds its id.</summary>
    public static KXObject Deleted(int challengeId, string message)
    {
        KXObject reply = Envelope<object>(true, message, null);
        reply.toJson()[ProtocolKeys.GameId] = new System.Text.Json.Nodes.JsonArray(challengeId);
        return reply;
    }

    /// <summary>A player as a list shows them: number, name and picture, never the mobile number.</summary>
    public static ChallengePlayer Player(PlayerAccount account) => new() { Id = account.Id, FullName = account.FullName, Image = account.Image };

    private static KXObject Envelope<T>(bool status, string message, T? data)
    {
        var reply = new KXObject();
        reply.PutBool("status", status);
        reply.PutUtfString("message", message);
        reply.PutInt("code", status ? 200 : 400);
        reply.toJson()["data"] = JsonSerializer.SerializeToNode(data, MatchJson.Options);
        return reply;
    }
}
