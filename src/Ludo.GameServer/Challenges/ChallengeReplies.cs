using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords.ListRooms;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Challenges;

/// <summary>The bodies the challenge commands answer and push with: the web reply envelope, the payload in "data".</summary>
internal static class ChallengeReplies
{
    public static KXObject Refusal(string message) => ListEnvelope.Of<object>(false, message, null);

    public static KXObject Created(BetChoice challenge) => ListEnvelope.Of(true, "Your battle is posted.", challenge);

    public static KXObject List(IReadOnlyList<BetChoice> challenges) => ListEnvelope.Of(true, "", challenges);

    /// <summary>A challenge left the waiting list: "GAME_ID" holds its id.</summary>
    public static KXObject Deleted(int challengeId, string message)
    {
        KXObject reply = ListEnvelope.Of<object>(true, message, null);
        reply.toJson()[ProtocolKeys.GameId] = new System.Text.Json.Nodes.JsonArray(challengeId);
        return reply;
    }

    /// <summary>A player as a list shows them: number, name and picture, never the mobile number.</summary>
    public static ChallengePlayer Player(PlayerAccount account) => new() { Id = account.Id, FullName = account.FullName, Image = account.Image };
}
