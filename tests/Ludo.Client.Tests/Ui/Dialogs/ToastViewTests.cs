/*
 * Follows a toast through fade-in, stay and fade-out by sampling the alpha of its background, and
 * checks what a second toast or a missing one does. The static show finds the toast through the
 * stage, so the view made in the constructor is the one that changes.
 */
using Ludo.Client.Ui.Dialogs;

namespace Ludo.Client.Tests.Ui.Dialogs;

public class ToastViewTests
{
    private readonly ToolkitStage _stage = new();
    private readonly ToastView _toast;

    public ToastViewTests()
    {
        _toast = ToastView.Create(_stage.Scene);
    }

    [Fact]
    public void Fades_in_stays_for_its_duration_fades_out_and_restores_the_background()
    {
        double start = _stage.Now;
        ToastView.show(_stage.Stage, "Copied", 2);

        Assert.True(_toast.txt.Node.ActiveSelf);
        Assert.Equal("Copied", _toast.txt.Text);
        // A 2 s toast takes 3 s in all: 0.5 s in, 2 s full, 0.5 s out. At 0.25 s and 2.75 s it is
        // halfway through a fade, with alpha near 127.
        _stage.StepTo(start + 0.25);
        Assert.InRange(_toast.bg.Tint.A, 115, 140);
        _stage.StepTo(start + 2.4);
        Assert.Equal(255, _toast.bg.Tint.A);
        _stage.StepTo(start + 2.75);
        Assert.InRange(_toast.bg.Tint.A, 115, 140);
        _stage.StepTo(start + 3.1);
        Assert.False(_toast.txt.Node.ActiveSelf);
        Assert.Equal(_toast.orginalColor, _toast.bg.Tint);
        Assert.False(_toast.IsShowing);
    }

    [Fact]
    public void A_new_toast_replaces_the_one_showing_and_stays_for_its_own_time()
    {
        double start = _stage.Now;
        ToastView.show(_stage.Stage, "first", 2);
        _stage.StepTo(start + 1);
        ToastView.show(_stage.Stage, "second", 2);

        // The first toast would have ended at 3 s; the second must still be up after that.
        _stage.StepTo(start + 3.5);
        Assert.True(_toast.txt.Node.ActiveSelf);
        Assert.Equal("second", _toast.txt.Text);
        _stage.StepTo(start + 4.1);
        Assert.False(_toast.txt.Node.ActiveSelf);
    }

    [Fact]
    public void Show_without_a_toast_in_the_scene_does_nothing()
    {
        _toast.Node.Destroy();

        Assert.Null(ToastView.On(_stage.Stage));
        // There is nothing to assert afterwards; the test passes if this call does not throw.
        ToastView.show(_stage.Stage, "nobody sees this", 1);
    }
}
