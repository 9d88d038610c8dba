/*
 * Holds the wording SupportChatView puts on its card and messages.
 */
namespace Ludo.Client.Services.Support;

/// <summary>The texts of the support chat.</summary>
public static class SupportTexts
{
    public const string Title = "Support";
    public const string Placeholder = "Type your message";
    public const string Send = "Send";
    /// <summary>
    /// The typed line stays in the input when this shows.
    /// </summary>
    public const string NotConnected = "Not connected to the server. Please try again in a moment.";
}
