using Ludo.Protocol.Messages;

namespace Ludo.Client.Tests.Services.Push;

/// <summary>Notifications as the realtime link brings them: a shown part, and a topic or data keys when given.</summary>
internal static class PushMessages
{
    public static KXObject Notice(string title, string body, string? topic = null, KXObject? data = null)
    {
        var message = new KXObject();
        var shown = new KXObject();
        shown.PutUtfString("title", title);
        shown.PutUtfString("body", body);
        message.PutKXObject("notification", shown);
        if (topic is not null)
        {
            message.PutUtfString("topic", topic);
        }

        if (data is not null)
        {
            message.PutKXObject("data", data);
        }

        return message;
    }

    /// <summary>A deposit's notice, the player's own money news.</summary>
    public static KXObject CashAdded() => Notice("Cash added", "₹100.00 has been added to your wallet.", "wallet");
}
