using Ludo.Client.Match.Board;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Client.Ui.Pictures;

namespace Ludo.Client.PrivateTables;

/// <summary>One friend's place in the waiting room: the name and picture of who joined, or a share button while it is free.</summary>
public sealed class PrivateTablePlayerShareView : Behaviour
{
    public Button shareButton { get; init; } = null!;

    public Label fullNameText { get; init; } = null!;

    public Image picture { get; init; } = null!;

    /// <summary>The user name of the member shown here; null while the place is free.</summary>
    public string? UserName { get; private set; }

    public void Clear()
    {
        UserName = null;
        fullNameText.Text = string.Empty;
        picture.Node.SetActive(false);
        shareButton.Node.SetActive(true);
    }

    public void Show(PrivatePlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        UserName = player.UserName;
        fullNameText.Text = player.FullName ?? string.Empty;
        AvatarPictures.Show(picture, player.Image);
        picture.Node.SetActive(true);
        shareButton.Node.SetActive(false);
    }
}
