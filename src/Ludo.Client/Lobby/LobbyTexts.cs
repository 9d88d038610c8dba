/*
 * Holds the fixed wording and the default picture's name that the lobby's controller and layout
 * share, so a change here shows wherever the constant is used.
 */
namespace Ludo.Client.Lobby;

/// <summary>The lobby's own messages.</summary>
public static class LobbyTexts
{
    public const string ConnectionLost = "Connection lost \n Please check your Connection";
    public const string ConnectionLostAtStart = "Connection lost.\nPlease try to connect internet!";
    public const string PleaseWait = "Please Wait";
    /// <summary>
    /// Used only when the settings bring no maintenance message of their own.
    /// </summary>
    public const string Maintenance = "Game is under maintenance\n try after sometime";
    public const string MaintenanceTitle = "Under Maintenance";
    public const string ComingSoon = "Coming Soon";
    public const string ExitMessage = "Are you sure want to exit the game?";
    public const string ExitTitle = "Exit?";
    public const string Joining = "Joining the table...";
    public const string Guest = "Guest";
    /// <summary>
    /// The name shown after a login error, where a log-out shows Guest.
    /// </summary>
    public const string LoginErrorGuest = "Guest43";
    public const string Loading = "Loading...";
    public const string DefaultAvatar = "Avtar/default-user";
}
