/*
 * Types signs, impossible dates and borderline ages into the PAN card panel, then a signed number
 * into the bank panel, and checks what the fields keep and which refusal comes back. Name and card
 * number are filled first, so that the date is the next thing the submit button complains about.
 * The borderline dates are worked out from the backend's clock and not from the machine's.
 */
using System.Globalization;

using Ludo.Client.Cashier;
using Ludo.Client.Cashier.Kyc;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Protocol.Web;

namespace Ludo.Client.Tests.Cashier;

/// <summary>What the verification screens take in their number fields, and the PAN card's date of birth refused before it is sent.</summary>
public sealed class KycInputTests
{
    [Fact]
    public async Task Date_and_account_fields_refuse_signs_and_a_date_that_is_none_or_an_under_18s_is_refused_with_its_reason()
    {
        await using var client = await LobbyHarness.StartInLobbyAsync();
        await client.SignInAsync("9876530501");
        KycView kyc = KycView.show(WalletContext.Of(client.Lobby), KycView.Pancard)!;
        await client.RunUntilAsync(() => LoaderView.On(client.Host.Stage)?.IsShowing != true, "the PAN record");

        // The minus sign is dropped and the digits stay: "-5" becomes "5", and a lone "-" leaves
        // the field empty.
        foreach ((string field, string typed, string kept) in new[] { ("PanDobDay", "-5", "5"), ("PanDobMonth", "-", ""), ("PanDobYear", "-199", "199") })
        {
            client.Fill(field, typed);
            Assert.Equal(kept, client.Host.Find<Engine.UI.InputField>(field).Text);
        }

        client.Fill("PanNameInput", "Asha Rao");
        client.Fill("PanNumberInput", "ABCPE1234F");
        // 330 minutes is India's offset of 5:30, so at 20:00 UTC on the 9th the date used is
        // already the 10th. With the UTC date the borderline cases would be a day off during those
        // hours.
        DateOnly today = DateOnly.FromDateTime(client.Backend.Clock!.GetUtcNow().ToOffset(TimeSpan.FromMinutes(330)).DateTime);
        DateOnly eighteen = today.AddYears(-18);
        // No 31 February exists, and both a two-digit year and 1895 count as no date of birth at
        // all. A birthday one day after the limit is a real date, so it gets the age refusal
        // instead.
        foreach ((string day, string month, string year, string refusal) in new[]
        {
            ("31", "02", "1995", AgeRule.EnterDateOfBirth),
            ("", "", "", AgeRule.EnterDateOfBirth),
            ("05", "08", "95", AgeRule.EnterDateOfBirth),
            ("05", "08", "1895", AgeRule.EnterDateOfBirth),
            (Two(eighteen.AddDays(1).Day), Two(eighteen.AddDays(1).Month), Four(eighteen.AddDays(1).Year), AgeRule.UnderAge),
            // Eighteen today passes the date: the next thing missing is the picture.
            (Two(eighteen.Day), Two(eighteen.Month), Four(eighteen.Year), "Please select Pan Card Image!"),
        })
        {
            // All three fields are overwritten in each round, so nothing is left over from the
            // case before.
            client.Fill("PanDobDay", day);
            client.Fill("PanDobMonth", month);
            client.Fill("PanDobYear", year);
            client.Host.Click("PanSubmitButton");
            Assert.Equal(refusal, await client.MessageAsync($"the answer to {day}/{month}/{year}"));
        }

        kyc.open(KycView.Bank);
        await client.RunUntilAsync(() => LoaderView.On(client.Host.Stage)?.IsShowing != true, "the bank record");
        client.Fill("BankAccountInput", "-123456789");
        Assert.Equal("123456789", kyc.bankPanel.accountNumberIF.Text);
    }

    /// <summary>
    /// Pads to the two digits a date field shows, so 5 becomes "05".
    /// </summary>
    private static string Two(int number) => number.ToString("00", CultureInfo.InvariantCulture);

    private static string Four(int number) => number.ToString("0000", CultureInfo.InvariantCulture);
}
