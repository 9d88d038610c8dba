namespace Ludo.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Without_arguments_the_data_folder_is_the_default_and_there_is_no_screenshot()
    {
        var (options, error) = DesktopOptions.Parse([], defaultDataFolder: "/home/player/.local/share/Ludo");

        Assert.Null(error);
        Assert.Equal("/home/player/.local/share/Ludo", options!.DataFolder);
        Assert.Null(options.ScreenshotPath);
        Assert.Equal(TimeSpan.FromSeconds(3), options.ScreenshotAfter);
        Assert.EndsWith("Ludo", DesktopOptions.DefaultDataFolder(), StringComparison.Ordinal);
    }

    [Fact]
    public void Screenshot_delay_and_data_folder_are_read_as_given()
    {
        var (options, _) = DesktopOptions.Parse(["--screenshot", "out/shot.png", "--screenshot-after", "1.5", "--data", "player"]);

        Assert.Equal(Path.GetFullPath("out/shot.png"), options!.ScreenshotPath);
        Assert.Equal(TimeSpan.FromSeconds(1.5), options.ScreenshotAfter);
        Assert.Equal(Path.GetFullPath("player"), options.DataFolder);
    }

    [Theory]
    [InlineData("--screenshot")]
    [InlineData("--data", "")]
    [InlineData("--screenshot-after", "soon")]
    [InlineData("--screenshot-after", "-1")]
    [InlineData("--screenshot-after", "NaN")]
    [InlineData("--fullscreen")]
    public void A_wrong_argument_is_refused_with_a_reason(params string[] args)
    {
        var (options, error) = DesktopOptions.Parse(args);

        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
