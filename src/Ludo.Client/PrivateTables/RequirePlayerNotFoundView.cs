using Ludo.Client.Model;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.UI;

namespace Ludo.Client.PrivateTables;

/// <summary>The dialog shown when a private table closes before its start (the code expired or its creator left); back goes to a fresh lobby.</summary>
public sealed class RequirePlayerNotFoundView : SingleInstance<RequirePlayerNotFoundView>
{
    public Label message { get; init; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    public void show(string msg)
    {
        Node.PopIn();
        message.Text = msg ?? string.Empty;
    }

    public void backButtonClick() => Stage?.Scenes.Load(Constants.Scene.LOBBY_SCENE);
}
