/*
 * Drives the wallet, verification and withdrawal screens by clicks and typed text, and compares
 * what they show with the client's wallet and the server's answers. Each test starts its own
 * harness, signs a player in and gives them money through deposits and wins. Loaders and messages
 * are awaited between steps, because the screens fill in only after the server has replied. The
 * view objects are fetched once and used again after closing and reopening, so the tests also rely
 * on the screens being kept.
 */
using System.Diagnostics.CodeAnalysis;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Cashier.Kyc;
using Ludo.Client.Cashier.Withdrawals;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Data;
using Ludo.Data.Kyc;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.Cashier;

/// <summary>The wallet, verification and withdrawal screens against the real servers, which approve well-formed verifications at once.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class MoneyOutTests : IAsyncLifetime
{
    /// <summary>
    /// xunit makes a new instance for each test and awaits InitializeAsync first, so the field is
    /// set before a test body runs and no balance carries over from another test.
    /// </summary>
    private LobbyHarness _client = null!;

    private Engine.Stage Stage => _client.Host.Stage;

    public async Task InitializeAsync()
    {
        _client = await LobbyHarness.StartInLobbyAsync();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public async Task The_wallet_shows_the_five_balances_follows_a_refresh_and_opens_the_statements_signed_in()
    {
        await _client.SignInAsync("9876510001");
        await _client.DepositAsync(100);
        await _client.WinAsync(250);

        _client.Host.Click("WalletTab");
        WalletView wallet = WalletView.On(Stage)!;
        Assert.True(wallet.IsShowing);
        Protocol.Web.Wallet held = _client.Player.Wallet!;
        // The winnings are compared with the literal ₹250, the other four balances with the wallet
        // the client holds.
        Assert.Equal(
            ["₹" + held.totalAmount, "₹" + held.depositeAmount, "₹250", "₹" + held.referralAmount, "₹" + held.bonusAmount],
            [_client.Text("WalletTotalText"), _client.Text("WalletDepositText"), _client.Text("WalletCashText"), _client.Text("WalletReferralText"), _client.Text("WalletBonusText")]);
        // Keeps the comparison above from passing on a deposit that never arrived and shows as
        // zero on both sides.
        Assert.True(held.depositeAmount > 0);
        // 250 is above the smallest withdrawal of 100: the withdraw button is drawn in full.
        Assert.Equal(1f, wallet.withdrawImage.Tint.A / 255f);

        // The wallet screen stays open during this win, so the new text, 250 + 49.5 = 299.5,
        // proves that it follows the balance without being reopened.
        await _client.WinAsync(49.5m);
        Assert.Equal("₹299.5", _client.Text("WalletCashText"));

        _client.Host.Click(WalletView.NodeName + "/Card/TransactionHistoryButton");
        // The first address must have arrived before the second click, since the comparison below
        // depends on their order.
        await _client.RunUntilAsync(() => _client.OpenedUrls.Count == 1, "the transactions page");
        _client.Host.Click(WalletView.NodeName + "/Card/CashbackHistoryButton");
        await _client.RunUntilAsync(() => _client.OpenedUrls.Count == 2, "the cashback page");
        string token = _client.Host.Preferences.GetString(Ludo.Client.Model.Constants.PKeys.ACCESS_TOKEN);
        string page = _client.Backend.BaseUrl + "web/ac/transactions/" + _client.Player.User!.id;
        // Each page opens through a one-time sign-in address; the access token stands in none.
        Assert.All(_client.OpenedUrls, url => Assert.DoesNotContain(token, Uri.UnescapeDataString(url), StringComparison.Ordinal));
        // What follows "?r=" is the escaped page the sign-in leads on to; adding 3 skips those
        // three characters. Unescaping turns "%23cashback-tab" back into "#cashback-tab".
        Assert.Equal(
            [page, page + "#cashback-tab"],
            _client.OpenedUrls.Select(url => Uri.UnescapeDataString(url[(url.IndexOf("?r=", StringComparison.Ordinal) + 3)..])));
        Assert.All(_client.OpenedUrls, url => Assert.StartsWith(_client.Backend.BaseUrl + "web/login/", url, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_player_with_too_little_cash_is_told_the_minimum_and_the_withdraw_button_is_faded()
    {
        await _client.SignInAsync("9876510002");
        // One paisa below the minimum of ₹100.
        await _client.WinAsync(99.99m);
        _client.Host.Click("WalletTab");
        Assert.Equal(WalletView.FadedWithdraw, WalletView.On(Stage)!.withdrawImage.Tint);

        // The faded button still takes the click: it answers with the minimum and does not open
        // the withdrawal screen.
        _client.Host.Click("WalletWithdrawButton");
        Assert.Equal("Minimum withdrawal amount is ₹ 100", await _client.MessageAsync("the minimum"));
        Assert.Null(WithdrawalView.On(Stage));
    }

    [Fact]
    public async Task A_player_verifies_upi_and_pan_withdraws_with_the_services_charge_and_tax_and_cancels_the_request()
    {
        await _client.SignInAsync("9876510003", "Asha Rao");
        await _client.DepositAsync(100);
        // Only winnings can be withdrawn: the screen shows ₹1050 although ₹100 was deposited as
        // well.
        await _client.WinAsync(1050);
        _client.Host.Click("WalletTab");
        _client.Host.Click("WalletWithdrawButton");
        WithdrawalView withdrawal = WithdrawalView.On(Stage)!;
        await _client.RunUntilAsync(() => LoaderView.On(Stage)?.IsShowing != true, "the withdrawal figures");
        Assert.Equal("₹1050", _client.Text("WithdrawCashText"));
        Assert.Equal("Minimum withdrawal amount is ₹ 100", _client.Text("MinWithdrawInfo"));
        // Neither payout method can be chosen until its record is approved.
        Assert.False(withdrawal.upiToggle.Interactable);
        Assert.False(withdrawal.bankToggle.Interactable);

        // The screen's own checks, in their order.
        foreach ((string amount, string message) in new[]
        {
            ("", "Please enter amount!"),
            ("0", "Please enter amount!"),
            ("99.99", "Please enter minimum ₹100!"),
            ("10000.01", "Maximum withdrawal cash should be ₹10000"),
            ("100", "Please Select Transfer Method"),
        })
        {
            // The minimum itself is accepted, so "100" gets as far as the missing transfer method.
            // "10000.01" is answered with the screen's own maximum although only ₹1050 is held;
            // the check against the winnings comes from the service further down.
            _client.Fill("WithdrawAmountInput", amount);
            _client.Host.Click("WithdrawButton");
            Assert.Equal(message, await _client.MessageAsync(message));
        }

        // The UPI address, from the withdrawal screen's link: verified by the service, then saved.
        _client.Host.Click("UpiLink");
        KycView kyc = KycView.On(Stage)!;
        Assert.True(kyc.upiPanel.Node.ActiveSelf);
        // Following the link hides the withdrawal screen, so it has to be opened again from the
        // wallet once the verification is closed.
        Assert.False(withdrawal.IsShowing);
        await _client.RunUntilAsync(() => LoaderView.On(Stage)?.IsShowing != true, "the UPI record");
        Assert.Equal("Status: Not submitted", _client.Text("UpiStatusText"));
        _client.Host.Click("UpiVerifyButton");
        Assert.Equal("Please Enter Upi!", await _client.MessageAsync("the empty UPI"));
        _client.Fill("UpiInput", "asha@okbank");
        _client.Host.Click("UpiVerifyButton");
        // The submit button appears only after the address has been checked, which makes it the
        // signal that the check succeeded.
        await _client.RunUntilAsync(() => kyc.upiPanel.submitButton.Node.ActiveSelf, "the verified UPI address");
        Assert.Equal("Your UPI address is valid. Please save it.", _client.Text("UpiRemarkText"));
        _client.Host.Click("UpiSubmitButton");
        Assert.Equal("Your UPI address is verified.", await _client.MessageAsync("the saved UPI address"));
        await _client.RunUntilAsync(() => _client.Text("UpiStatusText") == "Status: Approved", "the approved UPI address");
        Assert.False(kyc.upiPanel.upiIF.Interactable);
        Assert.True(kyc.upiPanel.verifiedBadge.Node.ActiveSelf);
        kyc.close();

        // Without an approved PAN card the service refuses with code 100, which opens the PAN card panel.
        _client.Host.Click("WalletWithdrawButton");
        await _client.RunUntilAsync(() => withdrawal.upiToggle.Interactable && LoaderView.On(Stage)?.IsShowing != true, "the UPI address on the withdrawal screen");
        Assert.Equal("asha@okbank", withdrawal.upiText.Text);
        Assert.False(_client.Host.Find("UpiLink").ActiveSelf);
        _client.Host.Click("UpiToggle");
        // ₹600 lies within the winnings and the limits, so the missing PAN card is the only reason
        // left for a refusal.
        _client.Fill("WithdrawAmountInput", "600");
        _client.Host.Click("WithdrawButton");
        Assert.Equal("Please verify your PAN card before you withdraw.", await _client.MessageAsync("the PAN refusal"));
        Assert.True(kyc.IsShowing);
        Assert.True(kyc.pancardPanel.Node.ActiveSelf);

        // The PAN card with its picture, dropped on the window while the picker is open.
        await _client.RunUntilAsync(() => LoaderView.On(Stage)?.IsShowing != true, "the PAN record");
        // The form is submitted with one more field filled each time, which pins the order of its
        // checks: name, number, date of birth, picture.
        _client.Host.Click("PanSubmitButton");
        Assert.Equal("Please Enter name from Pan Card!", await _client.MessageAsync("the missing name"));
        _client.Fill("PanNameInput", "Asha Rao");
        _client.Host.Click("PanSubmitButton");
        Assert.Equal("Please Enter Pan Card Number!", await _client.MessageAsync("the missing number"));
        // Typed in lower case, kept in upper case.
        _client.Fill("PanNumberInput", "abcpe1234f");
        Assert.Equal("ABCPE1234F", kyc.pancardPanel.numberIF.Text);
        _client.Host.Click("PanSubmitButton");
        Assert.Equal(Protocol.Web.AgeRule.EnterDateOfBirth, await _client.MessageAsync("the missing date of birth"));
        // A day above 31 or a month above 12 is not kept, so the field is left empty and not cut
        // down to one digit.
        _client.Fill("PanDobDay", "35");
        Assert.Equal("", kyc.pancardPanel.ddIF.Text);
        _client.Fill("PanDobDay", "5");
        _client.Fill("PanDobMonth", "13");
        Assert.Equal("", kyc.pancardPanel.mmIF.Text);
        _client.Fill("PanDobMonth", "08");
        _client.Fill("PanDobYear", "1995");
        _client.Host.Click("PanSubmitButton");
        Assert.Equal("Please select Pan Card Image!", await _client.MessageAsync("the missing picture"));
        _client.Host.Click("PanPictureButton");
        // A path without a file leaves a remark in the panel. The picker keeps waiting, so the
        // next drop needs no second click on the picture button.
        _client.Host.DropFile(Path.Combine(Path.GetTempPath(), "no-such-picture.png"));
        _client.Host.Step();
        Assert.Equal("There is no picture at this path.", _client.Text("PanRemarkText"));
        // The file has to exist until the answer has arrived, and it is deleted in the finally
        // block so that a failed assertion leaves nothing in the temp folder.
        string picture = CashierHarness.PictureFile();
        try
        {
            _client.Host.DropFile(picture);
            _client.Host.Step();
            Assert.Equal(Path.GetFileName(picture), _client.Text("PanPictureText"));
            _client.Host.Click("PanSubmitButton");
            Assert.Equal("Your PAN card is verified.", await _client.MessageAsync("the PAN card's approval"));
        }
        finally
        {
            File.Delete(picture);
        }

        // Approval closes the verification view by itself, so it is shown again here to read the
        // stored record.
        Assert.False(kyc.IsShowing);
        KycView.show(WalletView.On(Stage)!.Context, KycView.Pancard);
        await _client.RunUntilAsync(() => _client.Text("PanStatusText") == "Status: Approved", "the approved PAN card");
        // The day was typed as "5" and comes back as "05", so these values were filled in from the
        // record and are not the typed text.
        Assert.Equal(("05", "08", "1995"), (kyc.pancardPanel.ddIF.Text, kyc.pancardPanel.mmIF.Text, kyc.pancardPanel.yyyyIF.Text));
        Assert.False(kyc.pancardPanel.submitButton.Interactable);
        kyc.close();

        // More than the winnings: the service refuses.
        _client.Host.Click("WalletWithdrawButton");
        await _client.RunUntilAsync(() => withdrawal.upiToggle.Interactable && LoaderView.On(Stage)?.IsShowing != true, "the withdrawal screen");
        // The method chosen before the PAN refusal is still selected, so the toggle is not clicked
        // again; a click could switch it off.
        Assert.True(withdrawal.upiToggle.IsOn);
        // One paisa over the winnings but far below the screen's maximum, so the request passes
        // the screen's checks and reaches the service.
        _client.Fill("WithdrawAmountInput", "1050.01");
        _client.Host.Click("WithdrawButton");
        Assert.Equal("You can withdraw up to ₹1,050.00 of your winnings.", await _client.MessageAsync("the refusal over the winnings"));

        // The preview, then the request: the service's charge and tax are the preview's to the paisa.
        _client.Fill("WithdrawAmountInput", "600");
        // Both preview texts are copied before the click, because placing the request empties the
        // amount field they are worked out from.
        string previewTds = withdrawal.tdsText.Text;
        string previewReceive = withdrawal.youGotAmountText.Text;
        Assert.Contains("Transaction Charges <color=#A50CFC>- ₹5</color>", withdrawal.chargeInfoText.Text, StringComparison.Ordinal);
        _client.Host.Click("WithdrawButton");
        Assert.StartsWith("Your request to withdraw ₹600.00 is placed.", await _client.MessageAsync("the request"), StringComparison.Ordinal);
        // Waits for the list and the balance together, as they may not change in the same step:
        // 1050 - 600 = 450.
        await _client.RunUntilAsync(() => withdrawal.requests.Count == 1 && _client.Text("WithdrawCashText") == "₹450", "the request in the list");
        Protocol.Web.WithdrawModel request = withdrawal.requests[0];
        // With no tax the comparison of preview and request would prove little, so it must be
        // above zero.
        Assert.True(request.tds > 0);
        Assert.Equal(5m, request.charge);
        // The request's figures go through the preview's own formatting, so a difference in the
        // texts means a difference in the amounts.
        Assert.Equal(("₹ " + WithdrawalPreview.Brief(request.tds), "₹ " + WithdrawalPreview.Brief(request.youReceive)), (previewTds, previewReceive));
        Assert.Equal(600m - 5m - request.tds, request.youReceive);
        Assert.StartsWith("₹600  Pending  ", _client.Text("WithdrawRequest0Heading"), StringComparison.Ordinal);
        Assert.Equal("", withdrawal.amountIF.Text);

        // A pending request is cancelled after a question, and the cash comes back.
        _client.Host.Click("WithdrawRequest0Cancel");
        Assert.Equal("Do you want to cancel this request?", ConfirmView.On(Stage)!.messageText.Text);
        _client.Host.Click("PositiveButton");
        Assert.Equal("Your request is cancelled and ₹600.00 is back in your wallet.", await _client.MessageAsync("the cancel"));
        // The pattern asks for exactly one request with the status Cancelled: it stays in the list
        // and is not removed. The balance is whole again, 450 + 600 = 1050.
        await _client.RunUntilAsync(() => withdrawal.requests is [{ status: "Cancelled" }] && _client.Text("WithdrawCashText") == "₹1050", "the cancelled request");
        Assert.Null(_client.Host.Stage.Find("WithdrawRequest0Cancel"));
        // The wallet screen must have followed the refund too, not just the withdrawal screen.
        Assert.Equal("₹1050", _client.Text("WalletCashText"));
    }

    [Fact]
    public async Task The_bank_account_is_verified_before_it_is_saved_an_edit_asks_again_and_a_declined_upi_shows_its_remark()
    {
        // This has to run before the sign-in: without a player, show returns null and brings up
        // the login instead.
        Assert.Null(KycView.show(WalletContext.Of(_client.Lobby), KycView.Bank));
        Assert.True(LogInView.On(Stage)!.IsShowing);
        await _client.SignInAsync("9876510004", "Ravi Kumar");
        _client.Host.Click("WalletTab");
        _client.Host.Click("WalletKycButton");
        KycView kyc = KycView.On(Stage)!;
        // The view opens on the PAN panel and loads its record; the tab is changed only after that
        // loader is gone, so the next wait belongs to the bank record.
        await _client.RunUntilAsync(() => LoaderView.On(Stage)?.IsShowing != true, "the PAN record");
        _client.Host.Click("BankTab");
        BankPanel bank = kyc.bankPanel;
        Assert.True(bank.Node.ActiveSelf);
        await _client.RunUntilAsync(() => LoaderView.On(Stage)?.IsShowing != true, "the bank record");

        // Verify is clicked before each field is filled, so each round meets exactly one field
        // more than the last, and the message names the first one still empty. After the fourth
        // round the form is complete.
        foreach ((string field, string value, string missing) in new[]
        {
            ("BankNameInput", "HDFC Bank", "Please Enter Bank name!"),
            ("BankHolderInput", "Ravi Kumar", "Please Enter account holder name!"),
            ("BankAccountInput", "123456789012", "Please Enter bank account no!"),
            ("BankIfscInput", "hdfc0001234", "Please Enter IFSC code!"),
        })
        {
            _client.Host.Click("BankVerifyButton");
            Assert.Equal(missing, await _client.MessageAsync(missing));
            _client.Fill(field, value);
        }

        Assert.Equal("HDFC0001234", bank.ifscIF.Text);
        _client.Host.Click("BankVerifyButton");
        await _client.RunUntilAsync(() => bank.submitButton.Node.ActiveSelf, "the verified bank account");
        Assert.Equal("Your bank account details are valid. Please save them.", _client.Text("BankRemarkText"));
        // Changing the last digit from 2 to 3 withdraws the earlier check: save disappears and
        // verify returns, so an account number that was never checked cannot be saved.
        _client.Fill("BankAccountInput", "123456789013");
        Assert.False(bank.submitButton.Node.ActiveSelf);
        Assert.True(bank.verifyButton.Node.ActiveSelf);
        _client.Host.Click("BankVerifyButton");
        await _client.RunUntilAsync(() => bank.submitButton.Node.ActiveSelf, "the bank account verified again");
        _client.Host.Click("BankSubmitButton");
        Assert.Equal("Your bank account is verified.", await _client.MessageAsync("the saved bank account"));
        await _client.RunUntilAsync(() => _client.Text("BankStatusText") == "Status: Approved", "the approved bank account");
        // The stored number is the edited one, not the one verified first.
        Assert.Equal("123456789013", bank.accountNumberIF.Text);
        // An approved account is locked: no field can be edited, and the picture and verify
        // buttons are gone.
        Assert.False(bank.accountNumberIF.Interactable || bank.bankDropdown.Interactable || bank.pictureButton.Node.ActiveSelf || bank.verifyButton.Node.ActiveSelf);

        // The mobile number the player signed in with is verified already.
        await _client.RunUntilAsync(() => LoaderView.On(Stage)?.IsShowing != true, "the bank record again");
        _client.Host.Click("VerificationTab");
        Assert.Equal("9876510004", _client.Text("KycMobileText"));
        Assert.True(kyc.verificationPanel.verifiedBadge.Node.ActiveSelf);

        // An operator declines the UPI address: the panel shows why and lets the player correct it.
        LudoData data = _client.Backend.Services.GetRequiredService<LudoData>();
        // The record is written straight to the server's data, so the client learns of it only
        // when the UPI tab loads. Submitting returns the record whose id the review needs.
        KycSubmitted upi = await data.Kyc.SubmitAsync(new KycRecord { PlayerId = _client.Player.User!.id, Kind = KycKind.Upi, Number = "ravi@okbank" });
        await data.Kyc.ReviewAsync(upi.Record!.Id, approve: false, "This UPI address belongs to someone else.");
        _client.Host.Click("UpiTab");
        // Opening the tab fetches the record, so the test waits for the status text before it
        // reads the remark and the number.
        await _client.RunUntilAsync(() => _client.Text("UpiStatusText") == "Status: Declined", "the declined UPI address");
        Assert.Equal("This UPI address belongs to someone else.", _client.Text("UpiRemarkText"));
        Assert.Equal("ravi@okbank", kyc.upiPanel.upiIF.Text);
        // Unlike an approved address, a declined one stays editable and can be verified again.
        Assert.True(kyc.upiPanel.upiIF.Interactable && kyc.upiPanel.verifyButton.Node.ActiveSelf);
    }
}
