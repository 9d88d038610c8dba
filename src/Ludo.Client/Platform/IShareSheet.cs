using Ludo.Engine.Input;

namespace Ludo.Client.Platform;

/// <summary>Hands a text to the device's share sheet, from which the player sends it to a friend.</summary>
public interface IShareSheet
{
    /// <summary>Offers <paramref name="text"/> under <paramref name="subject"/>; returns what the player is told it became.</summary>
    string Share(string subject, string text);
}

/// <summary>A desktop has no share sheet: the text goes to the clipboard, ready to paste into any messenger.</summary>
public sealed class ClipboardShareSheet(IClipboard clipboard) : IShareSheet
{
    public const string Copied = "Invitation copied. Paste it to your friends.";

    public string Share(string subject, string text)
    {
        clipboard.SetText(subject + "\n" + text);
        return Copied;
    }
}
