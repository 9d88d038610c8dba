using System.Globalization;
using System.Security.Cryptography;

namespace Ludo.Cluster.Rooms;

/// <summary>Keeps the name of the table's gathering room; a room name is never handed out again once it locked.</summary>
public sealed class TableGrain : Grain, ITableGrain
{
    /// <summary>The start of every room name the cluster's table grains give, by which the servers route a room's commands to its grain.</summary>
    public const string Prefix = "TABLE";

    private string? _gathering;

    public Task<string> GatheringRoom()
    {
        _gathering ??= string.Create(
            CultureInfo.InvariantCulture, $"{Prefix}{this.GetPrimaryKeyLong()}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}");
        return Task.FromResult(_gathering);
    }

    public Task Locked(string roomName)
    {
        if (_gathering == roomName)
        {
            _gathering = null;
        }
        return Task.CompletedTask;
    }
}
