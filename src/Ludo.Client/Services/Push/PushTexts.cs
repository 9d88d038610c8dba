namespace Ludo.Client.Services.Push;

/// <summary>The texts of the notification dialogs.</summary>
public static class PushTexts
{
    public const string Open = "Open";
    public const string Later = "Later";
    public const string PleaseWait = "Please Wait";
}
