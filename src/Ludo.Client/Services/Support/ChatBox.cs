using System.Globalization;
using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;
using Ludo.Protocol.Support;

namespace Ludo.Client.Services.Support;

/// <summary>
/// One bubble of the support chat: the player's own lines on the right in light green, the staff's on the left in
/// white, each with the time it was written.
/// </summary>
public sealed class ChatBox : Behaviour
{
    public const float FontSize = 40f;

    /// <summary>The player's own bubbles: red 100, green 240, blue 100.</summary>
    public static readonly Colour OwnColour = new(100, 240, 100);

    // Characters of a line the bubble's width holds at its font size, for its height.
    private const int CharactersPerLine = 28;
    private const float LineHeight = 52f;

    public Image LeftBox { get; private set; } = null!;

    public Label MessageText { get; private set; } = null!;

    public Label TimeText { get; private set; } = null!;

    /// <summary>True for a line the signed-in player wrote.</summary>
    public bool Own { get; private set; }

    /// <summary>
    /// A short line padded to a minimum width: a line of 14 characters or fewer gets (34 − 2 × its length) spaces
    /// after it, a longer one stays as it is.
    /// </summary>
    public static string Padded(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return message.Length <= 14 ? message + new string(' ', 34 - (2 * message.Length)) : message;
    }

    /// <summary>The bubble's height for its text.</summary>
    public static float HeightOf(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        int lines = message.Split('\n').Sum(line => Math.Max(1, (line.Length + CharactersPerLine - 1) / CharactersPerLine));
        return 90 + (lines * LineHeight);
    }

    /// <summary>Builds the bubble for <paramref name="line"/> at the top of <paramref name="row"/>, spanning <paramref name="width"/>.</summary>
    public static ChatBox Create(Node row, ChatModel line, bool own, float width)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(line);
        string text = line.message.Trim().Length == 0 ? line.message : Padded(line.message);
        float height = HeightOf(line.message);
        float bubbleWidth = width * 0.72f;
        row.Size = new Vector2(width, height + 20);
        Image box = UiKit.AddImage(row, "LeftBox", null, own ? OwnColour : Colour.White);
        box.CornerRadius = 20;
        box.Node.Place(own ? Vector2.UnitX : Vector2.Zero, new Vector2(bubbleWidth, height), Vector2.Zero);
        Label time = UiKit.AddLabel(box.Node, "TimeText", TimeOf(line.createdAt), 28, UiColours.InkSoft);
        time.HorizontalAlign = HorizontalAlign.Left;
        time.Node.Place(Vector2.Zero, new Vector2(bubbleWidth - 40, 40), new Vector2(20, 12));
        Label message = UiKit.AddLabel(box.Node, "MessageText", text.TrimEnd(), FontSize, UiColours.Ink);
        message.HorizontalAlign = HorizontalAlign.Left;
        message.Node.Place(Vector2.Zero, new Vector2(bubbleWidth - 40, height - 60), new Vector2(20, 52));
        return row.AddBehaviour(new ChatBox { LeftBox = box, MessageText = message, TimeText = time, Own = own });
    }

    /// <summary>The instant the server wrote, in this machine's time zone and date-time form; the text itself when it is no instant.</summary>
    public static string TimeOf(string createdAt) =>
        DateTimeOffset.TryParse(createdAt, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
            ? at.ToLocalTime().ToString("g", CultureInfo.CurrentCulture)
            : createdAt;
}
