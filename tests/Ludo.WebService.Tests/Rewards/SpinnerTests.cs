/*
 * Checks the daily spinner on wheels rigged through the settings, so that the winning segment is
 * known beforehand. A player asks for the day's spin, gets a code and a commitment, and sends the
 * code back to claim. The claim reveals the secret that lets the outcome be checked against the
 * commitment. One class follows a cashback that waits for a deposit, the other a cash prize paid
 * straight to the wallet; both build their settings with the same Wheel method.
 */
using Ludo.Protocol.Rewards;
using Ludo.Protocol.Web;

namespace Ludo.WebService.Tests.Rewards;

/// <summary>A wheel whose only live segment is a 50% cashback at index 3, capped at ₹20, so the outcome is known.</summary>
public sealed class CashbackSpinTests : RewardsService
{
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = Wheel(3, "CASHBACK", "50", ("Rewards:CashbackMax", "20"));

    /// <summary>
    /// Fills ten segments and gives weight 1 to the live one and 0 to the rest, so a weighted pick
    /// can land nowhere else. The extra settings are written last and would replace a wheel key of
    /// the same name.
    /// </summary>
    internal static Dictionary<string, string?> Wheel(int live, string type, string value, params (string Key, string Value)[] extra)
    {
        var settings = new Dictionary<string, string?>();
        for (var i = 0; i < 10; i++)
        {
            settings[$"Rewards:Wheel:{i}:Type"] = i == live ? type : "CASH";
            settings[$"Rewards:Wheel:{i}:Value"] = i == live ? value : "0";
            settings[$"Rewards:Wheel:{i}:Weight"] = i == live ? "1" : "0";
        }

        foreach (var (key, setting) in extra)
        {
            settings[key] = setting;
        }

        return settings;
    }

    [Fact]
    public async Task The_claimed_outcome_is_the_committed_one_the_code_pays_once_and_the_cashback_waits_for_the_next_deposit()
    {
        var (token, player) = await PlayerAsync("9876500001", "device-a");
        var (_, offered) = await PostAsync("ac/daily-spinner-data-for-me", Token(token));
        var spin = offered.DataAs<SpinnerData>()!;
        var (_, again) = await PostAsync("ac/daily-spinner-data-for-me", Token(token));
        // Asking again before the claim must still report index 3, so a player cannot ask
        // repeatedly to get another result.
        Assert.Equal((3, spin.code), (again.DataAs<SpinnerData>()!.win, spin.code));
        Assert.Equal(10, spin.wheel!.Count);

        var claim = new Dictionary<string, string> { ["token"] = token, ["code"] = spin.code! };
        var (_, claimed) = await PostAsync("ac/daily-spinner-data-for-me/claim", claim);
        var (_, twice) = await PostAsync("ac/daily-spinner-data-for-me/claim", claim);
        var (_, after) = await PostAsync("ac/daily-spinner-data-for-me", Token(token));

        Assert.True(claimed.status, claimed.message);
        var revealed = claimed.DataAs<SpinClaim>()!;
        // Recomputes the commitment from the code, the revealed index and the secret. A match
        // proves that the outcome was fixed when the spin was offered.
        Assert.Equal(spin.commitment, DrawCheck.SpinCommitment(spin.code!, revealed.win, revealed.secret!));
        Assert.Equal(spin.win, revealed.win);
        Assert.False(twice.status);
        Assert.False(after.status);
        // After the claim, the refusal carries the time of the next spin in Unix milliseconds. It
        // is midnight on 2 December at an offset of 330 minutes, which is UTC+5:30.
        var tomorrow = new DateTimeOffset(2026, 12, 2, 0, 0, 0, TimeSpan.FromMinutes(330)).ToUnixTimeMilliseconds();
        Assert.Equal(tomorrow.ToString(System.Globalization.CultureInfo.InvariantCulture), after.data!.GetValue<string>());
        // A cashback pays nothing when claimed. It is kept as pending until a deposit arrives.
        Assert.Equal(0m, (await WalletAsync(token)).totalAmount);
        Assert.Single(await Data.Rewards.Cashbacks.PendingAsync(player));

        await DepositAsync(token, 100);
        await DepositAsync(token, 100);

        var cashback = Assert.Single(await LinesAsync(player, "cashback"));
        // 50% of a ₹100 deposit would be above the ₹20 cap, so 2,000 paise are paid. The second
        // deposit finds nothing pending and adds no line.
        Assert.Equal(2000, cashback.Amount);
        Assert.Empty(await Data.Rewards.Cashbacks.PendingAsync(player));
    }

    [Fact]
    public async Task Another_players_code_is_refused_and_pays_nothing()
    {
        var (owner, _) = await PlayerAsync("9876500001", "device-a");
        var (thief, thiefId) = await PlayerAsync("9876500002", "device-b");
        var (_, offered) = await PostAsync("ac/daily-spinner-data-for-me", Token(owner));

        // The other player claims first with their own valid token, so the owner's later success
        // shows that the refused try left the spin unclaimed.
        var (_, stolen) = await PostAsync("ac/daily-spinner-data-for-me/claim",
            new Dictionary<string, string> { ["token"] = thief, ["code"] = offered.DataAs<SpinnerData>()!.code! });
        var (_, owned) = await PostAsync("ac/daily-spinner-data-for-me/claim",
            new Dictionary<string, string> { ["token"] = owner, ["code"] = offered.DataAs<SpinnerData>()!.code! });

        Assert.False(stolen.status);
        Assert.True(owned.status, owned.message);
        Assert.Empty(await Data.Rewards.Cashbacks.PendingAsync(thiefId));
    }
}

/// <summary>A wheel that always lands on ₹10 cash at index 7, and the next day brings a new spin.</summary>
public sealed class CashSpinTests : RewardsService
{
    /// <summary>
    /// The type is in lower case here and upper case on the other segments; the ₹10 payout below
    /// shows that this spelling is accepted too.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = CashbackSpinTests.Wheel(7, "cash", "10");

    [Fact]
    public async Task A_cash_prize_reaches_the_wallet_once_and_tomorrow_brings_a_new_spin()
    {
        var (token, player) = await PlayerAsync("9876500001", "device-a");
        var (_, offered) = await PostAsync("ac/daily-spinner-data-for-me", Token(token));
        var code = offered.DataAs<SpinnerData>()!.code!;
        var claim = new Dictionary<string, string> { ["token"] = token, ["code"] = code };
        await PostAsync("ac/daily-spinner-data-for-me/claim", claim);
        // The replies are not looked at; the wallet and the single ledger line show whether the
        // repeated claim paid again.
        await PostAsync("ac/daily-spinner-data-for-me/claim", claim);

        Clock.Advance(TimeSpan.FromDays(1));
        var (_, tomorrow) = await PostAsync("ac/daily-spinner-data-for-me", Token(token));

        Assert.Equal(10m, (await WalletAsync(token)).depositeAmount);
        Assert.Single(await LinesAsync(player, "spin-prize"));
        Assert.True(tomorrow.status, tomorrow.message);
        // A new code shows that this is a new spin and not yesterday's claimed one offered again.
        Assert.NotEqual(code, tomorrow.DataAs<SpinnerData>()!.code);
    }
}
