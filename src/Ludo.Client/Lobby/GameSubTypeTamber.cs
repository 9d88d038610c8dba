using System.Diagnostics.CodeAnalysis;

namespace Ludo.Client.Lobby;

/// <summary>The game kinds the lobby offers; the selection screens read the last one chosen.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "The kind names the selection screens and the tables share.")]
public enum GameSubTypeTamber
{
    COMPUTER = 0,
    LOCAL_FRIEND = 1,
    FRIEND = 2,
    CLASSIC4 = 3,
    TIMER = 4,
    CLASSIC1 = 5,
    BITE = 6,
}
