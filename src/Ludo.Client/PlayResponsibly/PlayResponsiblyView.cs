/*
 * Lets the player read and change their own play limits in one modal card. Create builds a
 * caption, a field and a Set button for each entry of Rows, and Appear then asks the service for
 * the current limits. Set posts one field's text to the service. The reply to Appear, and an
 * accepted reply to Set, end in Shown, which stores Limits and writes the text from Describe into
 * Summary. Nothing is checked or enforced here, so what the card shows is what the service last
 * answered.
 */
using System.Globalization;
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Utilities;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.PlayResponsibly;

/// <summary>
/// "Play responsibly": the limits the player sets on their own play (deposits by day, week and month, the day's loss,
/// a session reminder, a break of 24 hours to 30 days, a self-exclusion of six months or more). The service applies a
/// stricter limit at once and a looser one a day later, and enforces them all; this screen only asks and shows.
/// </summary>
public sealed class PlayResponsiblyView : CashierScreen<PlayResponsiblyView>
{
    public const string NodeName = "PlayResponsiblyPanel";
    public const string Title = "Play responsibly";

    /// <summary>
    /// Limit does three jobs: it is the key into _inputs, the prefix of the row's node names and
    /// the name posted to the service, so renaming one changes the request too. The array's order
    /// is the order down the card.
    /// </summary>
    private static readonly (string Limit, string Caption, string Placeholder)[] Rows =
    [
        ("dailyDeposit", "Daily deposit limit (₹)", "0 for none"),
        ("weeklyDeposit", "Weekly deposit limit (₹)", "0 for none"),
        ("monthlyDeposit", "Monthly deposit limit (₹)", "0 for none"),
        ("dailyLoss", "Daily loss limit (₹)", "0 for none"),
        ("sessionMinutes", "Remind me after (minutes)", "0 for never"),
        ("coolOff", "Take a break (hours, 24 to 720)", "hours"),
        ("selfExclusion", "Exclude myself (days, 182 or more)", "days or permanent"),
    ];

    /// <summary>
    /// Filled by Create from Rows and read by Set, so Set throws KeyNotFoundException for a name
    /// that is not in Rows.
    /// </summary>
    private readonly Dictionary<string, InputField> _inputs = [];

    /// <summary>The limits as the service last said.</summary>
    public PlayLimits? Limits { get; private set; }

    public Label Summary { get; private set; } = null!;

    public static PlayResponsiblyView? Show(WalletContext context)
    {
        PlayResponsiblyView? view = Reach(context, Create);
        view?.Node.SetActive(true);
        return view;
    }

    private static PlayResponsiblyView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, Title, 1860);
        var view = panel.AddBehaviour(new PlayResponsiblyView { Context = context });
        SignInWidgets.Close(card).Clicked += view.close;
        view.Summary = SignInWidgets.Text(card, "LimitsSummary", "", 130, 150, 30, UiColours.Ink);
        for (int i = 0; i < Rows.Length; i++)
        {
            var (limit, caption, placeholder) = Rows[i];
            // The seventh row starts at 300 + 6 × 205 = 1530 and its button, 110 high from y + 55,
            // ends at 1695. An eighth would end at 1900, past the 1860 given to Modal.
            float y = 300 + (i * 205);
            SignInWidgets.Text(card, limit + "Caption", caption, y, 50, 32).HorizontalAlign = HorizontalAlign.Left;
            view._inputs[limit] = SignInWidgets.Input(card, limit + "Input", placeholder, y + 55, ContentType.Standard, 12, 560);
            Button set = UiKit.AddButton(card, limit + "SetButton", "Set", "Green", new Vector2(220, 110), 40);
            set.Node.Place(Vector2.Zero, new Vector2(220, 110), new Vector2(660, y + 55));
            // The variable limit is declared inside the loop body, so each handler keeps its own
            // row's name.
            set.Clicked += () => view.Set(limit);
        }
        return view;
    }

    protected override void Appear() =>
        Context.Post(u => u.BASE_URL + "api/v1/user/limits", [], Shown, Failed);

    /// <summary>Asks the service to set <paramref name="limit"/> to what its field holds.</summary>
    public void Set(string limit)
    {
        // Sent as typed apart from the trim, because the self-exclusion field also takes the word
        // "permanent"; parsing to a number here would lose it.
        string value = _inputs[limit].Text.Trim();
        Context.Post(u => u.BASE_URL + "api/v1/user/limits/set", new Dictionary<string, string> { ["limit"] = limit, ["value"] = value }, reply =>
        {
            MessageView.On(Stage)?.show(reply?.message ?? string.Empty, true);
            // A refused change must not reach Shown, which would set Limits to null and replace
            // the summary; this way the earlier limits stay on screen under the message.
            if (reply is { status: true })
            {
                Shown(reply);
            }
        }, Failed);
    }

    /// <summary>How the limits read: each one set, and the end of a break or self-exclusion.</summary>
    public static string Describe(PlayLimits limits, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(limits);
        var parts = new List<string>();
        foreach (var (caption, amount) in new[] { ("Daily deposit", limits.dailyDeposit), ("Weekly deposit", limits.weeklyDeposit), ("Monthly deposit", limits.monthlyDeposit), ("Daily loss", limits.dailyLoss) })
        {
            if (amount > 0)
            {
                parts.Add(caption + " " + CurrencyManager.Rupee + amount.ToString("0.##", CultureInfo.InvariantCulture));
            }
        }
        if (limits.sessionMinutes > 0)
        {
            parts.Add("Reminder after " + limits.sessionMinutes.ToString(CultureInfo.InvariantCulture) + " min");
        }
        // Tested before the dated case, since FromUnixTimeMilliseconds throws for long.MaxValue.
        if (limits.excludedUntil == long.MaxValue)
        {
            parts.Add("Excluded from paid play for good");
        }
        else if (limits.excludedUntil > now.ToUnixTimeMilliseconds() || limits.coolOffUntil > now.ToUnixTimeMilliseconds())
        {
            // The later end wins: with a break ending tomorrow and an exclusion ending in six
            // months, the exclusion's date is shown. At least one of the two is in the future
            // here, so the maximum is as well.
            long until = Math.Max(limits.excludedUntil, limits.coolOffUntil);
            // The time is given at UTC+05:30 whatever the machine's zone, so 18:30 UTC reads as
            // 00:00 on the next day.
            parts.Add("No paid play until " + DateTimeOffset.FromUnixTimeMilliseconds(until).ToOffset(TimeSpan.FromMinutes(330)).ToString("dd MMM yyyy, HH:mm", CultureInfo.InvariantCulture));
        }
        if (limits.pendingFrom.Count > 0)
        {
            parts.Add(limits.pendingFrom.Count.ToString(CultureInfo.InvariantCulture) + " looser limit(s) waiting a day");
        }
        return parts.Count == 0 ? "You have set no limits." : string.Join(" · ", parts);
    }

    private void Shown(ApiBase? reply)
    {
        // A missing or refused reply clears the stored limits, and the summary then carries the
        // service's message, or nothing when there was no reply.
        Limits = reply is { status: true } ? reply.DataAs<PlayLimits>() : null;
        Summary.Text = Limits is null ? reply?.message ?? string.Empty : Describe(Limits, Context.Clock.GetUtcNow());
    }

    private void Failed(string error) => MessageView.On(Stage)?.show(error, true);
}
