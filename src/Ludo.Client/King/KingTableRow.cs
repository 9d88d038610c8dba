using System.Globalization;

using Ludo.Client.Lobby;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords.KingTables;
using Ludo.Protocol.Web;

namespace Ludo.Client.King;

/// <summary>
/// One row of the King list, rebound as the list scrolls. A row shows at most one action for the table it holds (or,
/// to anybody not playing at a matched table, both players): each button has one handler, which does what the
/// table the row holds now asks for.
/// </summary>
public sealed class KingTableRow : Behaviour
{
    /// <summary>What the row's shown button does.</summary>
    public enum RowAction
    {
        None,
        Delete,
        Accept,
        Start,
        View,
    }

    public required Label entryFees { get; init; }

    public required Label prize { get; init; }

    public required Label p1Name { get; init; }

    public required Image p1Image { get; init; }

    public required Image p2Image { get; init; }

    public required Label typeText { get; init; }

    public required Node deleteButton { get; init; }

    public required Node startButton { get; init; }

    public required Node playButton { get; init; }

    public required Node viewButton { get; init; }

    public required Node vs { get; init; }

    public required Label statusText { get; init; }

    public required Label userName2 { get; init; }

    public required Image vsP2Image { get; init; }

    /// <summary>The table the row holds.</summary>
    public KingTableListItemModel? Model { get; private set; }

    /// <summary>What the row's button does for the table and the viewer it was drawn for.</summary>
    public RowAction Shown { get; private set; }

    /// <summary>Draws <paramref name="model"/> for the signed-in player <paramref name="me"/>.</summary>
    public void Bind(KingTableListItemModel model, int me)
    {
        ArgumentNullException.ThrowIfNull(model);
        Model = model;
        foreach (Node button in new[] { deleteButton, startButton, playButton, viewButton, vs })
        {
            button.SetActive(false);
        }

        entryFees.Text = "₹" + model.amount.ToString(CultureInfo.InvariantCulture);
        prize.Text = string.Empty;
        p1Name.Text = model.createdBy?.fullName ?? string.Empty;
        p1Image.SpriteName = Avatar(model.createdBy?.image);
        p2Image.SpriteName = model.joinedBy is null ? LobbyTexts.DefaultAvatar : Avatar(model.joinedBy.image);
        typeText.Text = model.status.ToString();
        bool creator = model.createdBy?.id == me;
        Shown = (model.joinedBy, creator) switch
        {
            (null, true) => RowAction.Delete,
            (null, false) => RowAction.Accept,
            (_, true) => model.status == KingTableListItemModel.TableStatus.Start ? RowAction.Start : RowAction.View,
            _ when model.joinedBy.id == me => RowAction.View,
            _ => RowAction.None,
        };
        (Shown switch
        {
            RowAction.Delete => deleteButton,
            RowAction.Accept => playButton,
            RowAction.Start => startButton,
            RowAction.View => viewButton,
            _ => vs,
        }).SetActive(true);
        if (Shown == RowAction.None)
        {
            statusText.Text = KingTexts.Vs;
            userName2.Text = model.joinedBy?.fullName ?? string.Empty;
            vsP2Image.SpriteName = Avatar(model.joinedBy?.image);
        }
    }

    /// <summary>A built-in avatar by name; pictures at web addresses show the default one.</summary>
    public static string Avatar(string? image) =>
        string.IsNullOrEmpty(image) || image.Contains("http://", StringComparison.Ordinal) || image.Contains("https://", StringComparison.Ordinal)
            ? LobbyTexts.DefaultAvatar
            : "Avtar/" + image;

    /// <summary>The player <paramref name="me"/>'s side of <paramref name="model"/>, or null for anybody else.</summary>
    public static History? OwnSide(KingTableListItemModel model, User? me) =>
        me is null ? null : model.cHistory?.user?.id == me.id ? model.cHistory : model.jHistory?.user?.id == me.id ? model.jHistory : null;
}
