using System.Numerics;

using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Settings;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.PlayResponsibly;

/// <summary>
/// Play responsibly: a row of the settings sheet opening the player's own limits, and on every lobby the limits read
/// again: the session reminder armed, and a note on the lobby while paid tables are closed to the player.
/// </summary>
public static class PlayResponsiblyFeature
{
    public const string NoticeName = "PaidPlayNotice";

    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.React(static view =>
        {
            SessionReminder reminder = SessionReminder.Of(view.Stage!);
            Label notice = AddNotice(view);
            if (view.Context.Player.SignedIn)
            {
                WalletContext.Of(view).Post(u => u.BASE_URL + "api/v1/user/limits", [], reply =>
                {
                    PlayLimits? limits = reply?.DataAs<PlayLimits>();
                    reminder.Arm(limits?.sessionMinutes ?? 0);
                    if (!notice.Node.IsDestroyed)
                    {
                        notice.Text = limits?.paidPlayRefusal ?? "";
                        notice.Node.Parent!.SetActive(notice.Text.Length > 0);
                    }
                }, static _ => { });
            }
            return new Removal(notice.Node.Parent!);
        });
    }

    private static Label AddNotice(LobbyView view)
    {
        Node box = view.Node.AddChild(NoticeName).Place(new Vector2(0.5f, 0f), new Vector2(1040, 100), new Vector2(0, 370));
        UiKit.AddImage(box, "Face", SpriteNames.RoundRect, new Colour(0x6E, 0x3A, 0xE0)).Node.Stretch();
        Label text = UiKit.AddLabel(box, "Text", "", 30, Colour.White, bold: true);
        text.BestFit = true;
        text.MinFontSize = 18;
        text.Node.Stretch(24, 6, 24, 6);
        box.SetActive(false);
        return text;
    }

    private sealed class Removal(Node node) : IDisposable
    {
        public void Dispose() => node.Destroy();
    }

    public static void Register(SettingsRegistry settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Add(new SettingsEntry
        {
            Name = "PlayResponsiblyButton",
            Title = PlayResponsiblyView.Title,
            Order = 11,
            Click = sheet =>
            {
                if (LobbyView.On(sheet.Stage) is { } lobby)
                {
                    sheet.Close();
                    PlayResponsiblyView.Show(WalletContext.Of(lobby));
                }
            },
        });
    }
}
