using System.Text.Json;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>The body the list rooms answer and push with: the web reply's envelope, the payload in "data".</summary>
internal static class ListEnvelope
{
    public static KXObject Of<T>(bool status, string message, T? data)
    {
        var reply = new KXObject();
        reply.PutBool("status", status);
        reply.PutUtfString("message", message);
        reply.PutInt("code", status ? 200 : 400);
        reply.toJson()["data"] = JsonSerializer.SerializeToNode(data, MatchJson.Options);
        return reply;
    }
}
