namespace Ludo.Client.Chat;

/// <summary>What a chat line's fields hold beyond their keys (<c>Constants.Param</c> TO, TYPE, MESSAGE, ROOM_NAME).</summary>
public static class ChatKeys
{
    /// <summary>"type" of a text line (a phrase or typed text).</summary>
    public const int Text = 0;

    /// <summary>"type" of an emoji line, whose message names the picture.</summary>
    public const int Emoji = 1;

    /// <summary>The longest typed line the field takes; the server cuts longer ones anyway.</summary>
    public const int MaxTypedChars = 120;

    /// <summary>The picture of an emoji name.</summary>
    public static string Picture(string name) => "Emoji/" + name;
}
