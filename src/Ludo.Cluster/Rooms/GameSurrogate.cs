/*
 * Carries a Game through Orleans serialization, for calls such as IRoomGrain.OpenChallenge: the
 * registered converter copies it member by member into a surrogate, whose Id numbers identify the
 * values on the wire, and builds a new Game from them at the other end.
 */
using Ludo.Protocol.MatchRecords;

namespace Ludo.Cluster.Rooms;

/// <summary>A table's terms as they travel between silos (an accepted challenge's, made by the board).</summary>
[GenerateSerializer]
public readonly record struct GameSurrogate(
    [property: Id(0)] int Id,
    [property: Id(1)] GameType GameType,
    [property: Id(2)] string? GameName,
    [property: Id(3)] int GameSubType,
    [property: Id(4)] float MinAmount,
    [property: Id(5)] float MaxAmount,
    [property: Id(6)] float WinAmount,
    [property: Id(7)] int MinPlayer,
    [property: Id(8)] int MaxPlayer,
    [property: Id(9)] bool Bots);

/// <summary>
/// A Game member missing from the surrogate or from either method arrives with its default value.
/// </summary>
[RegisterConverter]
public sealed class GameConverter : IConverter<Game, GameSurrogate>
{
    public Game ConvertFromSurrogate(in GameSurrogate surrogate) => new()
    {
        Id = surrogate.Id,
        GameType = surrogate.GameType,
        GameName = surrogate.GameName,
        GameSubType = surrogate.GameSubType,
        MinAmount = surrogate.MinAmount,
        MaxAmount = surrogate.MaxAmount,
        WinAmount = surrogate.WinAmount,
        MinPlayer = surrogate.MinPlayer,
        MaxPlayer = surrogate.MaxPlayer,
        Bots = surrogate.Bots,
    };

    /// <summary>
    /// Arguments go by position: MinAmount, MaxAmount and WinAmount are all floats, so swapping
    /// them would still compile.
    /// </summary>
    public GameSurrogate ConvertToSurrogate(in Game value) =>
        new(value.Id, value.GameType, value.GameName, value.GameSubType, value.MinAmount, value.MaxAmount, value.WinAmount, value.MinPlayer, value.MaxPlayer, value.Bots);
}
