using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Link;
using Ludo.Client.Model;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The two offline board scenes: "withComputerPlayerBoard" (seat 0 against computer players) and
/// "LocalPlayerBoard" (friends passing one device). Both are the board scene driven by a
/// <see cref="LocalBoardView"/> instead of the game server.
/// </summary>
public static class OfflineBoardScenes
{
    public const string WithComputer = "withComputerPlayerBoard";
    public const string WithFriends = "LocalPlayerBoard";

    /// <summary>
    /// Registers both scenes for a run whose player is <paramref name="player"/> (the first seat takes the
    /// player's name); <paramref name="referee"/> makes each game's referee (tests script its dice).
    /// </summary>
    public static void Register(SceneManager scenes, PlayerState player, Func<LocalBoardView>? referee = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(player);
        Func<LocalBoardView> make = referee ?? (static () => new LocalBoardView());
        scenes.Register(WithComputer, root => Build(root, make(), againstComputer: true, player));
        scenes.Register(WithFriends, root => Build(root, make(), againstComputer: false, player));
    }

    /// <summary>
    /// Builds an offline board under <paramref name="root"/>. The scene decides who plays the other seats,
    /// so the stored choice is set to match before the board reads it.
    /// </summary>
    public static LocalBoardView Build(Node root, LocalBoardView referee, bool againstComputer, PlayerState? player = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(referee);
        root.Stage!.Preferences.SetInt(Constants.PKeys.COMPUTER_PLAYER, againstComputer ? 0 : 1);
        root.Stage.Preferences.SetInt(Constants.PKeys.ONLINE_PLAYER, 0);
        BoardView board = BoardScene.Build(root, OfflineLink.Instance, referee: referee, player: player);
        referee.Board = board;
        root.AddChild("LocalBoard").AddBehaviour(referee);
        return referee;
    }
}
