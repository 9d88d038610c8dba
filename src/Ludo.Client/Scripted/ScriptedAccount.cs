using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.Net.Web;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Scripted;

/// <summary>
/// Signs a player in through the sign-in screens (the OTP is filled in by the screen from the SMS outbox
/// it was given) and deposits through the service's payment page, as a scripted client does before it plays.
/// </summary>
public static class ScriptedAccount
{
    /// <summary>The state picked on the registration screen for a new number (any playable state does).</summary>
    private const int RegistrationState = 12;

    /// <summary>
    /// From the sign-in panel to a signed-in player with a wallet; a new number registers under
    /// <paramref name="fullName"/>, or a name made from the number.
    /// </summary>
    /// <remarks><paramref name="chooseState"/>, when given, picks the state on the registration screen in place of the script's own choice.</remarks>
    public static async Task SignInAsync(ScriptDriver driver, PlayerState player, string mobileNo, string? fullName = null, Func<ReferralView, Task>? chooseState = null)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(driver);
        // A data folder that already holds this number's session opens signed in: nothing is left to type.
        await driver.UntilAsync(() => LogInView.On(driver.Stage)?.IsShowing == true || player.User is not null, "the sign-in panel or a signed-in player");
        if (player.User is { } known && LogInView.On(driver.Stage)?.IsShowing != true)
        {
            if (known.mobileNo == mobileNo || known.userName == mobileNo)
            {
                await driver.UntilAsync(() => player.Wallet is not null, "the wallet");
                return;
            }

            await driver.ClickAsync("LogOutButton");
        }

        await EnterOtpAsync(driver, mobileNo);
        await driver.UntilAsync(() => ReferralView.On(driver.Stage)?.IsShowing == true || player.User is not null, "registration or sign-in");
        if (ReferralView.On(driver.Stage) is { IsShowing: true } referral)
        {
            await driver.TypeIntoAsync("NameInput", fullName ?? "Player " + mobileNo[^4..]);
            if (chooseState is null)
            {
                referral.stateDropdown.Value = RegistrationState;
            }
            else
            {
                await chooseState(referral);
            }

            await driver.TypeIntoAsync("DobInput", AdultDateOfBirth);
            await TickAsync(driver, referral.tcAcceptToggle, "RegisterTermsToggle");
            await driver.ClickAsync("RegisterButton");
        }

        await driver.UntilAsync(() => player.User is not null && player.Wallet is not null, "the profile and the wallet");
    }

    /// <summary>Types the number on the sign-in panel, waits for the outbox to fill the OTP and presses Verify.</summary>
    /// <summary>The date of birth a scripted registration gives: an adult's.</summary>
    public const string AdultDateOfBirth = "05/08/1995";

    public static async Task EnterOtpAsync(ScriptDriver driver, string mobileNo)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentException.ThrowIfNullOrWhiteSpace(mobileNo);
        await driver.UntilAsync(() => LogInView.On(driver.Stage)?.IsShowing == true, "the sign-in panel");
        await driver.TypeIntoAsync("MobileNoInput", mobileNo);
        await TickAsync(driver, LogInView.On(driver.Stage)!.tcToggle, "TermsToggle");
        await driver.ClickAsync("GetOtpButton");
        await driver.UntilAsync(() => MobileLoginView.On(driver.Stage)?.mobileNoOTPIF.Text.Length == 6, "the outbox to fill the OTP");
        await driver.ClickAsync("VerifyButton");
    }

    /// <summary>Ticks a consent box by clicking it, as the player does; a ticked box is left alone.</summary>
    private static async Task TickAsync(ScriptDriver driver, Toggle box, string name)
    {
        if (!box.IsOn)
        {
            await driver.ClickAsync(name);
        }
    }

    /// <summary>
    /// Asks the service for a payment link and pays on its page with a form post, as the browser would,
    /// then reloads the lobby until it shows the new wallet.
    /// </summary>
    public static async Task DepositAsync(ScriptDriver driver, WebSide web, int rupees)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(web);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rupees);
        string? reply = null;
        var form = new Dictionary<string, string> { ["token"] = driver.Stage.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN) };
        web.Requests.wsPost(web.Requests.Urls.GET_ADD_CASH_LINK + rupees.ToString(CultureInfo.InvariantCulture), form, r => reply = r, e => reply = e);
        await driver.UntilAsync(() => reply is not null, "the payment link");
        var link = WebJson.TryRead<ApiBase>(reply)?.data?["link"]?.GetValue<string>()
            ?? throw new InvalidOperationException("No payment link: " + reply);

        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var pay = new FormUrlEncodedContent(new Dictionary<string, string> { ["result"] = "pay" });
        var posting = http.PostAsync(new Uri(link), pay);
        // Frames go on while the page answers; the window stays responsive.
        await driver.UntilAsync(() => posting.IsCompleted, "the payment page");
        using var paid = await posting;
        if (!(await paid.Content.ReadAsStringAsync()).Contains("add-cash-success", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The payment page did not confirm the deposit: " + paid.StatusCode);
        }

        await ReloadLobbyAsync(driver, web, "the wallet after the deposit");
    }

    /// <summary>Loads the lobby afresh and waits until the balances were fetched again.</summary>
    public static async Task ReloadLobbyAsync(ScriptDriver driver, WebSide web, string what)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(web);
        bool refreshed = false;
        web.Api.refreshWallet(_ => refreshed = true);
        driver.Stage.Scenes.Load(LobbyScene.Name);
        await driver.NextFrameAsync();
        await driver.UntilAsync(() => refreshed, what);
    }
}
