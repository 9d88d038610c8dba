using System.Text.Json;
using System.Text.Json.Nodes;

using Ludo.Protocol.Web;

namespace Ludo.Client.Rewards;

/// <summary>Reading the web service's reward replies.</summary>
internal static class RewardReplies
{
    /// <summary>A reply's data as text: a text value as it stands, anything else as its JSON, nothing as the empty text.</summary>
    public static string DataText(ApiBase? reply) => reply?.data switch
    {
        null => string.Empty,
        JsonValue value when value.GetValueKind() == JsonValueKind.String => value.GetValue<string>(),
        JsonNode node => node.ToJsonString(),
    };
}
