using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Protocol.Messages;

/// <summary>A JSON array carried inside a realtime message (lists of tables, players, chat lines).</summary>
public sealed class KXArray
{
    /// <summary>Wraps a new empty array.</summary>
    public KXArray() => Data = [];

    /// <summary>Parses <paramref name="json"/>, whose root must be an array.</summary>
    /// <exception cref="JsonException">The text is not JSON or its root is not an array.</exception>
    public KXArray(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        Data = JsonNode.Parse(json, documentOptions: JsonText.ReadOptions) as JsonArray ?? throw new JsonException("The JSON root is not an array.");
    }

    /// <summary>Wraps <paramref name="data"/> itself.</summary>
    public KXArray(JsonArray data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    /// <summary>The wrapped JSON array (not a copy).</summary>
    public JsonArray Data { get; }

    public int Count => Data.Count;

    /// <summary>The element at <paramref name="index"/> as an object view, or an empty object when it is not one.</summary>
    public KXObject GetKXObject(int index) => Data[index] is JsonObject inner ? new KXObject(inner) : new KXObject();

    /// <summary>Appends a copy of <paramref name="value"/>'s object.</summary>
    public void Add(KXObject value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Data.Add(value.toJson().DeepClone());
    }

    public void Add(string value) => Data.Add(JsonValue.Create(value));

    public void Add(int value) => Data.Add(JsonValue.Create(value));

    /// <summary>The array as compact JSON text.</summary>
    public override string ToString() => Data.ToJsonString(JsonText.Options);
}
