using Ludo.Protocol.Messages;

namespace Ludo.Cluster.Links;

/// <summary>A parameter object between silos: its JSON text, the form the player's connection encodes from anyway.</summary>
[GenerateSerializer]
public readonly record struct KXObjectSurrogate([property: Id(0)] string Json);

/// <summary>Turns a parameter object into its JSON text and back when it leaves or reaches a silo.</summary>
[RegisterConverter]
public sealed class KXObjectConverter : IConverter<KXObject, KXObjectSurrogate>
{
    public KXObject ConvertFromSurrogate(in KXObjectSurrogate surrogate) => new(surrogate.Json);

    public KXObjectSurrogate ConvertToSurrogate(in KXObject value) => new(value.ToString());
}
