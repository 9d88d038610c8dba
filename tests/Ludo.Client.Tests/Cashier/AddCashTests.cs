using System.Diagnostics.CodeAnalysis;

using Ludo.Client.Cashier;
using Ludo.Client.Cashier.AddCash;
using Ludo.Client.Platform;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Data;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.Cashier;

/// <summary>The add-cash screen against the real servers and their local stand-in gateway.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class AddCashTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    private Engine.Stage Stage => _client.Host.Stage;

    public async Task InitializeAsync()
    {
        _client = await LobbyHarness.StartInLobbyAsync();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public async Task A_new_player_adds_100_from_the_lobby_sees_the_gst_split_and_the_wallet_shows_the_new_balance()
    {
        await _client.SignInAsync("9876520001");
        _client.Host.Click("AddCashButton");
        Assert.True(AddCashView.On(Stage)!.IsShowing);

        _client.Host.Click("AddCashPreset100");
        // The split is fetched after the preset is clicked, so the texts may be read only once the
        // preview exists.
        await _client.RunUntilAsync(() => AddCashView.On(Stage)!.preview is not null, "the split preview");
        // GST is contained in the amount: 100 / 1.28 = 78.125, rounded to 78.13, which leaves
        // 21.87 as tax. A bonus equal to the tax brings the playable sum back to 78.13 + 21.87 =
        // 100.
        Assert.Equal(
            ["₹78.13", "₹21.87", "+₹21.87", "₹100"],
            [_client.Text("AddCashDepositText"), _client.Text("AddCashGstText"), _client.Text("AddCashBonusText"), _client.Text("AddCashPlayableText")]);
        Assert.Equal("GST 28%", _client.Text("AddCashGstTextCaption"));

        await PayAsync("StandInUpiPayButton");
        Assert.Equal("₹100.00 is in your wallet.\nDeposit ₹78.13, GST ₹21.87, bonus ₹21.87", await _client.MessageAsync("the outcome"));
        // The message can show before the client's wallet is refreshed, so the balance is awaited,
        // not read at once.
        await _client.RunUntilAsync(() => _client.Player.Wallet?.totalAmount == 100m, "the wallet after the deposit");

        MessageView.On(Stage)!.hide();
        _client.Host.Click("AddCashInvoiceButton");
        await _client.RunUntilAsync(() => _client.OpenedUrls.Count == 1, "the invoice page");
        // The page is reached through an address that carries the invoice link, escaped, in its r
        // parameter, so the end of the address is compared with the paid order's link.
        Assert.EndsWith("?r=" + Uri.EscapeDataString(_client.Backend.BaseUrl + "web/ac/invoice/" + AddCashView.On(Stage)!.paidOrderId), _client.OpenedUrls[0],
            StringComparison.Ordinal);
        AddCashView.On(Stage)!.close();
        _client.Host.Click("WalletTab");
        Assert.Equal(
            ["₹100", "₹78.13", "₹21.87"],
            [_client.Text("WalletTotalText"), _client.Text("WalletDepositText"), _client.Text("WalletBonusText")]);
    }

    /// <summary>
    /// Covers an empty field, amounts below ₹10, a third decimal and a sum above the limit of one
    /// lakh. Zero gets the minimum message, not the one for an empty field.
    /// </summary>
    [Theory]
    [InlineData("", "Please enter OR select amount!")]
    [InlineData("9.5", "Please enter minimum ₹10")]
    [InlineData("0", "Please enter minimum ₹10")]
    [InlineData("10.555", "Please enter an amount with at most two decimals.")]
    [InlineData("1000000", "The most you can add at once is ₹1,00,000.00.")]
    public async Task A_bad_amount_is_refused_with_its_message_and_no_order_is_made(string amount, string message)
    {
        await _client.SignInAsync("9876520002");
        _client.Host.Click("WalletTab");
        _client.Host.Click("WalletAddCashButton");
        _client.Fill("AddCashAmountInput", amount);
        _client.Host.Click("AddCashPayButton");

        Assert.Equal(message, await _client.MessageAsync("the refusal"));
        // The refusal comes before the chooser is created, and the service has no open order for
        // the player either.
        Assert.Null(UpiChooser.On(Stage));
        Assert.Equal(0L, await OpenOrdersAsync());
    }

    [Fact]
    public async Task A_failed_payment_leaves_the_balance_and_says_so()
    {
        await _client.SignInAsync("9876520003");
        _client.Host.Click("AddCashButton");
        _client.Fill("AddCashAmountInput", "250.50");

        await PayAsync("StandInUpiFailButton");
        Assert.Equal("The payment failed. No money was taken.", await _client.MessageAsync("the outcome"));
        Assert.Equal(0m, _client.Player.Wallet!.totalAmount);
    }

    [Fact]
    public async Task The_gateway_page_opens_in_the_browser_through_a_one_time_sign_in_and_the_game_waits_for_the_service()
    {
        await _client.SignInAsync("9876520004");
        _client.Host.Click("AddCashButton");
        _client.Fill("AddCashAmountInput", "10");
        _client.Host.Click("AddCashPayButton");
        await _client.RunUntilAsync(() => UpiChooser.On(Stage)?.IsShowing == true, "the chooser");
        _client.Host.Click("GatewayPageRow");
        await _client.RunUntilAsync(() => _client.OpenedUrls.Count == 1, "the browser");

        string opened = _client.OpenedUrls[0];
        string token = _client.Host.Preferences.GetString(Ludo.Client.Model.Constants.PKeys.ACCESS_TOKEN);
        Assert.StartsWith(_client.Backend.BaseUrl + "web/login/", opened, StringComparison.Ordinal);
        // The access token itself must not appear in the address handed to the browser; the
        // sign-in there goes through the web/login path.
        Assert.DoesNotContain(Uri.EscapeDataString(token), opened, StringComparison.Ordinal);
        Assert.Contains(Uri.EscapeDataString(_client.Backend.BaseUrl + "payment/cashfree/"), opened, StringComparison.Ordinal);
        Assert.True(PaymentWatch.On(Stage)!.IsShowing);

        // Nobody pays on the page: the watch keeps asking until the player stops it, and nothing is credited.
        _client.Host.Click("PaymentWatchCloseButton");
        // Closing ends the watch on the client alone: its order id is cleared, while the order
        // stays open at the service, as the count of 1 shows.
        Assert.Null(PaymentWatch.On(Stage)!.orderId);
        Assert.Equal(1L, await OpenOrdersAsync());
    }

    private async Task PayAsync(string button)
    {
        // Pay is pressed only when the amount field holds text. With an empty field the chooser is
        // expected to open without that click.
        if (AddCashView.On(Stage)!.amountIn.Text.Length > 0)
        {
            _client.Host.Click("AddCashPayButton");
        }

        await _client.RunUntilAsync(() => UpiChooser.On(Stage)?.IsShowing == true, "the chooser");
        _client.Host.Click("UpiStandInRow");
        Assert.True(StandInUpiApp.On(Stage)!.IsShowing);
        _client.Host.Click(button);
        await _client.RunUntilAsync(() => PaymentWatch.On(Stage)?.IsShowing == true, "the payment watch");
    }

    /// <summary>
    /// Needs a signed-in client, because the player's id is found from the stored token. The count
    /// comes from the service's data, so it does not depend on what the screens show.
    /// </summary>
    private async Task<long> OpenOrdersAsync()
    {
        long player = await _client.PlayerIdAsync();
        return await _client.Backend.Services.GetRequiredService<LudoData>().Payments.OpenCountAsync(player, CancellationToken.None);
    }
}
