using System.Numerics;

using Ludo.Client.Model;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Account.Startup;

/// <summary>
/// The version and maintenance dialog of the lobby: a forced update that cannot be dismissed (dismissing
/// quits), an optional update the player may cancel for the rest of this settings fetch, and the
/// maintenance notice.
/// </summary>
public sealed class AppSettingView : SingleInstance<AppSettingView>
{
    public const string NodeName = "AppSettingView";
    private const float PanelHeight = 760;
    private static readonly Vector2 s_buttonSize = new(420, 150);

    public AppSettingActions Actions { get; private set; } = new();

    public Label title { get; private set; } = null!;

    public Label message { get; private set; } = null!;

    public Button update { get; private set; } = null!;

    public Button cancel { get; private set; } = null!;

    public Button ok { get; private set; } = null!;

    /// <summary>The dialog's own height, kept from its first showing.</summary>
    public float height => PanelAnimations.SlideHeight(Node);

    /// <summary>False: dismissing the dialog quits the app. Only the optional update sets it.</summary>
    public bool isHideEnable { get; private set; }

    public bool IsShowing => Node.ActiveSelf;

    private SoundManager? Sounds => Stage is { } stage ? SoundManager.On(stage) : null;

    /// <summary>Builds the dialog (hidden) under <paramref name="parent"/>, above what is there already.</summary>
    public static AppSettingView Create(Node parent, AppSettingActions actions)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(actions);
        Node sheet = BottomSheet.Create(parent, NodeName, PanelHeight);
        Label title = UiKit.AddLabel(sheet, "title", "", 64, UiColours.Ink, bold: true);
        title.Wrap = false;
        title.Node.Place(new Vector2(0.5f, 0f), new Vector2(900, 110), new Vector2(0, 60));
        Label message = UiKit.AddLabel(sheet, "message", "", 46, UiColours.InkSoft);
        message.Node.Place(new Vector2(0.5f, 0f), new Vector2(920, 280), new Vector2(0, 190));
        Button cancel = UiKit.AddButton(sheet, "cancel", "Later", "Grey", s_buttonSize);
        Button update = UiKit.AddButton(sheet, "update", "Update", "Green", s_buttonSize);
        Button ok = UiKit.AddButton(sheet, "ok", "Ok", "Blue", s_buttonSize);
        AppSettingView view = sheet.AddBehaviour(new AppSettingView
        {
            Actions = actions,
            title = title,
            message = message,
            update = update,
            cancel = cancel,
            ok = ok,
        });
        sheet.SetActive(false);
        return view;
    }

    /// <summary>The forced update: only Update is offered and dismissing quits.</summary>
    public void showforMinVersion(string msg)
    {
        isHideEnable = false;
        Show(StartupTexts.UpdateTitle, msg, updateShown: true, cancelShown: false, okShown: false);
    }

    /// <summary>The optional update: Update or Cancel.</summary>
    public void showforMinVersionAndMaxVersion(string msg)
    {
        isHideEnable = true;
        Show(StartupTexts.UpdateTitle, msg, updateShown: true, cancelShown: true, okShown: false);
    }

    /// <summary>The maintenance notice with OK; whether OK quits stays as the last update dialog left it.</summary>
    public void maintenance(string msg) =>
        Show(StartupTexts.MaintenanceTitle, msg, updateShown: false, cancelShown: false, okShown: true);

    public void updateButtonClick()
    {
        Sounds?.buttonClickMusic();
        var package = Actions.Player.Settings?.data?.apkUrl ?? "";
        if (string.IsNullOrWhiteSpace(package))
        {
            Actions.OpenUrl(Actions.ShareUrl);
        }
        else if (!HasFileExtension(package) || Actions.DownloadPackage is null)
        {
            Actions.OpenUrl(package);
        }
        else
        {
            Actions.DownloadPackage(package);
        }
    }

    /// <summary>Closes the optional update and keeps the gate quiet until the settings are fetched again.</summary>
    public void cancelButtonClick()
    {
        hide();
        if (Actions.Player.Settings?.data is { } settings)
        {
            settings.minVersion = 0;
            settings.maxVersion = 0;
        }
    }

    public void okButtonClick() => hide();

    public void hide()
    {
        if (!isHideEnable)
        {
            Actions.Quit();
            return;
        }

        Sounds?.buttonClickMusic();
        Node.SlideDown();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        update.Clicked += updateButtonClick;
        cancel.Clicked += cancelButtonClick;
        ok.Clicked += okButtonClick;
    }

    /// <summary>An address whose last path segment has a dot names a file (a package) rather than a page.</summary>
    private static bool HasFileExtension(string address)
    {
        var path = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.AbsolutePath : address;
        return Path.HasExtension(path);
    }

    private void Show(string heading, string msg, bool updateShown, bool cancelShown, bool okShown)
    {
        Sounds?.popUpMusic();
        title.Text = heading;
        message.Text = msg ?? "";
        update.Node.SetActive(updateShown);
        cancel.Node.SetActive(cancelShown);
        ok.Node.SetActive(okShown);
        LayOutButtons();
        Node.SlideUp();
    }

    /// <summary>The shown buttons share the bottom row, centred.</summary>
    private void LayOutButtons()
    {
        Button[] shown = [.. new[] { cancel, update, ok }.Where(b => b.Node.ActiveSelf)];
        float step = s_buttonSize.X + 60f;
        float first = -step * (shown.Length - 1) / 2f;
        for (int i = 0; i < shown.Length; i++)
        {
            shown[i].Node.Place(new Vector2(0.5f, 1f), s_buttonSize, new Vector2(first + (step * i), -110));
        }
    }
}
