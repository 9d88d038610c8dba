/*
 * Lists the deposit offers and lets an operator create or end one. List works out each offer's
 * state from the clock and adds an End button where it applies, with the creation form below the
 * table. Create turns the posted text into typed values, hands them to the offer store and audits
 * the stored result; End does the same for a single id. Both then redirect to the list. Times are
 * held as Unix milliseconds and typed or shown as India time, and an end of 0 means no end.
 */
using System.Globalization;
using System.Text;

using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Offers;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>
/// "/ops/offers": every deposit offer with its schedule and state; an operator creates one (starting now or at a
/// set time, India time, with an optional end) and ends a running or scheduled one. Both are written to the audit log.
/// </summary>
internal static class OfferPages
{
    /// <summary>
    /// 330 minutes is 5 hours 30 minutes ahead of UTC, so 05:30 typed in the form becomes 00:00 UTC
    /// on the same day. IndiaInstant parses without a time zone, which lets DateTimeOffset accept
    /// this offset whatever zone the server runs in.
    /// </summary>
    private static readonly TimeSpan IndiaOffset = TimeSpan.FromMinutes(330);

    public static RouteGroupBuilder MapOfferPages(this RouteGroupBuilder ops)
    {
        ops.MapGet("/offers", List);
        ops.MapPost("/offers", Create);
        // The long constraint means an id that is not a whole number matches no route and does not
        // reach End.
        ops.MapPost("/offers/{id:long}/end", End);
        return ops;
    }

    private static async Task<IResult> List(HttpContext context, LudoData data, TimeProvider clock)
    {
        var session = OpsSessionFilter.SessionOf(context);
        // Read once, so all rows are judged against the same instant.
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var offers = await data.Offers.AllAsync(context.RequestAborted).ConfigureAwait(false);
        var body = new StringBuilder("<table><tr><th>Id</th><th>Title</th><th class=\"amount\">From</th><th class=\"amount\">Counted up to</th>")
            .Append("<th>Cashback</th><th>Bonus</th><th>Uses per player</th><th>Starts</th><th>Ends</th><th>State</th><th></th></tr>");
        foreach (var offer in offers)
        {
            var id = offer.Id.ToString(CultureInfo.InvariantCulture);
            // The order of the tests matters. An offer ended by an operator shows "Ended" whatever
            // its schedule says; one that is not running and starts later is "Scheduled"; what
            // remains has run past its schedule and is "Over". Only "Running" and "Scheduled" rows
            // get an End button below.
            var state = offer.EndedAt is not null ? "Ended" : offer.RunsAt(now) ? "Running" : offer.StartsAt > now ? "Scheduled" : "Over";
            body.Append(CultureInfo.InvariantCulture, $"<tr id=\"offer-{id}\"><td>{id}</td><td>{E(offer.Title)}</td>")
                .Append("<td class=\"amount\">").Append(E(Money.Format(offer.MinValue))).Append("</td><td class=\"amount\">")
                .Append(E(Money.Format(offer.MaxValue))).Append("</td><td>").Append(Percent(offer.CashbackPercent)).Append("</td><td>")
                .Append(Percent(offer.BonusPercent)).Append("</td><td>").Append(offer.UsesPerPlayer == 0 ? "No limit" : offer.UsesPerPlayer.ToString(CultureInfo.InvariantCulture))
                .Append("</td><td>").Append(E(IndiaTime(offer.StartsAt))).Append("</td><td>").Append(offer.EndsAt == 0 ? "" : E(IndiaTime(offer.EndsAt)))
                .Append("</td><td class=\"state\">").Append(state).Append("</td><td>")
                .Append(state is "Running" or "Scheduled" ? OpsLayout.Form(session, "/ops/offers/" + id + "/end", "End") : "")
                .Append("</td></tr>");
        }

        body.Append("</table>").Append(CreateForm(session));
        return OpsLayout.Page(context, "Offers", body.ToString());
    }

    /// <summary>
    /// Carries the CSRF field itself because it does not go through OpsLayout.Form; without it the
    /// session filter would refuse the post. The maxlength and required attributes bind only the
    /// browser, so Create parses the values again.
    /// </summary>
    private static string CreateForm(Data.Operators.OperatorSession session) => $"""
        <h2>New offer</h2>
        <form method="post" action="/ops/offers" class="box" id="new-offer">
        <input type="hidden" name="csrf" value="{E(session.Csrf)}">
        <p><label>Title <input name="title" required maxlength="100"></label></p>
        <p><label>Smallest deposit (₹) <input name="min" required inputmode="decimal" maxlength="12"></label>
        <label>Deposit counted up to (₹) <input name="max" required inputmode="decimal" maxlength="12"></label></p>
        <p><label>Cashback (%) <input name="cashback" value="0" inputmode="decimal" maxlength="6"></label>
        <label>Bonus (%) <input name="bonus" value="0" inputmode="decimal" maxlength="6"></label>
        <label>Uses per player (0 for no limit) <input name="uses" value="1" inputmode="numeric" maxlength="6"></label></p>
        <p><label>Starts (India time; empty for now) <input name="starts" type="datetime-local"></label>
        <label>Ends (India time; empty for no end) <input name="ends" type="datetime-local"></label></p>
        <p><label>Rules <textarea name="rules" maxlength="2000" rows="3"></textarea></label></p>
        <button type="submit" class="primary">Create offer</button>
        </form>
        """;

    private static async Task<IResult> Create(HttpContext context, LudoData data, TimeProvider clock)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        // A missing field gives an empty string, so it is treated the same as one left blank.
        string Field(string name) => form[name].ToString().Trim();
        var min = Money.TryParseRupees(Field("min"));
        var max = Money.TryParseRupees(Field("max"));
        var cashback = Percent(Field("cashback"));
        var bonus = Percent(Field("bonus"));
        // A blank start means now. A start that does not parse gives null, not now, so a mistyped
        // time is refused below instead of launching the offer at once.
        var starts = Field("starts").Length == 0 ? clock.GetUtcNow().ToUnixTimeMilliseconds() : IndiaInstant(Field("starts"));
        // Blank gives 0, the stored mark for no end, while unreadable text gives null and is
        // refused.
        var ends = Field("ends").Length == 0 ? 0 : IndiaInstant(Field("ends"));
        // NumberStyles.None takes digits alone, so a blank, "-1" or "1.5" is refused, as is a
        // number too large for an int. "0" passes and means no limit.
        if (min is null || max is null || cashback is null || bonus is null || starts is null || ends is null
            || !int.TryParse(Field("uses"), NumberStyles.None, CultureInfo.InvariantCulture, out var uses))
        {
            return OpsLayout.Refused("Please give the amounts in rupees, the percentages as numbers, the uses as a whole number and the times as dates.");
        }

        // The largest deposit counted also becomes the display value; the form has no separate
        // field for it.
        var offer = new DepositOffer
        {
            Title = Field("title"), MinValue = min.Value, MaxValue = max.Value, DisplayValue = max.Value, CashbackPercent = cashback.Value,
            BonusPercent = bonus.Value, StartsAt = starts.Value, EndsAt = ends.Value, UsesPerPlayer = uses, Rules = Field("rules"),
        };
        DepositOffer created;
        // The checks above establish only that the values parse. When the store rejects them with
        // an ArgumentException, its message is shown to the operator; other exceptions pass
        // through.
        try
        {
            created = (await data.Offers.CreateAsync(offer, context.RequestAborted).ConfigureAwait(false))!;
        }
        catch (ArgumentException e)
        {
            return OpsLayout.Refused(e.Message);
        }

        // Built from the stored offer, not the posted text, so the audit line records what was
        // saved. The invariant culture keeps the percentages in one format whatever the server's
        // locale.
        var detail = string.Create(CultureInfo.InvariantCulture,
            $"{created.Title}: {created.CashbackPercent}% cashback, {created.BonusPercent}% bonus, {Money.Format(created.MinValue)} to {Money.Format(created.MaxValue)}, {created.UsesPerPlayer} use(s)");
        // Comes after creation because the subject needs the id of the stored offer.
        await data.Operators.AuditAsync(session.OperatorId, "offer-create", OfferSubject(created.Id), detail, context.RequestAborted).ConfigureAwait(false);
        // Redirecting after the post means a browser reload repeats the list and does not create a
        // second offer. PathBase keeps the address right when the application is mounted under a
        // prefix.
        return Results.Redirect(context.Request.PathBase + "/ops/offers");
    }

    private static async Task<IResult> End(long id, HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var ended = await data.Offers.EndAsync(id, context.RequestAborted).ConfigureAwait(false);
        // With no offer returned there is no title to record, so the answer is 404 and no audit
        // line is written.
        if (ended is null)
        {
            return Results.NotFound();
        }

        await data.Operators.AuditAsync(session.OperatorId, "offer-end", OfferSubject(id), ended.Title, context.RequestAborted).ConfigureAwait(false);
        return Results.Redirect(context.Request.PathBase + "/ops/offers");
    }

    /// <summary>
    /// Shared by Create and End so that both audit lines for an offer carry the same subject, such
    /// as "offer:42".
    /// </summary>
    private static string OfferSubject(long id) => "offer:" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows at most two decimals and drops trailing zeros: 12.50 gives "12.5%" and 0 gives "0%".
    /// </summary>
    private static string Percent(decimal percent) => percent.ToString("0.##", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Blank counts as 0. Only digits and a decimal point are accepted, so "12.5" gives 12.5, while
    /// "-5", "5%" and "1,000" give null and Create refuses the form.
    /// </summary>
    private static decimal? Percent(string text) =>
        decimal.TryParse(text.Length == 0 ? "0" : text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var percent) ? percent : null;

    /// <summary>A "datetime-local" value read as India time.</summary>
    private static long? IndiaInstant(string text) =>
        DateTime.TryParseExact(text, ["yyyy-MM-ddTHH:mm", "yyyy-MM-ddTHH:mm:ss"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var local)
            ? new DateTimeOffset(local, IndiaOffset).ToUnixTimeMilliseconds()
            : null;
}
