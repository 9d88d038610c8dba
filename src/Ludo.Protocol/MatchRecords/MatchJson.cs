using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords;

/// <summary>
/// Reads and writes the match records with their exact keys: a missing key leaves the field at its
/// default, enumerations travel as integers, and the writer emits every field, nulls included.
/// </summary>
public static class MatchJson
{
    /// <summary>The options both directions use; shared so that every peer writes the same text.</summary>
    public static JsonSerializerOptions Options { get; } = new()
    {
        PropertyNameCaseInsensitive = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Reads a record; throws <see cref="JsonException"/> on malformed text or a mistyped field.</summary>
    public static T Read<T>(string json)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options)
            ?? throw new JsonException($"expected a {typeof(T).Name} object, found null");
    }

    /// <summary>Reads a record from a parsed element.</summary>
    public static T Read<T>(JsonElement element)
        where T : class
    {
        return element.Deserialize<T>(Options)
            ?? throw new JsonException($"expected a {typeof(T).Name} object, found null");
    }

    /// <summary>Reads a record, reporting malformed input as false instead of an exception.</summary>
    public static bool TryRead<T>(string? json, [NotNullWhen(true)] out T? record)
        where T : class
    {
        record = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            return false;
        }

        try
        {
            record = JsonSerializer.Deserialize<T>(json, Options);
            return record is not null;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Writes a record with every field under its key.</summary>
    public static string Write<T>(T record)
    {
        return JsonSerializer.Serialize(record, Options);
    }

    /// <summary>Writes a record as a parsed element, for embedding into a message's parameter object.</summary>
    public static JsonElement ToElement<T>(T record)
    {
        return JsonSerializer.SerializeToElement(record, Options);
    }
}
