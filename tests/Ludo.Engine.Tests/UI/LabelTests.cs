/*
 * Checks how a label wraps, aligns, colours and shrinks its text. AddLabel places a top-aligned
 * label at font size 20 in the stage's corner. Some tests read the computed Layout directly, while
 * others draw the stage into a recording renderer and inspect the text commands. The expected
 * numbers rest on approximate measuring, in which ten letters at size 20 are 100 units wide.
 */
using System.Numerics;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public sealed class LabelTests
{
    private static readonly ApproximateTextMeasurer s_measurer = new();
    private readonly HeadlessHost _host = new();

    private Label AddLabel(string text, float width, HorizontalAlign align = HorizontalAlign.Left)
    {
        Node node = _host.Stage.SceneRoot.AddChild("Label").Place(Vector2.Zero, new Vector2(width, 400));
        return node.AddBehaviour(new Label { Text = text, FontSize = 20, HorizontalAlign = align, VerticalAlign = VerticalAlign.Top });
    }

    [Fact]
    public void Words_wrap_to_the_width_and_newlines_always_break()
    {
        Label label = AddLabel("one two three four\nfive", width: 100);

        // "three four" is ten characters and just fills the 100 units. The space at the break
        // stays on the first line, and the newline forces a third line even though "five" starts a
        // new one anyway.
        Assert.Equal(["one two ", "three four", "five"], label.Layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
        Assert.Equal(3 * s_measurer.LineHeight(20), label.PreferredSize.Y);
    }

    [Fact]
    public void A_word_wider_than_the_line_is_broken_inside()
    {
        Label label = AddLabel("abcdefghijklmnop", width: 100);

        // With no space to break at, the word is cut after the ten letters that fit.
        Assert.Equal(["abcdefghij", "klmnop"], label.Layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
    }

    [Fact]
    public void Without_wrapping_a_line_may_overflow()
    {
        Label label = AddLabel("one two three four", width: 100);
        label.Wrap = false;

        Assert.Single(label.Layout.Lines);
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, 0f)]
    [InlineData(HorizontalAlign.Centre, 50f)]
    [InlineData(HorizontalAlign.Right, 100f)]
    public void Lines_are_aligned_within_the_rectangle(HorizontalAlign align, float x)
    {
        AddLabel("abcdefghij", width: 200, align);
        RecordingRenderer renderer = new();

        _host.Stage.Draw(renderer);

        TextCommand text = Assert.Single(renderer.Commands.OfType<TextCommand>());
        // The text is 100 wide in a 200 wide rectangle, so 100 units are free: centring uses half
        // of them and right alignment uses them all.
        Assert.Equal(x, text.Position.X, 3);
    }

    [Fact]
    public void Coloured_runs_are_drawn_separately_with_the_node_alpha_applied()
    {
        Label label = AddLabel("a <color=#FF0000>b</color>", width: 500);
        label.Node.Alpha = 0.5f;
        RecordingRenderer renderer = new();

        _host.Stage.Draw(renderer);

        TextCommand[] texts = [.. renderer.Commands.OfType<TextCommand>()];
        Assert.Equal(["a ", "b"], texts.Select(t => t.Text));
        // The markup supplies the red and the node's alpha of 0.5 supplies 128, so the two combine
        // in the drawn style.
        Assert.Equal(new Colour(255, 0, 0, 128), texts[1].Style.Colour);
        Assert.True(texts[1].Position.X > texts[0].Position.X);
    }

    [Fact]
    public void Best_fit_shrinks_the_font_until_the_text_fits_but_not_below_the_minimum()
    {
        Node node = _host.Stage.SceneRoot.AddChild("Amount").Place(Vector2.Zero, new Vector2(100, 30));
        Label label = node.AddBehaviour(new Label { Text = "₹1,23,45,678", FontSize = 40, Wrap = false, BestFit = true, MinFontSize = 10 });

        Assert.True(label.Layout.Width <= 100);
        // If each of the 12 characters is half the font size wide, the text measures 6 times the
        // size, so about 16.7 is the largest that fits in 100.
        Assert.InRange(label.AppliedFontSize, 10, 17);

        // Raising the minimum after a layout was computed must cause a new one. The font stays at
        // 30 even though the text then overflows.
        label.MinFontSize = 30;
        Assert.Equal(30, label.Layout.Lines[0].Runs[0].Style.FontSize);
    }
}
