/*
 * Builds a challenge row's node tree once and refills it on each bind, so one row can serve many
 * challenges. Create lays three full-size panels over each other, all hidden, and gives their
 * parts the names that Bind and its helpers later look up; a renamed node must change in both
 * places. BetChoicePanel's list calls Bind, which activates exactly one panel and, for the
 * player's own waiting challenge, starts the countdown. Button clicks go through Act to the panel
 * and challenge bound at that moment.
 */
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Match.Board;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.Routines;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords.ListRooms;
using Ludo.Rules;

namespace Ludo.Client.Challenges;

/// <summary>
/// One row of the challenge list, drawn in one of three panels: "Me" (the player's own waiting challenge, with its
/// countdown ring and Delete), "Other" (someone else's waiting challenge, with Play) or "Running" (a matched one, both
/// players shown). An own row's countdown withdraws the challenge once its time has passed.
/// </summary>
public sealed class BetChoiceRow : Behaviour
{
    public const float Width = SignInWidgets.CardWidth - 80;
    public const float Height = 230;

    /// <summary>
    /// Set only while the row is bound to the player's own waiting challenge; Bind clears it for
    /// the other two cases.
    /// </summary>
    private Routine? _countdown;
    /// <summary>
    /// Null until the first Bind, and until then a button click does nothing.
    /// </summary>
    private BetChoicePanel? _panel;

    /// <summary>The challenge the row shows.</summary>
    public BetChoice? Challenge { get; private set; }

    private Node Me => Node.Child("Me")!;

    private Node Other => Node.Child("Other")!;

    private Node Running => Node.Child("Running")!;

    /// <summary>Builds an empty row; its buttons act on whatever challenge it shows at the time.</summary>
    public static Node Create(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Image face = UiKit.AddImage(parent, "BetChoiceRow", SpriteNames.CardPanel);
        face.Node.Size = new Vector2(Width, Height);
        BetChoiceRow row = face.Node.AddBehaviour(new BetChoiceRow());

        Node me = Panel(face.Node, "Me");
        Kind(me);
        Player(me, "P1", 20, 110);
        Text(me, "EntryFees", 420, 30, 36, bold: true);
        Text(me, "Prize", 420, 100, 32);
        // This "P2" holds nothing but the ring, without the "Name" and "Profile" nodes that Player
        // builds, so ShowPlayer would fail on it in the "Me" panel.
        Image ring = UiKit.AddImage(me.AddChild("P2"), "Image", SpriteNames.Ring, UiColours.PlayerGreen);
        ring.Fill = FillMode.Radial360;
        SignInWidgets.At(ring.Node.Parent!, 555, 55, 110, 110);
        ring.Node.Stretch();
        Button delete = UiKit.AddButton(me, "Delete", BetChoiceTexts.Delete, "Red", new Vector2(160, 100), 34);
        SignInWidgets.At(delete.Node, 685, 65, 160, 100);
        // The lambda captures the row, not a challenge: Act looks up the game id on the click, so
        // rebinding needs no new handler.
        delete.Clicked += () => row.Act(static (panel, id) => panel.deleteTable(id));

        Node other = Panel(face.Node, "Other");
        Kind(other);
        Text(other, "PlayerName", 20, 120, 36, width: 380, bold: true);
        Text(other, "EntryFees", 420, 30, 36, bold: true);
        Text(other, "PrizeAmount", 420, 100, 32);
        Button play = UiKit.AddButton(other, "Play", BetChoiceTexts.Play, "Green", new Vector2(180, 110), 40);
        SignInWidgets.At(play.Node, 660, 60, 180, 110);
        play.Clicked += () => row.Act(static (panel, id) => panel.playTable(id));

        Node running = Panel(face.Node, "Running");
        Kind(running);
        Player(running, "P1", 20, 110);
        Text(running, "Versus", 330, 130, 36, width: 80, bold: true).Text = BetChoiceTexts.Versus;
        Player(running, "P2", 420, 110);
        Text(running, "EntryFees", 640, 20, 34, width: 200, bold: true);
        Text(running, "PrizeAmount", 640, 70, 30, width: 200);
        return face.Node;
    }

    /// <summary>Draws <paramref name="challenge"/> in its panel; a recycled row's countdown stops first.</summary>
    public void Bind(BetChoicePanel panel, BetChoice challenge)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(challenge);
        // Without this stop, binding the same challenge again would leave two routines taking
        // seconds off it, and a row passed on to another challenge could still withdraw the
        // earlier one.
        _countdown?.Stop();
        _countdown = null;
        _panel = panel;
        Challenge = challenge;
        bool matched = challenge.Opponent is not null;
        // Being matched wins over being the owner: the player's own challenge with an opponent
        // goes to "Running", with no Delete and no countdown.
        bool own = !matched && panel.IsOwn(challenge);
        Running.SetActive(matched);
        Me.SetActive(own);
        Other.SetActive(!matched && !own);
        Node shown = matched ? Running : own ? Me : Other;
        string fee = BetChoiceTexts.Money(challenge.Game?.MaxAmount ?? 0);
        string prize = BetChoiceTexts.Money(challenge.Game?.WinAmount ?? 0);
        ShowKind(shown, challenge.Game?.GameSubType ?? -1);
        Label(shown, "EntryFees").Text = fee;
        // The prize label is named "Prize" in the "Me" panel but "PrizeAmount" in the other two.
        Label(shown, own ? "Prize" : "PrizeAmount").Text = prize;
        string creator = challenge.CreatedBy?.FullName ?? string.Empty;
        if (matched)
        {
            ShowPlayer(shown, "P1", creator, challenge.CreatedBy?.Image);
            ShowPlayer(shown, "P2", challenge.Opponent!.FullName ?? string.Empty, challenge.Opponent.Image);
        }
        else if (own)
        {
            // The picture comes from the signed-in player's profile here, while matched rows take
            // it from the challenge record.
            ShowPlayer(shown, "P1", creator, panel.Lobby.Context.Player.User?.image);
            _countdown = Node.StartRoutine(Countdown(challenge, shown.FindPath("P2/Image")!.Require<Image>()));
        }
        else
        {
            // When the session's master flag is true, the creator's id precedes the name: id 57
            // and name "Asha" give "57-Asha".
            bool master = panel.Lobby.Session?.master == true;
            Label(shown, "PlayerName").Text = master ? challenge.CreatedBy?.Id + "-" + creator : creator;
        }
    }

    /// <summary>Each real second: past its time the challenge is withdrawn, otherwise the ring shows what is left.</summary>
    private IEnumerable<Wait> Countdown(BetChoice challenge, Image ring)
    {
        while (true)
        {
            // The test comes before the wait and zero still passes, so the ring stands empty for a
            // second before the withdrawal. From RTime 2 the ring is drawn for 2, 1 and 0, and the
            // request goes out at -1, after three seconds.
            if (challenge.RTime < 0)
            {
                // This only sends the request; the row stays until the server's deletion reply
                // makes the panel redraw its list.
                _panel?.deleteTable(challenge.Game?.Id ?? 0);
                yield break;
            }

            // Dividing as double keeps the fraction: 45 left of 60 fills 0.75 of the ring. A total
            // of zero or less gives an empty ring instead of a division by zero.
            ring.FillAmount = challenge.MTime > 0 ? (float)((double)challenge.RTime / challenge.MTime) : 0f;
            yield return Wait.RealSeconds(1);
            // The remaining time is kept in the challenge object, not in the routine, so a redraw
            // that binds the same object carries on from where it stood.
            challenge.RTime--;
        }
    }

    private void Act(Action<BetChoicePanel, int> action)
    {
        // A challenge without a game has no id to send, so the click is dropped.
        if (_panel is not null && Challenge?.Game is { } game)
        {
            action(_panel, game.Id);
        }
    }

    private static void ShowKind(Node panel, int subType)
    {
        if (BetChoiceTexts.KindLabel(subType) is not { } label)
        {
            return;
        }

        panel.FindPath("Type/Text")!.Require<Label>().Text = label;
        // A labelled kind other than these two gets the star, the icon Kind also starts with.
        panel.FindPath("Type/Image")!.Require<Image>().SpriteName = (GameSubType)subType switch
        {
            GameSubType.TURBO => "Icon/Clock",
            GameSubType.C1 => "Icon/Trophy",
            _ => SpriteNames.StarIcon,
        };
    }

    /// <summary>
    /// Works only for a seat built by Player: "P1" in "Me", and "P1" or "P2" in "Running".
    /// </summary>
    private static void ShowPlayer(Node panel, string seat, string name, string? image)
    {
        panel.FindPath(seat + "/Name")!.Require<Label>().Text = name;
        panel.FindPath(seat + "/Profile/Image")!.Require<Image>().SpriteName = BoardPictures.Avatar(image);
    }

    private static Label Label(Node panel, string name) => panel.Child(name)!.Require<Label>();

    private static Node Panel(Node row, string name)
    {
        Node panel = row.AddChild(name).Stretch();
        // Hidden from the start, so a row not yet bound shows no half-filled panel.
        panel.SetActive(false);
        return panel;
    }

    private static void Kind(Node panel)
    {
        Node type = SignInWidgets.At(panel.AddChild("Type"), 20, 15, 380, 70);
        Image icon = UiKit.AddImage(type, "Image", SpriteNames.StarIcon, UiColours.Gold);
        icon.PreserveAspect = true;
        SignInWidgets.At(icon.Node, 0, 5, 60, 60);
        Label label = UiKit.AddLabel(type, "Text", string.Empty, 32, UiColours.InkSoft, bold: true);
        label.HorizontalAlign = HorizontalAlign.Left;
        SignInWidgets.At(label.Node, 75, 0, 300, 70);
    }

    private static void Player(Node panel, string seat, float x, float y)
    {
        Node place = SignInWidgets.At(panel.AddChild(seat), x, y, 300, 100);
        // The picture sits inside a "Profile" node that sets its 90 by 90 size, and stretches to
        // fill it; ShowPlayer finds it by that path.
        Image picture = UiKit.AddImage(place.AddChild("Profile"), "Image", BoardPictures.DefaultAvatar);
        SignInWidgets.At(picture.Node.Parent!, 0, 0, 90, 90);
        picture.Node.Stretch();
        Label name = UiKit.AddLabel(place, "Name", string.Empty, 32, UiColours.Ink, bold: true);
        name.HorizontalAlign = HorizontalAlign.Left;
        SignInWidgets.At(name.Node, 105, 10, 195, 70);
    }

    /// <summary>
    /// The default width of 240 lets the texts at 420 in "Other" end at 660, just where the Play
    /// button begins. The label is returned so that a fixed text, such as the one between two
    /// players, can be set at once.
    /// </summary>
    private static Label Text(Node panel, string name, float x, float y, float size, float width = 240, bool bold = false)
    {
        Label label = UiKit.AddLabel(panel, name, string.Empty, size, UiColours.Ink, bold);
        label.HorizontalAlign = HorizontalAlign.Left;
        SignInWidgets.At(label.Node, x, y, width, 70);
        return label;
    }
}
