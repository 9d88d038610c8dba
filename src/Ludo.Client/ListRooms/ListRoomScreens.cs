using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Selection;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.Client.ListRooms;

/// <summary>
/// What the screens of the server's list rooms (challenges, open tables) share: how the lobby opens them, the
/// layer they live in above the lobby, the table join reply that takes the player to the board, and joining the
/// room again once a lost link is back.
/// </summary>
public static class ListRoomScreens
{
    /// <summary>Seconds after a reconnection before the screen joins its room again.</summary>
    public const double RejoinSeconds = 2;

    /// <summary>The lobby's button: the location gate, the lobby's link, settings and maintenance checks, a signed-in player, then <paramref name="show"/>.</summary>
    public static void Open(LobbyView lobby, Action show)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        ArgumentNullException.ThrowIfNull(show);
        lobby.Context.LocationGate.Check(() =>
        {
            if (!lobby.PassChecks(reloadOnSettings: true))
            {
                return;
            }

            if (!lobby.Context.Player.SignedIn)
            {
                lobby.logInPanel.show();
                return;
            }

            show();
        });
    }

    /// <summary>A table's join reply: the loader ends, then the board of the room or the server's refusal.</summary>
    public static void FollowJoinReply(Stage stage, KXObject reply)
    {
        ArgumentNullException.ThrowIfNull(stage);
        LoaderView.On(stage)?.hide();
        SelectionColor.FollowJoinReply(stage, LobbyView.Read<Responce>(reply));
    }

    /// <summary>The "data" of a list room's message as <typeparamref name="T"/>, or null when it is missing or malformed.</summary>
    public static T? Data<T>(KXObject message)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(message);
        return message.toJson()["data"] is { } data && MatchJson.TryRead(data.ToJsonString(), out T? record) ? record : null;
    }

    /// <summary>Waits <see cref="RejoinSeconds"/> of real time, then joins the room again.</summary>
    public static IEnumerable<Wait> RejoinAfterReconnect(Action join)
    {
        ArgumentNullException.ThrowIfNull(join);
        yield return Wait.RealSeconds(RejoinSeconds);
        join();
    }

    /// <summary>A layer of its own above the lobby for a feature's screens, taken away with the lobby.</summary>
    public sealed class Layer : IDisposable
    {
        private readonly Node _layer;

        public Layer(LobbyView lobby, string name, Action<LobbyView, Node> build)
        {
            ArgumentNullException.ThrowIfNull(lobby);
            ArgumentNullException.ThrowIfNull(build);
            Node root = lobby.Node.Parent ?? throw new InvalidOperationException("The lobby has no scene root.");
            _layer = root.AddChild(name).Stretch();
            _layer.SetSiblingIndex(lobby.Node.SiblingIndex + 1);
            build(lobby, _layer);
        }

        public void Dispose()
        {
            if (!_layer.IsDestroyed)
            {
                _layer.Destroy();
            }
        }
    }
}
