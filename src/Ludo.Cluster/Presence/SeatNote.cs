namespace Ludo.Cluster.Presence;

/// <summary>What a presence grain keeps of one seat: the table (a private table's, the public table whose terms it took), and whether it moves money, is private and has started.</summary>
[GenerateSerializer, Immutable]
public sealed record SeatNote(
    [property: Id(0)] int TableId,
    [property: Id(1)] bool Paid,
    [property: Id(2)] bool Private,
    [property: Id(3)] bool Started);
