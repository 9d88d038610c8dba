/*
 * Produces the three public legal texts as HTML pages, without looking at the sign-in cookie.
 * Terms, Privacy and TdsRules are route handlers: each reads the current settings for its request,
 * fills a few values into otherwise fixed wording and returns the result of Render. The addresses
 * they answer at are read once, when PageEndpoints maps the routes, while the operator's name and
 * contact are read again for each request. Contact and ExcludedStates return ready HTML fragments
 * shaped to fit in the middle of a sentence, so the wording around them has to keep fitting what
 * they return.
 */
using Ludo.Data;
using Ludo.Data.Compliance;
using Ludo.Data.Withdrawals;

using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Pages;

/// <summary>
/// The public pages the sign-in panel and the withdrawal screen link to: the terms and conditions, the
/// privacy policy and the TDS rules, at the addresses the settings name, with the operator's name and
/// contact from the settings.
/// </summary>
internal static class LegalPages
{
    /// <summary>The states of the money policy whose residents may not play for cash, as a sentence names them.</summary>
    private static string ExcludedStates(MoneyPolicy policy)
    {
        // Sorted by ordinal comparison so the sentence reads the same whatever order the policy
        // holds the states in. Each name is encoded here, before joining, because the caller puts
        // the finished phrase straight into the markup.
        string[] states = [.. policy.ExcludedStates.Order(StringComparer.Ordinal).Select(E)];
        // Three states A, B and C give "A, B and C", and two give "A and B", since joining a
        // single leading name adds no comma. The cases for none and one must stay separate: the
        // last arm takes the final element, which an empty array lacks, and with one state it
        // would begin with " and ".
        return states.Length switch
        {
            0 => "no state",
            1 => states[0],
            _ => string.Join(", ", states[..^1]) + " and " + states[^1],
        };
    }

    /// <summary>
    /// Returns an HTML fragment, not plain text, so callers must not encode it again or the link
    /// would show as tags. The address is encoded in both the attribute and the visible text. Both
    /// forms read on after "write to us" and before more words, as in "Write to us through Help in
    /// the app with the order number"; a reworded form has to suit each of the three pages.
    /// </summary>
    private static string Contact(PageOptions options) => options.SupportEmail.Length > 0
        ? $"by mail to <a href=\"mailto:{E(options.SupportEmail)}\">{E(options.SupportEmail)}</a> or through Help in the app"
        : "through Help in the app";

    /// <summary>
    /// The one page here that also needs the data layer, for the money policy. The operator's name,
    /// the excluded states and the contact phrase are filled in per request, so a change in the
    /// policy's states shows up without editing the text. Everything else, including the
    /// percentages and day counts, is literal wording.
    /// </summary>
    public static IResult Terms(IOptionsSnapshot<PageOptions> settings, LudoData data)
    {
        var o = settings.Value;
        return Render("Terms and conditions", $"""
            <h1>Terms and conditions</h1>
            <div class="box">
            <p>These terms govern your use of the Ludo game run by {E(o.OperatorName)} ("we"). By creating an account you accept them.</p>
            <h2>1. Who may play</h2>
            <p>You must be at least 18 years old and resident in India. Playing for cash is not offered to residents of {ExcludedStates(data.Policy)},
            where the law restricts online games played for stakes; if you live or are in one of these states you may play only the free games.
            One account per person: we close duplicate accounts and may withhold money won through them.</p>
            <h2>2. A game of skill</h2>
            <p>Ludo as offered here is a game of skill: the result depends mainly on the player's choice of moves. Dice are drawn by our server
            from a cryptographic random source; each table commits to its dice before the first roll and reveals the seed at the end so any
            player can check every roll.</p>
            <h2>3. Fair play</h2>
            <p>Collusion, playing from more than one account, automated play, exploiting faults, and any attempt to interfere with the game
            or another player's device are forbidden. We may void the tables concerned, reverse their results, withhold winnings and close the
            account. Abuse in chat is not allowed.</p>
            <h2>4. Your wallet</h2>
            <p>Deposits are made through our payment partners and become playable once the partner confirms the payment. GST at 28% is
            included in every deposit and shown on its invoice; while our offer lasts, the GST part is given back as bonus cash. Bonus cash can
            cover part of an entry fee and cannot be withdrawn. Only winnings can be withdrawn, to a bank account or UPI address in your own
            name after your PAN card is verified. Tax is deducted at source as the TDS rules describe.</p>
            <h2>5. Refunds</h2>
            <p>A match our server cannot take up again after a failure returns every entry fee in full; a match it takes up goes on to its result. A deposit that left your bank
            but did not reach your wallet is added as soon as the payment partner confirms it, or returned by the partner to your bank within
            5 to 7 working days. Entry fees for tables that were played are not refunded. Write to us {Contact(o)} with the order number shown
            on your statement.</p>
            <h2>6. Limits and responsible play</h2>
            <p>Deposits have a daily limit. Play within your means; you may ask us to close or pause your account at any time.</p>
            <h2>7. Changes and disputes</h2>
            <p>We may change these terms and will show the new terms in the app before they apply. Disputes are first handled by our support
            team; these terms are governed by the laws of India.</p>
            </div>
            """);
    }

    /// <summary>
    /// Fills in only the operator's name and the contact phrase; the kinds of data, the reasons and
    /// the keeping time are literal wording, to be edited here by hand when what the service stores
    /// changes.
    /// </summary>
    public static IResult Privacy(IOptionsSnapshot<PageOptions> settings)
    {
        var o = settings.Value;
        return Render("Privacy policy", $"""
            <h1>Privacy policy</h1>
            <div class="box">
            <p>{E(o.OperatorName)} keeps the personal data needed to run your account and the law requires, and nothing more.</p>
            <h2>What we keep</h2>
            <p>Your mobile number, name, state and profile picture; your PAN card and bank or UPI details once you verify them; your deposits,
            withdrawals, games and their results; the device identifier and address your requests come from.</p>
            <h2>Why</h2>
            <p>To sign you in with one-time passwords, run your games and wallet, verify your identity before withdrawals, deduct and report
            tax, prevent fraud and collusion, and answer your questions.</p>
            <h2>Who sees it</h2>
            <p>Our payment and payout partners see what a payment needs; the tax authorities receive the TDS filings the law requires. We do
            not sell your data. Other players see only your name, picture and game results, never your mobile number or balance.</p>
            <h2>How long</h2>
            <p>Account data while your account is open; money and tax records for eight years, as Indian law requires.</p>
            <h2>Your choices</h2>
            <p>You may ask for a copy of your data, its correction, or the closing of your account {Contact(o)}.</p>
            </div>
            """);
    }

    /// <summary>
    /// The rate in the first paragraph comes from TdsRule, while the figures of the example are
    /// literal and worked at 30%: 1,500 withdrawn less 1,000 deposited is 500 net, 30% of that is
    /// 150, and 1,500 less 150 leaves 1,350. A change of rate therefore means working the example
    /// again.
    /// </summary>
    public static IResult TdsRules(IOptionsSnapshot<PageOptions> settings) => Render("TDS rules", $"""
        <h1>TDS rules</h1>
        <div class="box">
        <p>Indian income tax law (section 194BA) requires us to deduct tax at source (TDS) at {TdsRule.RatePercent}% on your net winnings
        from online games, and to pay it to the government in your name against your PAN.</p>
        <h2>Net winnings</h2>
        <p>Net winnings are what you withdraw, less what you deposited and the balance you began the financial year with (1 April to
        31 March), less winnings already taxed. When you withdraw, tax is deducted only on the part of the withdrawal that is net winnings;
        withdrawing your own deposits is never taxed.</p>
        <h2>Example</h2>
        <p>You deposit ₹1,000 and later withdraw ₹1,500: your net winnings are ₹500, TDS is ₹150 and ₹1,350 reaches your bank.</p>
        <h2>Year end</h2>
        <p>Net winnings left in your wallet at 31 March are taxed then, and the balance carries into the next year as already taxed.</p>
        <h2>Certificates</h2>
        <p>The tax deducted appears in your Form 26AS, and the TDS statement in the app lists every deduction. Questions: write to us
        {Contact(settings.Value)}.</p>
        </div>
        """);
}
