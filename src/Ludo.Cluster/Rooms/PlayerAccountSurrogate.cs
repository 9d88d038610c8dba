/*
 * Carries a PlayerAccount through Orleans serialization, for grain calls such as IRoomGrain.Join:
 * the registered converter copies its values into the surrogate and rebuilds an account from them
 * at the other end.
 */
using Ludo.GameServer.Backing;

namespace Ludo.Cluster.Rooms;

/// <summary>A player's account as it travels between silos with a join.</summary>
[GenerateSerializer]
public readonly record struct PlayerAccountSurrogate(
    [property: Id(0)] long Id,
    [property: Id(1)] string UserName,
    [property: Id(2)] string FullName,
    [property: Id(3)] string Image,
    [property: Id(4)] bool HasPassword,
    [property: Id(5)] string? DeviceId);

[RegisterConverter]
public sealed class PlayerAccountConverter : IConverter<PlayerAccount, PlayerAccountSurrogate>
{
    /// <summary>
    /// Arguments go by position, so swapping UserName, FullName and Image, all strings, would still
    /// compile.
    /// </summary>
    public PlayerAccount ConvertFromSurrogate(in PlayerAccountSurrogate surrogate) =>
        new(surrogate.Id, surrogate.UserName, surrogate.FullName, surrogate.Image, surrogate.HasPassword, surrogate.DeviceId);

    public PlayerAccountSurrogate ConvertToSurrogate(in PlayerAccount value) =>
        new(value.Id, value.UserName, value.FullName, value.Image, value.HasPassword, value.DeviceId);
}
