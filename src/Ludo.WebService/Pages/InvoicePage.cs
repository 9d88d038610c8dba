/*
 * Renders the invoice of a single deposit as HTML, working only from the stored order, the
 * player's account and the operator settings. ShowAsync first finds the player from the cookie,
 * then loads the order and checks that it is that player's and paid, and only then reads the
 * account and builds the page. The amounts come from the order's own split, so the invoice shows
 * how the deposit was booked and not what today's GST settings would give. TaxRow supplies the one
 * or two tax lines of the table.
 */
using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Payments;

using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Pages;

/// <summary>
/// The tax invoice of one paid deposit, "web/ac/invoice/{orderId}", for the order's player by cookie:
/// the operator and its GSTIN from the settings, the deposit as the taxable value and the GST on it, as
/// CGST and SGST halves for a player in the operator's state and IGST for anyone else.
/// </summary>
internal static class InvoicePage
{
    /// <summary>
    /// Without a leading slash, because the route adds "{orderId}" to it and the deposits statement
    /// puts the path base and "/" in front when it links here. Changing it moves both together.
    /// </summary>
    public const string Path = "web/ac/invoice/";

    public static async Task<IResult> ShowAsync(string orderId, HttpContext context, LudoData data, IOptionsSnapshot<PageOptions> options)
    {
        var player = await PageSignIn.PlayerAsync(context, data).ConfigureAwait(false);
        if (player is null)
        {
            return SignInNeeded();
        }

        // Ids over 64 characters are answered as not found without asking the store. A full id of
        // the form "ord_" plus 32 digits has 36, so it passes.
        var order = orderId.Length > 64 ? null : await data.Payments.FindAsync(orderId, context.RequestAborted).ConfigureAwait(false);
        // An unknown order, another player's order and an unpaid one share one answer, so the
        // reply does not reveal that someone else's order exists.
        if (order is null || order.PlayerId != player.Value || order.State != PaymentState.Paid)
        {
            return Render("Invoice", "<h1>Invoice not found</h1><p class=\"box\">Invoices are made for completed deposits.</p>", StatusCodes.Status404NotFound);
        }

        var account = await data.Players.FindAsync(player.Value, context.RequestAborted).ConfigureAwait(false);
        var operatorInfo = options.Value;
        var split = order.Split;
        // The rate is worked back from the booked amounts, as a whole percent, because paise
        // rounding leaves it slightly off: GST of 2187 on a deposit of 7813 gives 27.99, shown as
        // 28. A zero deposit gives 0 instead of a division by zero.
        var rate = split.Deposit == 0 ? 0 : Math.Round(split.Gst * 100m / split.Deposit, 0, MidpointRounding.AwayFromZero);
        string taxes;
        // Letter case is ignored. A missing account or state does not equal a named operator
        // state, so it falls to IGST.
        if (string.Equals(account?.State, operatorInfo.OperatorState, StringComparison.OrdinalIgnoreCase))
        {
            // Half each, the odd paisa to the state, so the two always make the whole tax.
            var central = split.Gst / 2;
            // GST of 2187 paise becomes 1093 central and 1094 state. The shown rate is halved
            // separately, so 28 gives 14 and an odd 5 would give 2.5.
            taxes = TaxRow($"CGST {rate / 2:0.##}%", central) + TaxRow($"SGST {rate / 2:0.##}%", split.Gst - central);
        }
        else
        {
            taxes = TaxRow($"IGST {rate:0.##}%", split.Gst);
        }

        var gstin = operatorInfo.Gstin.Length == 0 ? "not registered yet" : operatorInfo.Gstin;
        var cashback = split.Cashback > 0
            ? $"<p class=\"note\">The GST of {E(Money.Format(split.Cashback))} was given back to you as bonus cash.</p>"
            : "";
        // The taxes and cashback strings are already markup and go in unencoded; other text is
        // encoded where it stands.
        return Render("Invoice " + order.ShortId, $"""
            <h1>Tax invoice</h1>
            <div class="box">
            <p><strong>{E(operatorInfo.OperatorName)}</strong><br><small>{E(operatorInfo.OperatorAddress)}</small></p>
            <p>GSTIN: {E(gstin)}</p>
            </div>
            <div class="box">
            <div class="line"><div>Invoice</div><div>INV-{E(order.ShortId)}</div></div>
            <div class="line"><div>Date</div><div>{E(IndiaTime(order.PaidAt ?? order.CreatedAt))}</div></div>
            <div class="line"><div>Billed to</div><div>{E(account?.FullName)}<br><small>{E(account?.MobileNo)}</small></div></div>
            <div class="line"><div>Place of supply</div><div>{E(account?.State ?? "-")}</div></div>
            </div>
            <table class="box">
            <tr><td>Online skill gaming deposit<br><small>SAC 998439 · taxable value</small></td><td class="amount">{E(Money.Format(split.Deposit))}</td></tr>
            {taxes}
            <tr class="total"><td>Total paid</td><td class="amount">{E(Money.Format(split.Paid))}</td></tr>
            </table>
            {cashback}
            <p class="note">Order {E(order.ShortId)}. This is a computer-generated invoice and needs no signature.</p>
            """);
    }

    private static string TaxRow(string label, long paise) =>
        $"<tr><td>{E(label)}</td><td class=\"amount\">{E(Money.Format(paise))}</td></tr>";
}
