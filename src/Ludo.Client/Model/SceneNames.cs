using System.Diagnostics.CodeAnalysis;

namespace Ludo.Client.Model;

public static partial class Constants
{
    /// <summary>The names the app's scenes are registered and loaded by.</summary>
    [SuppressMessage("Naming", "CA1707", Justification = "Field names are the ones every screen uses.")]
    public static class Scene
    {
        /// <summary>Splash screen; the first scene of the app.</summary>
        public const string SPLASH_SCENE = "SplashScreen";

        /// <summary>Lobby with the sign-in panel and the account and wallet screens.</summary>
        public const string LOBBY_SCENE = "LobbyScene";

        /// <summary>Online match board.</summary>
        public const string BOARD_SCENE = "Board";

        /// <summary>Offline match between players sharing one device.</summary>
        public const string LOCAL_BOARD_SCENE = "LocalPlayerBoard";

        /// <summary>Offline match against the computer.</summary>
        public const string WITH_COMPUTER_BOARD_SCENE = "withComputerPlayerBoard";
    }
}
