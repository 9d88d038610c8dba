using System.Numerics;

using Ludo.Client.Match.Board;
using Ludo.Engine.Nodes;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;
using Ludo.Protocol.Chat;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Chat;

/// <summary>One seat's chat pieces: the bubble over it and the emoji picture that shows at it or flies from it.</summary>
public sealed record SeatChat(PlayerView Seat, Node Bubble, Label Text, Node Emoji, Image EmojiPicture);

/// <summary>
/// Draws the chat lines the server sends during a match. A line to one seat shows only to its sender and
/// that seat's player, the emoji flying from the sender to the addressee's avatar; a line to the table
/// shows to everybody at the sender's seat. Text pops up in the sender's bubble for five seconds.
/// </summary>
public sealed class ChatLines : Behaviour
{
    public const double LegSeconds = 0.125;
    public const double BubbleSeconds = 5;
    public const double BubbleCloseSeconds = 0.3;
    public const double FlySeconds = 1;
    public const double PulseSeconds = 0.3;
    public const int Pulses = 3;
    public const float PulseScale = 1.4f;

    private const string AnimationKey = "chat";

    private bool _attached;

    public BoardView Board { get; init; } = null!;

    public IChatLink Link { get; init; } = null!;

    public IReadOnlyList<SeatChat> Seats { get; init; } = [];

    /// <summary>Raised for every line that arrives, drawn or not (the open panel closes on it).</summary>
    public event Action? LineArrived;

    /// <summary>Draws <paramref name="line"/> by the rules above; returns false when it is dropped.</summary>
    public bool Draw(ChatData line)
    {
        ArgumentNullException.ThrowIfNull(line);
        string text = line.Message ?? string.Empty;
        bool emoji = line.Type == ChatType.EMOJI;
        if (emoji && !HasPicture(text))
        {
            return false;
        }

        SeatChat? from = SeatOf(line.From);
        if (from is null)
        {
            return false;
        }

        SeatChat? to = line.To == line.From ? null : SeatOf(line.To);
        if (to is not null)
        {
            string? me = Board.SignedInUser;
            if (me != line.From && me != line.To)
            {
                return false;
            }
        }

        if (!emoji)
        {
            Pop(from, text);
        }
        else if (to is not null)
        {
            Fly(from, to, text);
        }
        else
        {
            PulseInPlace(from, text);
        }

        return true;
    }

    /// <summary>An emoji picture exists for <paramref name="name"/>: one of the names chat lines may carry, drawn on this stage.</summary>
    public bool HasPicture(string name) =>
        ChatVocabulary.Emoji.Contains(name) && Stage?.Sprites.Find(ChatKeys.Picture(name)) is not null;

    protected override void OnEnabled() => Attach();

    protected override void OnDisabled() => Detach();

    protected override void OnDestroyed() => Detach();

    private SeatChat? SeatOf(string? userName) =>
        string.IsNullOrEmpty(userName) ? null : Seats.FirstOrDefault(s => s.Seat.userName == userName && s.Seat.Node.ActiveSelf);

    // A second line from the same seat replaces the bubble and starts its animation again.
    private static void Pop(SeatChat seat, string text)
    {
        Node bubble = seat.Bubble;
        bubble.Tweens.Kill(AnimationKey);
        seat.Text.Text = text;
        bubble.SetActive(true);
        Sequence pop = Tween.Sequence()
            .Then(ScaleTo(bubble, 0f, LegSeconds))
            .Then(ScaleTo(bubble, 1.2f, LegSeconds))
            .Then(ScaleTo(bubble, 1f, LegSeconds))
            .Delay(BubbleSeconds)
            .Then(ScaleTo(bubble, 0f, BubbleCloseSeconds))
            .Call(() => bubble.SetActive(false));
        pop.Key = AnimationKey;
        bubble.Tweens.Start(pop);
    }

    private void Fly(SeatChat from, SeatChat to, string name)
    {
        Node emoji = Show(from, name);
        Vector2 home = AvatarCentre(from);
        emoji.Position = home;
        Sequence flight = Pulsing(Tween.Sequence().Then(Tween.VectorTo(() => emoji.Position, v => emoji.Position = v, AvatarCentre(to), FlySeconds)), emoji)
            .Call(() =>
            {
                emoji.Position = home;
                emoji.SetActive(false);
            });
        flight.Key = AnimationKey;
        emoji.Tweens.Start(flight);
    }

    private void PulseInPlace(SeatChat seat, string name)
    {
        Node emoji = Show(seat, name);
        emoji.Position = AvatarCentre(seat);
        Sequence pulse = Pulsing(Tween.Sequence(), emoji).Call(() => emoji.SetActive(false));
        pulse.Key = AnimationKey;
        emoji.Tweens.Start(pulse);
    }

    private static Node Show(SeatChat seat, string name)
    {
        Node emoji = seat.Emoji;
        emoji.Tweens.Kill(AnimationKey);
        emoji.Scale = Vector2.One;
        seat.EmojiPicture.SpriteName = ChatKeys.Picture(name);
        emoji.SetActive(true);
        return emoji;
    }

    private static Sequence Pulsing(Sequence sequence, Node emoji)
    {
        for (int i = 0; i < Pulses; i++)
        {
            sequence.Then(ScaleTo(emoji, PulseScale, PulseSeconds)).Then(ScaleTo(emoji, 1f, PulseSeconds));
        }

        return sequence;
    }

    private static ValueTween<Vector2> ScaleTo(Node node, float to, double seconds) =>
        Tween.VectorTo(() => node.Scale, v => node.Scale = v, new Vector2(to), seconds);

    // The emoji layer covers the scene from its top-left corner, so a point of the scene is a position in it.
    private Vector2 AvatarCentre(SeatChat seat) =>
        Vector2.Transform(seat.Seat.PlayerImage.Node.WorldCentre, Matrix3x2.Invert(Node.WorldMatrix, out Matrix3x2 inverse) ? inverse : Matrix3x2.Identity);

    private void OnLine(KXObject param)
    {
        LineArrived?.Invoke();
        if (MatchJson.TryRead(param.ToString(), out ChatData? line))
        {
            Draw(line);
        }
    }

    private void Attach()
    {
        if (!_attached)
        {
            _attached = true;
            Link.ChatRequestResponseEventer += OnLine;
        }
    }

    private void Detach()
    {
        if (_attached)
        {
            _attached = false;
            Link.ChatRequestResponseEventer -= OnLine;
        }
    }
}
