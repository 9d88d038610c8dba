/*
 * Builds one hidden bottom sheet under the stage's persistent root and reuses it for each
 * notification. Create must run before show, which otherwise returns null and displays nothing.
 * Showing fills in the text and stores two callbacks, which the button clicks then invoke. A click
 * does not close the sheet by itself: the callback has to call hide, as the push service's
 * callbacks do.
 */
using System.Numerics;

using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Services.Push;

/// <summary>A notification that arrives while the game is open: its message with a positive and a negative button. One per run, kept across scenes.</summary>
public sealed class NotificationView : SingleInstance<NotificationView>
{
    private const float PanelHeight = 640;
    /// <summary>
    /// Both buttons share this width, so their centres at -230 and 230 lie 460 apart and leave a
    /// gap of 60 between them.
    /// </summary>
    private static readonly Vector2 s_buttonSize = new(400, 140);

    /// <summary>
    /// Both callbacks stay set after the sheet is hidden, until the next show replaces them.
    /// </summary>
    private Action? _positive;
    private Action? _negative;

    public Label messageText { get; private set; } = null!;

    public Button PositiveButton { get; private set; } = null!;

    public Button NagativeButton { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    public static NotificationView Create(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Node sheet = BottomSheet.Create(stage.PersistentRoot, "NotificationView", PanelHeight);
        sheet.SurvivesSceneLoads = true;
        Label message = UiKit.AddLabel(sheet, "notificationText", "", 46, UiColours.Ink);
        message.Node.Place(new Vector2(0.5f, 0f), new Vector2(920, 300), new Vector2(0, 60));
        Button negative = UiKit.AddButton(sheet, "NotificationNagativeButton", PushTexts.Later, "Grey", s_buttonSize);
        negative.Node.Place(new Vector2(0.5f, 1f), s_buttonSize, new Vector2(-230, -110));
        Button positive = UiKit.AddButton(sheet, "NotificationPositiveButton", PushTexts.Open, "Green", s_buttonSize);
        positive.Node.Place(new Vector2(0.5f, 1f), s_buttonSize, new Vector2(230, -110));
        var view = sheet.AddBehaviour(new NotificationView { messageText = message, PositiveButton = positive, NagativeButton = negative });
        positive.Clicked += view.positiveClick;
        negative.Clicked += view.nagativeClick;
        sheet.SetActive(false);
        return view;
    }

    /// <summary>Shows <paramref name="message"/> with both buttons enabled and keeps the two callbacks; null when the run has no such view.</summary>
    public static NotificationView? show(Stage stage, string message, Action? positive, Action? nagative)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (On(stage) is not { } view)
        {
            return null;
        }

        SoundManager.On(stage)?.popUpMusic();
        view.positiveEnable(true);
        view.negativeEnable(true);
        view.messageText.Text = message ?? "";
        // A second notification arriving while one is open takes over the sheet: the earlier
        // callbacks are overwritten without being called.
        view._positive = positive;
        view._negative = nagative;
        view.Node.SetActive(true);
        view.Node.SlideUp();
        return view;
    }

    /// <summary>Hides the view of <paramref name="stage"/> without calling anything.</summary>
    public static void hide(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        On(stage)?.Node.SetActive(false);
    }

    public void positiveClick() => _positive?.Invoke();

    public void nagativeClick() => _negative?.Invoke();

    /// <summary>Hides the view, then calls the negative callback.</summary>
    public void close()
    {
        // Hidden before the callback runs, so a callback that shows a new notification is not
        // undone by this line.
        Node.SetActive(false);
        _negative?.Invoke();
    }

    /// <summary>
    /// Removes the button from view rather than greying it out. Since show turns both buttons on
    /// again, a caller wanting only one must switch the other off after show.
    /// </summary>
    public void positiveEnable(bool enable) => PositiveButton.Node.SetActive(enable);

    public void negativeEnable(bool enable) => NagativeButton.Node.SetActive(enable);
}
