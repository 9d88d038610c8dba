using Ludo.Client.Match.Board;
using Ludo.Client.Model;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The two offline board scenes: "withComputerPlayerBoard" (seat 0 against computer players) and
/// "LocalPlayerBoard" (friends passing one device). Both are the board scene played through an
/// <see cref="OfflineMatchLink"/> instead of the game server.
/// </summary>
public static class OfflineBoardScenes
{
    public const string WithComputer = "withComputerPlayerBoard";
    public const string WithFriends = "LocalPlayerBoard";

    /// <summary>
    /// Registers both scenes for a run whose player is <paramref name="player"/> (the first seat takes the
    /// player's name); <paramref name="link"/> makes each game's link (tests script its dice).
    /// </summary>
    public static void Register(SceneManager scenes, PlayerState player, Func<OfflineMatchLink>? link = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(player);
        Func<OfflineMatchLink> make = link ?? (static () => new OfflineMatchLink());
        scenes.Register(WithComputer, root => Build(root, make(), againstComputer: true, player));
        scenes.Register(WithFriends, root => Build(root, make(), againstComputer: false, player));
    }

    /// <summary>
    /// Builds an offline board under <paramref name="root"/> and opens its game. The scene decides who plays
    /// the other seats, so the stored choice is set to match before the link reads it.
    /// </summary>
    public static OfflineMatchLink Build(Node root, OfflineMatchLink link, bool againstComputer, PlayerState? player = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(link);
        root.Stage!.Preferences.SetInt(Constants.PKeys.COMPUTER_PLAYER, againstComputer ? 0 : 1);
        root.Stage.Preferences.SetInt(Constants.PKeys.ONLINE_PLAYER, 0);
        PlayerState run = player ?? new PlayerState();
        BoardScene.Build(root, link, player: run, offline: true);
        link.Open(root.AddChild("LocalBoard"), run);
        return link;
    }
}
