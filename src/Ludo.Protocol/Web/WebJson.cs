using System.Text.Json;

namespace Ludo.Protocol.Web;

/// <summary>
/// The JSON settings shared by the web client and the web service: members map to keys by their exact
/// names, a key missing from the text leaves the member at its default, and unknown keys are skipped.
/// </summary>
public static class WebJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General)
    {
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>Reads <paramref name="json"/> as <typeparamref name="T"/>; text that is not such JSON gives null.</summary>
    public static T? TryRead<T>(string? json) where T : class
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
