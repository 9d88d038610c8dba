using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Protocol.Messages;

/// <summary>
/// The parameter object of one realtime message: an insertion-ordered JSON object with typed put and get
/// helpers. Getters are forgiving (a missing member reads 0 or empty text) because screens and the game
/// server read optional members freely; record decoding goes through <see cref="ToString"/> and the JSON
/// record reader instead.
/// </summary>
public sealed class KXObject
{
    private readonly JsonObject _jsonObject;

    /// <summary>Wraps a new empty object.</summary>
    public KXObject() => _jsonObject = [];

    /// <summary>Parses <paramref name="json"/> and wraps its root, which must be an object.</summary>
    /// <exception cref="JsonException">The text is not JSON or its root is not an object.</exception>
    public KXObject(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        _jsonObject = JsonNode.Parse(json, documentOptions: JsonText.ReadOptions) as JsonObject ?? throw new JsonException("The JSON root is not an object.");
    }

    /// <summary>Wraps <paramref name="jsonObject"/> itself: changes through either side show in both.</summary>
    public KXObject(JsonObject jsonObject)
    {
        ArgumentNullException.ThrowIfNull(jsonObject);
        _jsonObject = jsonObject;
    }

    /// <summary>The wrapped JSON object (not a copy).</summary>
    public JsonObject toJson() => _jsonObject;

    public int Count => _jsonObject.Count;

    public IEnumerable<string> Keys => _jsonObject.Select(pair => pair.Key);

    public bool ContainsKey(string key) => _jsonObject.ContainsKey(key);

    public bool Remove(string key) => _jsonObject.Remove(key);

    public void PutInt(string key, int value) => _jsonObject[key] = JsonValue.Create(value);

    public void PutLong(string key, long value) => _jsonObject[key] = JsonValue.Create(value);

    /// <exception cref="ArgumentOutOfRangeException">NaN or an infinity, which JSON cannot carry.</exception>
    public void PutDouble(string key, double value)
    {
        if (!double.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "JSON numbers must be finite.");
        }

        _jsonObject[key] = JsonValue.Create(value);
    }

    public void PutBool(string key, bool value) => _jsonObject[key] = JsonValue.Create(value);

    public void PutUtfString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _jsonObject[key] = JsonValue.Create(value);
    }

    /// <summary>
    /// Stores <paramref name="value"/>'s own object, so later changes to it show here too. An object that
    /// already sits inside another one cannot have two parents in the document model and is copied instead.
    /// </summary>
    public void PutKXObject(string key, KXObject value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (ReferenceEquals(value, this) || ReferenceEquals(value._jsonObject, _jsonObject))
        {
            throw new ArgumentException("An object cannot contain itself.", nameof(value));
        }

        var inner = value._jsonObject;
        _jsonObject[key] = inner.Parent is null ? inner : inner.DeepClone();
    }

    /// <summary>Stores a copy of <paramref name="value"/>'s array.</summary>
    public void PutKXArray(string key, KXArray value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _jsonObject[key] = value.Data.DeepClone();
    }

    /// <summary>The member as a 32-bit integer: numbers are truncated, numeric text is parsed, anything else reads 0.</summary>
    public int GetInt(string key)
    {
        var number = GetDouble(key);
        return number is >= int.MinValue and <= int.MaxValue ? (int)number : 0;
    }

    /// <summary>The member as a 64-bit integer, read like <see cref="GetInt"/>.</summary>
    public long GetLong(string key)
    {
        if (!TryGetValue(key, out var value))
        {
            return 0;
        }

        if (value.TryGetValue(out long whole))
        {
            return whole;
        }

        var number = GetDouble(key);
        return number is >= long.MinValue and <= long.MaxValue ? (long)number : 0;
    }

    /// <summary>The member as a number; numeric text is parsed; a missing or other member reads 0.</summary>
    public double GetDouble(string key)
    {
        if (!TryGetValue(key, out var value))
        {
            return 0;
        }

        return value.GetValueKind() switch
        {
            JsonValueKind.Number => ReadNumber(value),
            JsonValueKind.String => double.TryParse(value.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)
                && double.IsFinite(parsed) ? parsed : 0,
            _ => 0,
        };
    }

    /// <summary>True for the JSON value true, the number 1 or the text "true"/"1"; false otherwise.</summary>
    public bool GetBool(string key)
    {
        if (!TryGetValue(key, out var value))
        {
            return false;
        }

        return value.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.Number => ReadNumber(value) == 1,
            JsonValueKind.String => value.GetValue<string>() is "true" or "1",
            _ => false,
        };
    }

    /// <summary>
    /// The member's text: a string as it is, a number or boolean as its JSON text (120 reads "120"), an
    /// object or array as compact JSON, a missing or null member as empty text.
    /// </summary>
    public string GetUtfString(string key)
    {
        if (!_jsonObject.TryGetPropertyValue(key, out var node) || node is null)
        {
            return string.Empty;
        }

        return node.GetValueKind() == JsonValueKind.String
            ? node.GetValue<string>()
            : node.ToJsonString(JsonText.Options);
    }

    /// <summary>
    /// A new array parsed from the member (a copy, not a view). A string member holding array text is parsed
    /// too; anything else gives an empty array.
    /// </summary>
    public KXArray GetKXArray(string key)
    {
        if (!_jsonObject.TryGetPropertyValue(key, out var node) || node is null)
        {
            return new KXArray();
        }

        if (node is JsonArray array)
        {
            return new KXArray((JsonArray)array.DeepClone());
        }

        if (node.GetValueKind() == JsonValueKind.String)
        {
            try
            {
                return new KXArray(node.GetValue<string>());
            }
            catch (JsonException)
            {
                return new KXArray();
            }
        }

        return new KXArray();
    }

    /// <summary>The nested object itself (a view), or a new empty object when the member is missing or not an object.</summary>
    public KXObject GetKXObject(string key) =>
        _jsonObject.TryGetPropertyValue(key, out var node) && node is JsonObject inner ? new KXObject(inner) : new KXObject();

    /// <summary>Writes the object as compact JSON, as the envelope writes it.</summary>
    public void WriteTo(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _jsonObject.WriteTo(writer, JsonText.Options);
    }

    /// <summary>The object as compact JSON text.</summary>
    public override string ToString() => _jsonObject.ToJsonString(JsonText.Options);

    private bool TryGetValue(string key, out JsonValue value)
    {
        if (_jsonObject.TryGetPropertyValue(key, out var node) && node is JsonValue found)
        {
            value = found;
            return true;
        }

        value = null!;
        return false;
    }

    private static double ReadNumber(JsonValue value)
    {
        if (value.TryGetValue(out double number))
        {
            return number;
        }

        if (value.TryGetValue(out int small))
        {
            return small;
        }

        if (value.TryGetValue(out long whole))
        {
            return whole;
        }

        return double.TryParse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
    }
}
