/*
 * Sets text on the real window's clipboard and reads it back in one call on the fixture's window
 * thread, expecting Hindi letters and the rupee sign intact.
 */
namespace Ludo.Engine.Raylib.Tests.Window;

[Collection(SharedWindow.Name)]
public sealed class ClipboardTests(WindowFixture fixture)
{
    [Fact]
    public async Task Text_copied_through_the_window_reads_back_unchanged_including_hindi_and_rupees()
    {
        const string code = "₹1.5L जीतें ROOM-4821";

        var read = await fixture.Run(window =>
        {
            window.Clipboard.SetText(code);
            return window.Clipboard.GetText();
        });

        Assert.Equal(code, read);
    }
}
