using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Data.Support;
using Ludo.GameServer.Backing;
using Ludo.Protocol.Chat;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Support;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// The player's side of the support chat: "SupportChatPushRequest" stores a typed line (cleaned, cut to length,
/// within a rate per minute) and echoes it back as a push; "SupportChatFetchRequest" answers with the conversation.
/// The staff's answers come from the back office and reach the player through <see cref="LiveDelivery"/>.
/// </summary>
public sealed class SupportChat(IPlayerDesk desk, GameServerOptions options)
{
    public async Task PushAsync(ClientSession session, PlayerAccount account, KXObject param)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(param);
        string? text = TypedText.Clean(param.GetUtfString(ProtocolKeys.SupportMessage), options.Desk.SupportMaxChars);
        if (text is null)
        {
            return;
        }
        SupportMessage? line = await desk.PostSupportAsync(account.Id, text, options.Desk.SupportPerMinute, CancellationToken.None).ConfigureAwait(false);
        if (line is not null)
        {
            session.Send(GameCommands.SupportChatPushRequest, Param(line, account));
        }
    }

    public async Task FetchAsync(ClientSession session, PlayerAccount account)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(account);
        IReadOnlyList<SupportMessage> lines = await desk.FetchSupportAsync(account.Id, CancellationToken.None).ConfigureAwait(false);
        KXObject reply = GameHub.Reply(true, "");
        reply.toJson()[ChatModel.ListKey] = JsonSerializer.SerializeToNode(lines.Select(line => Model(line, account)), MatchJson.Options);
        session.Send(GameCommands.SupportChatFetchRequest, reply);
    }

    /// <summary>One line as the parameter object of a "SupportChatPushRequest" push.</summary>
    public static KXObject Param(SupportMessage line, PlayerAccount account) =>
        new((JsonObject)JsonSerializer.SerializeToNode(Model(line, account), MatchJson.Options)!);

    private static ChatModel Model(SupportMessage line, PlayerAccount account)
    {
        var player = new ChatUser { id = account.Id, userName = account.UserName };
        var desk = new ChatUser { id = ChatUser.SupportDesk, userName = "Support" };
        return new ChatModel
        {
            id = line.Id,
            message = line.Body,
            fromUser = line.FromStaff ? desk : player,
            toUser = line.FromStaff ? player : desk,
            isRead = line.DeliveredAt is not null,
            support = line.FromStaff,
            createdAt = DateTimeOffset.FromUnixTimeMilliseconds(line.CreatedAt).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
        };
    }
}
