/*
 * Checks how long a hint stays up by reading it shortly before and shortly after its expected end.
 * Times are taken relative to the clock at show.
 */
using Ludo.Client.Ui.Dialogs;

namespace Ludo.Client.Tests.Ui.Dialogs;

public class HintViewTests
{
    private readonly ToolkitStage _stage = new();
    private readonly HintView _hint;

    public HintViewTests()
    {
        _hint = HintView.Create(_stage.Scene);
    }

    [Fact]
    public void Hides_after_its_seconds()
    {
        double start = _stage.Now;
        _hint.show("Tap the dice", 3);

        _stage.StepTo(start + 2.9);
        Assert.True(_hint.IsShowing);
        _stage.StepTo(start + 3.05);
        Assert.False(_hint.IsShowing);
    }

    [Fact]
    public void A_second_show_within_the_first_time_keeps_the_hint_for_its_full_time()
    {
        double start = _stage.Now;
        _hint.show("first", 3);
        _stage.StepTo(start + 2);
        _hint.show("second", 3);

        // The first hint would have ended at 3 s; shown again at 2 s for 3 s, it must last until 5
        // s.
        _stage.StepTo(start + 4.9);
        Assert.True(_hint.IsShowing);
        Assert.Equal("second", _hint.message.Text);
        _stage.StepTo(start + 5.05);
        Assert.False(_hint.IsShowing);
    }
}
