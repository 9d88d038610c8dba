using Orleans.Concurrency;

namespace Ludo.Cluster.PrivateTables;

/// <summary>One private table's code (keyed by the code as drawn), whichever server made it: the room it names.</summary>
public interface IPrivateCodeGrain : IGrainWithStringKey
{
    /// <summary>Makes the code name <paramref name="room"/>, a private table on the terms of table <paramref name="tableId"/>; false when it named a table lately.</summary>
    Task<bool> Claim(string room, int tableId);

    /// <summary>The table the code names now, or whether it named one that closed lately.</summary>
    Task<CodeTable> Find();

    /// <summary>The code's table <paramref name="room"/> closed: the code is remembered as expired for a while.</summary>
    [OneWay]
    Task Close(string room);
}

/// <summary>What a code names: a live table's room and table id, or none (<paramref name="Expired"/> when one closed lately).</summary>
[GenerateSerializer, Immutable]
public sealed record CodeTable([property: Id(0)] string? Room, [property: Id(1)] int TableId, [property: Id(2)] bool Expired);
