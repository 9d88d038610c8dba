using Ludo.Protocol.Messages;

namespace Ludo.Client.Match.Board.Link;

/// <summary>A link that can join a table of the list again, for the result screen's "Play again".</summary>
public interface ITableRejoin
{
    /// <summary>"JoinRoomRequest" for the table <paramref name="gameId"/>; <paramref name="answered"/> hears the one reply.</summary>
    void JoinTable(int gameId, Action<KXObject> answered);
}
