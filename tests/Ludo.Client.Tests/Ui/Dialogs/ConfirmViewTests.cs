/*
 * Checks the confirm dialog through its static show and through clicks on its buttons. One view is
 * created per test and reused by each show, so texts, captions and button visibility from an
 * earlier show could leak into the next. Opening and closing by the close button are animated,
 * which is why tests step 0.3 s before relying on the result.
 */
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;

namespace Ludo.Client.Tests.Ui.Dialogs;

public class ConfirmViewTests
{
    private readonly ToolkitStage _stage = new();
    private readonly ConfirmView _confirm;

    public ConfirmViewTests()
    {
        _confirm = ConfirmView.Create(_stage.Stage);
    }

    [Fact]
    public void Show_after_a_caller_hid_the_negative_button_shows_it_again_with_default_captions()
    {
        // The first show only dirties the shared view, with a hidden negative button and a custom
        // caption, for the second show to reset.
        ConfirmView shown = ConfirmView.show(_stage.Stage, "Leave the table?", "Exit", null, null)!;
        shown.negativeEnable(false);
        shown.setPositiveText("Leave");

        ConfirmView.show(_stage.Stage, "Buy chips?", "Shop", null, null);

        Assert.True(_confirm.NagativeButton.Node.ActiveSelf);
        Assert.True(_confirm.PositiveButton.Node.ActiveSelf);
        Assert.Equal(ConfirmView.DefaultPositiveText, UiKit.Caption(_confirm.PositiveButton).Text);
        Assert.Equal(ConfirmView.DefaultNegativeText, UiKit.Caption(_confirm.NagativeButton).Text);
        Assert.Equal("Buy chips?", _confirm.messageText.Text);
        Assert.Equal("Shop", _confirm.titleText.Text);
    }

    [Fact]
    public void Buttons_call_their_callbacks_and_leave_closing_to_them()
    {
        var calls = new List<string>();
        ConfirmView.show(_stage.Stage, "Leave?", "Exit", () => calls.Add("yes"), () => calls.Add("no"));
        _stage.Step(0.3);

        _stage.Click("ConfirmView/PositiveButton");
        _stage.Click("ConfirmView/NagativeButton");
        _stage.Step(0.3);

        // Both callbacks ran, yet the dialog is still up: a callback that wants it gone has to
        // close it itself.
        Assert.Equal(["yes", "no"], calls);
        Assert.True(_confirm.IsShowing);
    }

    [Fact]
    public void Empty_callbacks_are_allowed_and_hide_slides_the_panel_away()
    {
        ConfirmView.show(_stage.Stage, "Leave?", "Exit", null, null);
        _stage.Step(0.3);
        _stage.Click("ConfirmView/PositiveButton");
        // With a null callback the positive button neither throws nor closes the dialog.
        Assert.True(_confirm.IsShowing);

        _stage.Click("ConfirmView/closeButton");
        _stage.Step(0.3);
        Assert.False(_confirm.IsShowing);
    }

    [Fact]
    public void The_panel_survives_a_scene_load_and_stays_up()
    {
        _stage.Stage.Scenes.Register("Lobby", root => root.AddChild("LobbyScreen"));
        _stage.Stage.Scenes.Register("Board", root => root.AddChild("BoardScreen"));
        _stage.Stage.Scenes.Load("Lobby");
        _stage.Frame();
        ConfirmView.show(_stage.Stage, "Leave?", "Exit", null, null);

        // The load comes straight after show, so the slide-up has to carry on across the scene
        // change; the final position at minus the height proves that it did.
        _stage.Stage.Scenes.Load("Board");
        _stage.Step(0.3);

        Assert.Same(_confirm, ConfirmView.On(_stage.Stage));
        Assert.False(_confirm.Node.IsDestroyed);
        Assert.True(_confirm.Node.IsLive);
        Assert.NotNull(_stage.Stage.Find("BoardScreen"));
        Assert.Equal(-_confirm.height, _confirm.Node.Position.Y, 0.01f);
    }

    [Fact]
    public void Close_hides_at_once()
    {
        ConfirmView.show(_stage.Stage, "Leave?", "Exit", null, null);
        // No frame is stepped after close, unlike the close button's path, so IsShowing must
        // already be false when the call returns.
        _confirm.close();

        Assert.False(_confirm.IsShowing);
    }
}
