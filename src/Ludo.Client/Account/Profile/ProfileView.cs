/*
 * Shows the player's stored profile and sends changes by two routes: the name and picture value
 * over the game session, a photo file over the web service. show() has Reach supply the screen;
 * Appear fills it from Context.Player and subscribes to the player, web and session events, and
 * Disappear undoes that. The parts share _image, which an avatar click or a profile change sets
 * and updateProfile sends. Both replies arrive as events, take the loader down and, on success,
 * ask for a fresh profile and deactivate the screen.
 */
using System.Globalization;
using System.Numerics;

using Ludo.Client.Account.Password;
using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Match.Board;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;
using Ludo.Client.Ui.Pictures;

namespace Ludo.Client.Account.Profile;

/// <summary>
/// The profile screen: the player's picture, name, balances and referral code; a built-in avatar or an
/// uploaded photo, the name saved over the game server's "ProfileUpdateRequest"; and the ways to the
/// password dialog and to signing out on every device.
/// </summary>
public sealed class ProfileView : CashierScreen<ProfileView>
{
    public const string NodeName = "ProfilePanel";

    /// <summary>How many built-in avatars the screen offers ("Avtar/0" onwards).</summary>
    public const int AvatarChoices = 6;

    private const float Width = SignInWidgets.CardWidth;

    /// <summary>
    /// Changes together with the picture on show: ShowPicture sets both from the player's record,
    /// profileSelectClick from an avatar. It holds the bare value, so the fourth avatar is "3" here
    /// while its sprite is "Avtar/3".
    /// </summary>
    private string _image = "";

    public Image profileImage { get; private set; } = null!;

    public InputField nameInput { get; private set; } = null!;

    public Label referralAmount { get; private set; } = null!;

    public Label depositAmount { get; private set; } = null!;

    public Label totalAmount { get; private set; } = null!;

    public Label winAmount { get; private set; } = null!;

    public Label refferCode { get; private set; } = null!;

    /// <summary>The picture value saved with the name: a built-in avatar's name or the uploaded photo's address.</summary>
    public string ImageValue => _image;

    /// <summary>Opens the profile of the signed-in player; a guest gets the sign-in panel.</summary>
    public static ProfileView? show(WalletContext context)
    {
        // Reach gives null when the screen may not open for this visitor, so there is nothing to
        // activate or animate.
        ProfileView? view = Reach(context, Create);
        if (view is null)
        {
            return null;
        }

        view.Node.SetActive(true);
        view.Node.PopIn();
        return view;
    }

    private static ProfileView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, "Profile", 1560);
        ProfileView view = panel.AddBehaviour(new ProfileView { Context = context });
        SignInWidgets.Close(card).Clicked += view.backButtonClick;

        Image frame = UiKit.AddImage(card, "ProfilePictureFrame", SpriteNames.Circle, UiColours.Gold);
        SignInWidgets.At(frame.Node, 60, 140, 220, 220);
        view.profileImage = UiKit.AddImage(frame.Node, "ProfilePicture", null);
        view.profileImage.Node.Stretch(8, 8, 8, 8);
        view.nameInput = SignInWidgets.Input(card, "ProfileNameInput", "Full name", 150, ContentType.Standard, 50, Width - 380);
        // The parent is moved rather than the input, so that the whole box shifts beside the
        // picture. It starts at 320 and is Width - 380 wide, which ends it 60 short of the card's
        // right edge; the referral code below uses the same column.
        view.nameInput.Node.Parent!.Place(Vector2.Zero, new Vector2(Width - 380, 110), new Vector2(320, 150));
        view.refferCode = UiKit.AddLabel(card, "ReferCodeText", "", 34, UiColours.Ink);
        SignInWidgets.At(view.refferCode.Node, 320, 270, Width - 380, 110);

        for (int i = 0; i < AvatarChoices; i++)
        {
            // Declared inside the loop so that each click handler captures its own value;
            // capturing i instead would hand every handler the final count, 6.
            string avatar = i.ToString(CultureInfo.InvariantCulture);
            Image choice = UiKit.AddImage(card, "Avatar" + avatar, "Avtar/" + avatar);
            // Steps of 140 with pictures 120 wide leave gaps of 20: the first starts at 60, and
            // the sixth at 760 ends at 880.
            SignInWidgets.At(choice.Node, 60 + (i * 140), 400, 120, 120);
            choice.Node.AddBehaviour(new Button()).Clicked += () => view.profileSelectClick(avatar);
        }

        SignInWidgets.Button(card, "UploadPhotoButton", "Upload photo", "Blue", 560, 400).Clicked += view.uploadFileClick;
        SignInWidgets.Button(card, "SaveProfileButton", "Save", "Green", 560, 400, Width - 460).Clicked += view.updateProfile;

        view.referralAmount = Amount(card, "Referral", 0);
        view.depositAmount = Amount(card, "Deposit", 1);
        view.totalAmount = Amount(card, "Total", 2);
        view.winAmount = Amount(card, "Win", 3);

        SignInWidgets.Button(card, "ChangePasswordButton", "Change password", "Purple", 920).Clicked += view.changePasswordButtonClick;
        SignInWidgets.Button(card, "SignOutEverywhereButton", "Sign out everywhere", "Red", 1080).Clicked += view.signOutEverywhereClick;
        return view;
    }

    // One of the four balances: a caption over a plain number.
    private static Label Amount(Node card, string caption, int column)
    {
        // Columns 0 to 3 start at 60, 270, 480 and 690; at 200 wide each, neighbours stay 10
        // apart.
        float x = 60 + (column * 210);
        SignInWidgets.At(UiKit.AddLabel(card, caption + "Caption", caption, 32, UiColours.InkSoft).Node, x, 730, 200, 50);
        Label amount = UiKit.AddLabel(card, caption + "AmountText", "0", 44, UiColours.Ink, bold: true);
        SignInWidgets.At(amount.Node, x, 780, 200, 70);
        return amount;
    }

    /// <summary>
    /// Fills first, then listens. The web service and the session may each be absent, and then that
    /// subscription is skipped. Each subscription added here needs its counterpart in Disappear, or
    /// a reopened screen would handle one reply several times.
    /// </summary>
    protected override void Appear()
    {
        Fill();
        Context.Player.UserChanged += OnProfile;
        if (Context.Web() is { } web)
        {
            web.UploadImageDone += OnUploadDone;
        }

        if (Context.Session() is { } session)
        {
            session.ProfileUpdateResponseEventer += OnProfileUpdated;
        }
    }

    protected override void Disappear()
    {
        Context.Player.UserChanged -= OnProfile;
        if (Context.Web() is { } web)
        {
            web.UploadImageDone -= OnUploadDone;
        }

        if (Context.Session() is { } session)
        {
            session.ProfileUpdateResponseEventer -= OnProfileUpdated;
        }
    }

    public void backButtonClick() => close();

    /// <summary>A built-in avatar becomes the picture to save.</summary>
    public void profileSelectClick(string avatar)
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        _image = avatar;
        profileImage.SpriteName = "Avtar/" + avatar;
    }

    /// <summary>Saves the name and the chosen picture over the game server.</summary>
    public void updateProfile()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // Has to come before the loader, because without a connection no reply event would arrive
        // to take it down. It also establishes that there is a session, which the null-forgiving
        // call below relies on.
        if (!SessionUp())
        {
            return;
        }

        LoaderView.On(Stage)?.show(AccountTexts.ProfileUpdating);
        var param = new KXObject();
        param.PutUtfString("fullName", nameInput.Text);
        // The picture value goes along even when only the name was edited, so _image must hold the
        // current picture from the moment the screen is filled.
        param.PutUtfString("image", _image);
        Context.Session()!.profileUpdateRequest(param);
    }

    /// <summary>Picks a picture file and uploads it as the player's photo.</summary>
    public void uploadFileClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Context.Picker.Pick(AccountTexts.PickImage, path =>
        {
            // Looked up inside the callback, once a file has been picked. Without a web service
            // the pick is dropped before the loader appears.
            if (Context.Web() is not { } web)
            {
                return;
            }

            LoaderView.On(Stage)?.show(AccountTexts.ProfileUploading);
            // Reads the whole file into memory in one blocking call; the outcome comes back
            // through OnUploadDone.
            web.UploadFileByte(File.ReadAllBytes(path));
        }, _ => { });
    }

    public void changePasswordButtonClick()
    {
        close();
        ChangePasswordView.Open(Context);
    }

    /// <summary>Asks, then ends every token of the player and signs out here as the log-out button does.</summary>
    public void signOutEverywhereClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        ConfirmView.show(Stage, AccountTexts.SignOutEverywhereQuestion, AccountTexts.SignOutEverywhereTitle, () =>
        {
            ConfirmView.hide(Stage);
            // Run calls the passed SetActive with false only after the service has accepted the
            // request, so a refusal or a transport error leaves the profile open.
            SignOutEverywhere.Run(Context, Node.SetActive);
        }, () => ConfirmView.hide(Stage));
    }

    /// <summary>
    /// Reports the missing connection itself, so a caller only has to return on false. A null
    /// session or a null kxs counts as not connected.
    /// </summary>
    private bool SessionUp()
    {
        if (Context.Session()?.kxs?.isConnected() == true)
        {
            return true;
        }

        MessageView.On(Stage)?.show(AccountTexts.NotConnected, true);
        return false;
    }

    private void Fill()
    {
        User? user = Context.Player.User;
        // Must be set before the lock below is worked out, since that reads the box: "Asha" locks
        // it for an ordinary player, while an empty or all-blank name leaves it editable.
        nameInput.Text = user?.fullName ?? "";
        // A set name stays unless the server calls this player a master.
        nameInput.Interactable = nameInput.Text.Trim().Length == 0 || Context.Session()?.master == true;
        ShowPicture(user?.image);
        refferCode.Text = AccountTexts.ReferCode(user?.id ?? 0);
        // The balances are read here only, when the screen appears; this class does not subscribe
        // to wallet changes.
        Wallet? wallet = Context.Player.Wallet;
        referralAmount.Text = Plain(wallet?.referralAmount);
        depositAmount.Text = Plain(wallet?.depositeAmount);
        totalAmount.Text = Plain(wallet?.totalAmount);
        winAmount.Text = Plain(wallet?.cashAmount);
    }

    /// <summary>
    /// A missing amount becomes "0". Invariant formatting keeps the point as the decimal mark and
    /// adds no grouping, so 1250.50 reads "1250.50" under every system culture.
    /// </summary>
    private static string Plain(decimal? amount) => (amount ?? 0m).ToString(CultureInfo.InvariantCulture);

    private void ShowPicture(string? image)
    {
        _image = image ?? "";
        AvatarPictures.Show(profileImage, image);
    }

    /// <summary>
    /// Refreshes the picture alone, so a name being typed is not overwritten. It also resets
    /// _image, so an avatar picked but not yet saved gives way to the stored picture.
    /// </summary>
    private void OnProfile(User? user)
    {
        if (user is not null)
        {
            ShowPicture(user.image);
        }
    }

    private void OnUploadDone(string reply)
    {
        LoaderView.On(Stage)?.hide();
        // A transport failure arrives as its error text, which is no reply envelope.
        if (WebJson.TryRead<ApiBase>(reply) is not { } upload)
        {
            MessageView.On(Stage)?.show(reply.Length > 0 ? reply : AccountTexts.NoReply, true);
            return;
        }

        // _image is left alone here. Asking for a fresh profile is how the new picture reaches the
        // player's record, which Fill reads at the next opening.
        if (upload.status)
        {
            Node.SetActive(false);
            Context.Api()?.refreshProfile();
        }

        MessageView.On(Stage)?.show(upload.message ?? "", true);
    }

    private void OnProfileUpdated(KXObject param)
    {
        LoaderView.On(Stage)?.hide();
        // A reply that cannot be read turns into a blank Responce, and a null Message is shown as
        // empty text.
        Responce reply = MatchJson.TryRead(param.ToString(), out Responce? read) ? read! : new Responce();
        MessageView.On(Stage)?.show(reply.Message ?? "", true);
        if (reply.Status)
        {
            Context.Api()?.refreshProfile();
            Node.SetActive(false);
        }
    }
}
