/*
 * Presents a summary of the signed-in player and acts as a menu to other screens. show() has Reach
 * supply the panel, with Create building the card and wiring one handler to each menu row. Appear
 * fills the labels and follows the player's user and wallet events until Disappear, so the summary
 * stays current while the panel is open. The handlers close the panel before opening their target,
 * except logoutClick, which asks first and closes only after a yes.
 */
using System.Globalization;
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Services.About;
using Ludo.Client.Services.Localisation;
using Ludo.Client.Services.Support;
using Ludo.Client.Settings;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Pictures;
using Ludo.Client.Ui.Sounds;
using Ludo.Client.Ui.Utilities;
using Ludo.Engine.Nodes;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Account.Profile;

/// <summary>
/// The profile side panel behind the lobby header's picture: the player's picture, name, number and total
/// balance, a pulsing refer-and-earn mark, and the ways to the profile, the settings sheet, the language
/// picker, the about page, help (the support chat, the desktop's help line) and logging out after a question.
/// </summary>
public sealed class SettingPanel : CashierScreen<SettingPanel>
{
    public const string NodeName = "SettingPanel";
    public const string LogoutQuestion = "Do you want to logout?";
    public const string LogoutTitle = "Logout?";

    private const float PulseSeconds = 1.5f;

    public LobbyView Lobby { get; private init; } = null!;

    public Image profileImage { get; private set; } = null!;

    public Label fullNameText { get; private set; } = null!;

    public Label mobileNoText { get; private set; } = null!;

    public Label walletBalanceText { get; private set; } = null!;

    public Image refferImage { get; private set; } = null!;

    /// <summary>Opens the panel for the signed-in player; a guest gets the sign-in panel.</summary>
    public static SettingPanel? show(LobbyView lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        // The factory given to Reach receives just the context, so the lambda carries the lobby
        // into Create; settingOpen needs it later.
        SettingPanel? panel = Reach(WalletContext.Of(lobby), context => Create(context, lobby));
        if (panel is not null)
        {
            panel.Node.PopIn(0.8f);
        }

        return panel;
    }

    private static SettingPanel Create(WalletContext context, LobbyView lobby)
    {
        (Node node, Node card) = context.Modal(NodeName, "Profile", 1400);
        SettingPanel panel = node.AddBehaviour(new SettingPanel { Context = context, Lobby = lobby });
        SignInWidgets.Close(card).Clicked += panel.close;

        Image frame = UiKit.AddImage(card, "SettingPanelPictureFrame", SpriteNames.Circle, UiColours.Gold);
        SignInWidgets.At(frame.Node, 60, 140, 200, 200);
        panel.profileImage = UiKit.AddImage(frame.Node, "SettingPanelPicture", null);
        panel.profileImage.Node.Stretch(8, 8, 8, 8);
        float textX = 300;
        // Runs from 300 to 60 short of the card's right edge, so a long name does not run off the
        // card.
        float textWidth = SignInWidgets.CardWidth - textX - 60;
        panel.fullNameText = UiKit.AddLabel(card, "SettingPanelName", "", 44, UiColours.Ink, bold: true);
        SignInWidgets.At(panel.fullNameText.Node, textX, 140, textWidth, 70);
        panel.mobileNoText = UiKit.AddLabel(card, "SettingPanelMobile", "", 34, UiColours.InkSoft);
        SignInWidgets.At(panel.mobileNoText.Node, textX, 210, textWidth, 60);
        panel.walletBalanceText = UiKit.AddLabel(card, "SettingPanelBalance", "", 40, UiColours.Ink, bold: true);
        SignInWidgets.At(panel.walletBalanceText.Node, textX, 270, textWidth, 70);

        panel.refferImage = UiKit.AddImage(card, "SettingPanelReferMark", SpriteNames.GiftIcon);
        // 100 wide from CardWidth - 160, so its right edge lines up with that of the texts above.
        SignInWidgets.At(panel.refferImage.Node, SignInWidgets.CardWidth - 160, 380, 100, 100);
        // Started once, at building time, and left to repeat. Yoyo plays each growth towards 1.2
        // backwards again, so a full pulse takes two legs of 1.5 seconds, 3 seconds in all.
        panel.refferImage.Node.Tweens.Start(Tween.VectorTo(() => panel.refferImage.Node.Scale, v => panel.refferImage.Node.Scale = v, new Vector2(1.2f), PulseSeconds, Ease.InOutSine)
            .SetLoops(-1, LoopMode.Yoyo));

        (string Name, string Caption, string Colour, Action Click)[] rows =
        [
            ("EditProfileButton", "Edit profile", "Blue", panel.editProfileView),
            ("SettingOpenButton", "Settings", "Purple", panel.settingOpen),
            ("PanelLanguageButton", "Language", "Blue", panel.languageClick),
            ("PanelAboutButton", "About", "Purple", panel.aboutClick),
            ("HelpButton", "Help", "Green", panel.helpClick),
            ("PanelLogoutButton", "Logout", "Red", panel.logoutClick),
        ];
        // Array order is the order on the card: rows start at 500, 640 and so on, down to Logout
        // at 1200. A seventh row would start at 1340, close to the 1400 given to the modal, which
        // would then have to grow too.
        for (int i = 0; i < rows.Length; i++)
        {
            SignInWidgets.Button(card, rows[i].Name, rows[i].Caption, rows[i].Colour, 500 + (i * 140)).Clicked += rows[i].Click;
        }

        return panel;
    }

    protected override void Appear()
    {
        Fill();
        Context.Player.UserChanged += OnProfile;
        Context.Player.WalletChanged += OnWallet;
    }

    /// <summary>
    /// Mirrors Appear; a handler left subscribed would go on writing to the labels of a closed
    /// panel.
    /// </summary>
    protected override void Disappear()
    {
        Context.Player.UserChanged -= OnProfile;
        Context.Player.WalletChanged -= OnWallet;
    }

    private void Fill()
    {
        User? user = Context.Player.User;
        AvatarPictures.Show(profileImage, user?.image);
        fullNameText.Text = user?.fullName ?? "";
        mobileNoText.Text = user?.mobileNo ?? "";
        // Goes through the event handler so that the balance is formatted in one place for both
        // the first fill and later changes.
        OnWallet(Context.Player.Wallet);
    }

    /// <summary>
    /// Ignores its argument and reads Context.Player.User again, which relies on the player holding
    /// the new user before the event is raised. A null user empties the name and number.
    /// </summary>
    private void OnProfile(User? user) => Fill();

    /// <summary>
    /// A missing wallet shows as the currency sign followed by 0. The invariant culture keeps the
    /// decimal point whatever the system's language: 250.5 reads "250.5" after the sign.
    /// </summary>
    private void OnWallet(Wallet? wallet) =>
        walletBalanceText.Text = CurrencyManager.getCurrency() + (wallet?.totalAmount ?? 0m).ToString(CultureInfo.InvariantCulture);

    public void editProfileView()
    {
        close();
        ProfileView.show(Context);
    }

    public void settingOpen()
    {
        close();
        // Opened on the lobby's stage and scene root, with the lobby's own settings, rather than
        // on this panel's node, which has just been closed.
        SettingsSheet.Open(Lobby.Stage!.SceneRoot, Lobby.Context.Settings, Lobby);
    }

    public void languageClick()
    {
        close();
        // Stage is read after close(), so closing must leave the node attached to its stage.
        LanguageView.Open(Stage!);
    }

    public void aboutClick()
    {
        close();
        // The about page needs the service's address list, so without a web service the click only
        // closes the panel.
        if (Context.Web() is { } web)
        {
            AboutView.Open(Stage!, Lobby.Context.AppVersion, web.Urls, Context.OpenUrl);
        }
    }

    public void helpClick()
    {
        close();
        SupportChatView.show(Context);
    }

    public void logoutClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        ConfirmView.show(Stage, LogoutQuestion, LogoutTitle, () =>
        {
            ConfirmView.hide(Stage);
            // Closing comes before LogOut, so the panel is dismissed before the player is signed
            // out. Declining hides the question alone and leaves the panel as it was.
            close();
            Context.LogOut();
        }, () => ConfirmView.hide(Stage));
    }
}
