using System.Diagnostics.CodeAnalysis;

namespace Ludo.Protocol.Messages;

/// <summary>How a player enters a room; sent by its name in "JOIN_TYPE" (the two T of PLAYER_WATTING are the wire spelling).</summary>
public enum JoinType
{
    PLAYER = 0,
    [SuppressMessage("Naming", "CA1707", Justification = "The member's name is its wire text.")]
    PLAYER_WATTING = 1,
    SPECTATOR = 2,
}
