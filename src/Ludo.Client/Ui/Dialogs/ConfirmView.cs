using System.Numerics;

using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Dialogs;

/// <summary>
/// The two-button confirmation panel, one for the whole run (it survives scene loads). Screens call
/// <see cref="show"/> with their question and callbacks; a button calls its callback and leaves closing to
/// it (the callback calls <see cref="hide"/>).
/// </summary>
public sealed class ConfirmView : SingleInstance<ConfirmView>
{
    public const string DefaultPositiveText = "Ok";
    public const string DefaultNegativeText = "Cancel";

    private const float PanelHeight = 820;
    private static readonly Vector2 s_buttonSize = new(420, 150);

    public Button PositiveButton { get; private set; } = null!;

    public Button NagativeButton { get; private set; } = null!;

    public Button closeButton { get; private set; } = null!;

    public Label titleText { get; private set; } = null!;

    public Label messageText { get; private set; } = null!;

    public Action? positiveAction { get; private set; }

    public Action? nagativeAction { get; private set; }

    /// <summary>The panel's height, read when it first slides.</summary>
    public float height => PanelAnimations.SlideHeight(Node);

    /// <summary>True while the panel is up (or sliding).</summary>
    public bool IsShowing => Node.ActiveSelf;

    /// <summary>The sound player of this panel's stage.</summary>
    private SoundManager? Sounds => Stage is { } stage ? SoundManager.On(stage) : null;

    /// <summary>Creates the panel on the stage's persistent root, hidden; it stays across scene loads.</summary>
    public static ConfirmView Create(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Node sheet = BottomSheet.Create(stage.PersistentRoot, "ConfirmView", PanelHeight);
        sheet.SurvivesSceneLoads = true;

        Label title = UiKit.AddLabel(sheet, "titleText", "", 60, UiColours.Ink, bold: true);
        title.Wrap = false;
        title.Node.Place(new Vector2(0.5f, 0f), new Vector2(820, 110), new Vector2(0, 60));
        Label message = UiKit.AddLabel(sheet, "messageText", "", 46, UiColours.InkSoft);
        message.Node.Place(new Vector2(0.5f, 0f), new Vector2(900, 300), new Vector2(0, 190));

        Button close = UiKit.AddIconButton(sheet, "closeButton", SpriteNames.CloseIcon, "Red", 120);
        close.Node.Place(new Vector2(1f, 0f), new Vector2(120), new Vector2(-40, 40));
        Button negative = UiKit.AddButton(sheet, "NagativeButton", DefaultNegativeText, "Grey", s_buttonSize);
        Button positive = UiKit.AddButton(sheet, "PositiveButton", DefaultPositiveText, "Green", s_buttonSize);

        ConfirmView view = sheet.AddBehaviour(new ConfirmView
        {
            titleText = title,
            messageText = message,
            closeButton = close,
            NagativeButton = negative,
            PositiveButton = positive,
        });
        view.LayOutButtons();
        sheet.SetActive(false);
        return view;
    }

    /// <summary>
    /// Opens the panel of <paramref name="stage"/> with <paramref name="message"/> and <paramref name="title"/>, both buttons visible
    /// with their default captions; the callbacks run when their button is pressed. Returns the panel so the
    /// caller can change captions or hide a button, or null when no panel was created.
    /// </summary>
    public static ConfirmView? show(Stage? stage, string message, string title, Action? positive, Action? nagative)
    {
        ConfirmView? view = On(stage);
        if (view is null)
        {
            return null;
        }

        view.Sounds?.popUpMusic();
        view.setPositiveText(DefaultPositiveText);
        view.setNegativeText(DefaultNegativeText);
        view.positiveEnable(true);
        view.negativeEnable(true);
        view.Node.SetActive(true);
        view.messageText.Text = message ?? "";
        view.titleText.Text = title ?? "";
        view.positiveAction = positive;
        view.nagativeAction = nagative;
        view.Node.SlideUp();
        return view;
    }

    /// <summary>Plays the click sound and slides the panel away.</summary>
    public static void hide(Stage? stage)
    {
        if (On(stage) is not { } view)
        {
            return;
        }

        view.Sounds?.buttonClickMusic();
        view.Node.SlideDown();
    }

    /// <summary>Hides the panel at once, without sound or animation.</summary>
    public void close()
    {
        Node.Tweens.KillAll();
        Node.SetActive(false);
    }

    public void setPositiveText(string text)
    {
        UiKit.Caption(PositiveButton).Text = text ?? "";
    }

    public void setNegativeText(string text)
    {
        UiKit.Caption(NagativeButton).Text = text ?? "";
    }

    public void positiveEnable(bool enabled)
    {
        PositiveButton.Node.SetActive(enabled);
        LayOutButtons();
    }

    public void negativeEnable(bool enabled)
    {
        NagativeButton.Node.SetActive(enabled);
        LayOutButtons();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        PositiveButton.Clicked += () => positiveAction?.Invoke();
        NagativeButton.Clicked += () => nagativeAction?.Invoke();
        closeButton.Clicked += () => hide(Stage);
    }

    /// <summary>Two buttons sit side by side (cancel left); a single one is centred.</summary>
    private void LayOutButtons()
    {
        bool both = PositiveButton.Node.ActiveSelf && NagativeButton.Node.ActiveSelf;
        float offset = both ? (s_buttonSize.X / 2f) + 30f : 0f;
        Vector2 anchor = new(0.5f, 1f);
        NagativeButton.Node.Place(anchor, s_buttonSize, new Vector2(-offset, -110));
        PositiveButton.Node.Place(anchor, s_buttonSize, new Vector2(offset, -110));
    }
}
