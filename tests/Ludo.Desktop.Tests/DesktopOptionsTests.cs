/*
 * The desktop client's command line is tested through DesktopOptions.Parse, which gives options
 * with a null error on success and null options with a reason on refusal. The first tests pin the
 * defaults and how values are normalised, such as paths made absolute and server addresses ending
 * in a slash. The long theory lists command lines that must be refused, for a bad value or a bad
 * combination. Where a test discards the error, a refusal still shows, because reading the null
 * options throws.
 */
using Ludo.Desktop.Backend;

namespace Ludo.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Without_arguments_the_data_folder_is_the_default_and_there_is_no_screenshot()
    {
        // The default folder is passed in, so the expected path does not depend on the machine.
        var (options, error) = DesktopOptions.Parse([], defaultDataFolder: "/home/player/.local/share/Ludo");

        Assert.Null(error);
        Assert.Equal("/home/player/.local/share/Ludo", options!.DataFolder);
        Assert.Null(options.ScreenshotPath);
        Assert.Equal(TimeSpan.FromSeconds(3), options.ScreenshotAfter);
        // Only the ending is checked, because the rest of the path depends on the user and the
        // platform.
        Assert.EndsWith("Ludo", DesktopOptions.DefaultDataFolder(), StringComparison.Ordinal);
        Assert.Null(options.ServerUrl);
        Assert.False(options.Showcase);
        // The ports stand in the order web, TCP, UDP.
        Assert.Equal(new BackendPorts(7980, 7933, 7944), options.Ports);
        Assert.Equal((19.0760, 72.8777), options.Location.Position);
        Assert.Null(options.ReplayPath);
        Assert.False(options.Autoplay);
    }

    [Fact]
    public void Replay_file_and_autoplay_are_read_as_given()
    {
        var (options, _) = DesktopOptions.Parse(["--autoplay", "--replay", "scripts/match.replay", "--server", "http://127.0.0.1:7980"]);

        // Relative paths are resolved against the current directory, so the expected value is
        // worked out in the same way.
        Assert.Equal(Path.GetFullPath("scripts/match.replay"), options!.ReplayPath);
        Assert.True(options.Autoplay);
        Assert.Equal("http://127.0.0.1:7980/", options.ServerUrl);
    }

    [Fact]
    public void A_scripted_game_is_read_as_given_and_an_unscripted_one_is_not_scripted()
    {
        // The options are given together because most of them are not accepted alone: the theory
        // below refuses --deposit, --outbox, --join-on-input and these screenshots when --sign-in
        // is missing.
        var (options, error) = DesktopOptions.Parse(
            ["--sign-in", "9876543210", "--outbox", "server/sms-outbox.log", "--deposit", "250", "--join-first-cash-table", "--join-on-input", "--screenshot-on-result", "out/result.png",
             "--screenshot-add-cash", "out/add-cash.png", "--screenshot-wallet", "out/wallet.png", "--screenshot-withdrawal", "out/withdrawal.png",
             "--screenshot-king-tables", "out/king-tables.png", "--screenshot-king-room", "out/king-room.png",
             "--language", "Hindi", "--screenshot-lobby", "out/lobby.png", "--screenshot-selection", "out/selection.png"]);

        Assert.Null(error);
        Assert.True(options!.Scripted);
        Assert.Equal("9876543210", options.SignInMobile);
        Assert.Equal(Path.GetFullPath("server/sms-outbox.log"), options.OutboxPath);
        Assert.Equal(250, options.DepositRupees);
        Assert.True(options.JoinFirstCashTable && options.JoinOnInput);
        Assert.Equal(Path.GetFullPath("out/result.png"), options.ResultScreenshotPath);
        Assert.Equal(
            (Path.GetFullPath("out/add-cash.png"), Path.GetFullPath("out/wallet.png"), Path.GetFullPath("out/withdrawal.png")),
            (options.AddCashScreenshotPath, options.WalletScreenshotPath, options.WithdrawalScreenshotPath));
        Assert.Equal(
            (Path.GetFullPath("out/king-tables.png"), Path.GetFullPath("out/king-room.png")), (options.KingTablesScreenshotPath, options.KingRoomScreenshotPath));
        Assert.Equal(("Hindi", Path.GetFullPath("out/lobby.png"), Path.GetFullPath("out/selection.png")),
            (options.Language, options.LobbyScreenshotPath, options.SelectionScreenshotPath));
        // Playing by itself and taking a plain screenshot do not make a run scripted, and neither
        // does --exit-on-lobby, which has a flag of its own.
        Assert.False(DesktopOptions.Parse(["--autoplay", "--screenshot", "shot.png"]).Options!.Scripted);
        Assert.Equal((false, true), (DesktopOptions.Parse(["--exit-on-lobby"]).Options!.Scripted, DesktopOptions.Parse(["--exit-on-lobby"]).Options!.ExitOnLobby));
    }

    [Fact]
    public void Screenshot_delay_and_data_folder_are_read_as_given()
    {
        var (options, _) = DesktopOptions.Parse(["--screenshot", "out/shot.png", "--screenshot-after", "1.5", "--data", "player"]);

        Assert.Equal(Path.GetFullPath("out/shot.png"), options!.ScreenshotPath);
        // The delay takes fractions of a second; without the option it is three seconds.
        Assert.Equal(TimeSpan.FromSeconds(1.5), options.ScreenshotAfter);
        Assert.Equal(Path.GetFullPath("player"), options.DataFolder);
    }

    [Fact]
    public void Server_scene_location_and_ports_are_read_as_given()
    {
        var (options, _) = DesktopOptions.Parse(
            ["--server", "https://games.example.in/ludo", "--scene", "showcase", "--location", "off", "--web-port", "8080", "--udp-port", "9001"]);

        // The slash is added after a path too. It matters when System.Uri resolves a relative
        // address, since a last segment without a slash would be replaced.
        Assert.Equal("https://games.example.in/ludo/", options!.ServerUrl);
        Assert.True(options.Showcase);
        Assert.False(options.Location.Enabled);
        // The TCP port was not given and keeps its default beside the two that were.
        Assert.Equal(new BackendPorts(8080, 7933, 9001), options.Ports);
    }

    /// <summary>
    /// xUnit gathers a row's values into the params array, so one row is one command line. Ports 0,
    /// −5 and 70000 fall outside 1 to 65535. A mobile number is refused when it is too short,
    /// starts with 0 or holds a letter. Deposits of 0, 5, 10.5 and 100001 are refused, while 250
    /// passes above. Language names are case-sensitive: Hindi is accepted and hindi is not.
    /// </summary>
    [Theory]
    [InlineData("--screenshot")]
    [InlineData("--server", "games.example.in")]
    [InlineData("--server", "ftp://games.example.in/")]
    [InlineData("--scene", "Board")]
    [InlineData("--location", "somewhere")]
    [InlineData("--web-port", "0")]
    [InlineData("--tcp-port", "70000")]
    [InlineData("--udp-port", "-5")]
    [InlineData("--data", "")]
    [InlineData("--screenshot-after", "soon")]
    [InlineData("--screenshot-after", "-1")]
    [InlineData("--screenshot-after", "NaN")]
    [InlineData("--fullscreen")]
    [InlineData("--replay")]
    [InlineData("--replay", "match.replay", "--scene", "showcase")]
    [InlineData("--autoplay", "yes")]
    [InlineData("--sign-in", "98765")]
    [InlineData("--sign-in", "0876543210")]
    [InlineData("--sign-in", "98765x3210")]
    [InlineData("--deposit", "100")]
    [InlineData("--sign-in", "9876543210", "--deposit", "0")]
    [InlineData("--sign-in", "9876543210", "--deposit", "10.5")]
    [InlineData("--sign-in", "9876543210", "--deposit", "5")]
    [InlineData("--sign-in", "9876543210", "--deposit", "100001")]
    [InlineData("--outbox", "sms-outbox.log")]
    [InlineData("--screenshot-add-cash", "add-cash.png")]
    [InlineData("--screenshot-wallet", "wallet.png")]
    [InlineData("--screenshot-withdrawal", "withdrawal.png")]
    [InlineData("--screenshot-support-chat", "support-chat.png")]
    [InlineData("--screenshot-developer", "developer.png")]
    [InlineData("--screenshot-king-tables", "king-tables.png")]
    [InlineData("--screenshot-king-room", "king-room.png")]
    [InlineData("--join-on-input")]
    [InlineData("--join-first-cash-table", "--scene", "showcase")]
    [InlineData("--screenshot-on-result", "result.png", "--replay", "match.replay")]
    [InlineData("--create-private-table")]
    [InlineData("--sign-in", "9876543210", "--create-private-table", "--join-first-cash-table")]
    [InlineData("--sign-in", "9876543210", "--screenshot-on-chat", "chat.png")]
    [InlineData("--join-private-table", "AB23CD")]
    [InlineData("--sign-in", "9876543210", "--join-private-table", "AB23CD", "--create-private-table")]
    [InlineData("--sign-in", "9876543210", "--join-private-table", "AB23CD", "--screenshot-waiting-room", "room.png")]
    [InlineData("--sign-in", "9876543210", "--say", "Hi")]
    [InlineData("--post-challenge", "20")]
    [InlineData("--sign-in", "9876543210", "--post-challenge", "twenty")]
    [InlineData("--sign-in", "9876543210", "--post-challenge", "20", "--accept-challenge")]
    [InlineData("--sign-in", "9876543210", "--accept-challenge", "--join-first-cash-table")]
    [InlineData("--sign-in", "9876543210", "--screenshot-challenges", "challenges.png")]
    [InlineData("--language", "Klingon")]
    [InlineData("--language", "hindi")]
    [InlineData("--screenshot-lobby", "lobby.png")]
    [InlineData("--screenshot-selection", "selection.png")]
    [InlineData("--screenshot-settings", "settings.png")]
    [InlineData("--exit-on-lobby", "--sign-in", "9876543210")]
    [InlineData("--exit-on-lobby", "--replay", "match.replay")]
    public void A_wrong_argument_is_refused_with_a_reason(params string[] args)
    {
        // Rows with several options pin combinations. Creating a private table, joining one by
        // code, joining a cash table and the challenge options exclude one another where they are
        // paired here; --replay does not go with the showcase scene, nor --exit-on-lobby with
        // --sign-in or --replay. Any refusal satisfies the assertions, so a new row should be
        // wrong in one respect only, or it may pass for another reason.
        var (options, error) = DesktopOptions.Parse(args);

        Assert.Null(options);
        // The wording is left free; a refusal only has to give some reason that can be shown.
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
