using System.Globalization;
using System.Security.Cryptography;

namespace Ludo.Cluster.Rooms;

/// <summary>
/// The names of the rooms that live on the cluster's grains, by which every server routes a room's commands to its
/// grain: a public table's rooms start with "TABLE", a private table's with "PRIVATE", an accepted challenge's with
/// "BATTLE", each followed by the table's (or challenge's) id and a random part. Any other name is a room of the
/// server's own directory.
/// </summary>
public static class GrainRoomNames
{
    public const string TablePrefix = "TABLE";

    public const string PrivatePrefix = "PRIVATE";

    public const string BattlePrefix = "BATTLE";

    public static bool IsGrainRoom(string roomName) => IsTableRoom(roomName) || IsPrivateRoom(roomName) || IsBattleRoom(roomName);

    public static bool IsTableRoom(string roomName) => roomName.StartsWith(TablePrefix, StringComparison.Ordinal);

    public static bool IsPrivateRoom(string roomName) => roomName.StartsWith(PrivatePrefix, StringComparison.Ordinal);

    public static bool IsBattleRoom(string roomName) => roomName.StartsWith(BattlePrefix, StringComparison.Ordinal);

    /// <summary>A new name for a gathering room of public table <paramref name="tableId"/>.</summary>
    public static string Table(long tableId) => New(TablePrefix, tableId);

    /// <summary>A new name for a private table on the terms of public table <paramref name="tableId"/>.</summary>
    public static string Private(long tableId) => New(PrivatePrefix, tableId);

    /// <summary>A new name for the room of accepted challenge <paramref name="challengeId"/>.</summary>
    public static string Battle(long challengeId) => New(BattlePrefix, challengeId);

    private static string New(string prefix, long tableId) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}{tableId}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}");
}
