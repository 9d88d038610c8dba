using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Ludo.Protocol.Web;

/// <summary>
/// The JSON settings shared by the web client and the web service: members map to keys by their exact
/// names, a key missing from the text leaves the member at its default, and unknown keys are skipped.
/// Text is written as text ("₹10", not an escape), while the characters that matter inside HTML stay escaped.
/// </summary>
public static class WebJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General)
    {
        PropertyNameCaseInsensitive = false,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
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
