using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Ludo.Protocol.Web;

/// <summary>
/// The envelope of every web service reply: whether the call succeeded, a text fit to show the player,
/// a result code (403 means the token is no longer accepted) and the payload, read again as the record
/// the call expects.
/// </summary>
public class ApiBase
{
    /// <summary>The code with which the service says the access token is no longer accepted.</summary>
    public const int TokenRefusedCode = 403;

    public bool status { get; set; }

    public string? message { get; set; }

    public int code { get; set; }

    public JsonNode? data { get; set; }

    /// <summary>Whole seconds before the service accepts the same request again (sending an OTP); absent when it does not say.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? wait { get; set; }

    /// <summary>True when this reply is a refusal of the player's token, which signs the player out.</summary>
    public bool IsTokenRefused => !status && code == TokenRefusedCode;

    /// <summary>Reads <see cref="data"/> as <typeparamref name="T"/>; absent or null data gives null.</summary>
    public T? DataAs<T>() where T : class => data?.Deserialize<T>(WebJson.Options);
}

/// <summary>
/// The same envelope with a typed payload, for the service to write replies from its own records.
/// It serialises exactly like <see cref="ApiBase"/>.
/// </summary>
public class ApiBase<T>
{
    public bool status { get; set; }

    public string? message { get; set; }

    public int code { get; set; }

    public T? data { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? wait { get; set; }
}
