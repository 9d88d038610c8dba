/*
 * Covers the loader's automatic hide after fifteen seconds, how hide and a repeated show affect
 * that timer, and how it blocks input. Most tests use a bare toolkit stage; the one about the
 * closing message runs on an offline lobby, where the shown message can be read back.
 */
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;

namespace Ludo.Client.Tests.Ui.Dialogs;

public class LoaderViewTests
{
    private readonly ToolkitStage _stage = new();
    private readonly LoaderView _loader;

    public LoaderViewTests()
    {
        _loader = LoaderView.Create(_stage.Scene);
    }

    [Fact]
    public void Hides_itself_fifteen_seconds_after_show_and_not_before()
    {
        double shownAt = _stage.Now;
        _loader.show("Joining table");

        Assert.True(_loader.IsShowing);
        Assert.Equal("Joining table", _loader.message.Text);
        _stage.StepTo(shownAt + 14.9);
        Assert.True(_loader.IsShowing);
        _stage.StepTo(shownAt + 15.05);
        Assert.False(_loader.IsShowing);
    }

    [Fact]
    public void Hide_cancels_the_automatic_hide_and_a_later_show_gets_a_fresh_one()
    {
        double start = _stage.Now;
        _loader.show("first");
        _stage.StepTo(start + 5);
        _loader.hide();
        Assert.False(_loader.IsShowing);
        // The pending hide is looked up by the method name as a string, so renaming hide means
        // changing this text too.
        Assert.False(_loader.Node.IsInvoking("hide"));

        _stage.StepTo(start + 10);
        _loader.show("second");
        // The cancelled timer would have fired at 15 s. The second show at 10 s counts its own
        // fifteen, so the loader ends at 25 s.
        _stage.StepTo(start + 24.9);
        Assert.True(_loader.IsShowing);
        _stage.StepTo(start + 25.05);
        Assert.False(_loader.IsShowing);
    }

    [Fact]
    public void A_second_show_restarts_the_fifteen_seconds()
    {
        double start = _stage.Now;
        _loader.show("first");
        _stage.StepTo(start + 10);
        _loader.show("second");

        // 15.5 s is past the first show's deadline, so a timer that was not restarted would
        // already have hidden the loader.
        _stage.StepTo(start + 15.5);
        Assert.True(_loader.IsShowing);
        Assert.Equal("second", _loader.message.Text);
        _stage.StepTo(start + 25.05);
        Assert.False(_loader.IsShowing);
    }

    [Fact]
    public void A_loader_nobody_hides_ends_with_a_message_instead_of_silence()
    {
        using var lobby = new OfflineLobby(signedIn: false);
        LoaderView loader = LoaderView.On(lobby.Host.Stage)!;

        loader.show("Please Wait");
        // One second before the deadline there is no message; the next 1.5 s end half a second
        // past it.
        lobby.Host.Advance(LoaderView.AutoHideSeconds - 1);
        Assert.Null(lobby.ShownMessage());
        lobby.Host.Advance(1.5);

        Assert.False(loader.IsShowing);
        Assert.Equal(LoaderView.NoAnswerText, lobby.ShownMessage());
    }

    [Fact]
    public void The_loader_swallows_clicks_meant_for_the_screen_beneath()
    {
        var clicks = 0;
        var button = Ludo.Client.Ui.Kit.UiKit.AddButton(_stage.Scene, "Beneath", "Play", "Green", new(400, 150));
        button.Clicked += () => clicks++;
        // The button was added after the loader, so it is moved to the first sibling place to lie
        // underneath it.
        button.Node.SetSiblingIndex(0);

        _loader.show("Wait");
        _stage.Click("Beneath");
        Assert.Equal(0, clicks);

        _loader.hide();
        _stage.Click("Beneath");
        Assert.Equal(1, clicks);
    }
}
