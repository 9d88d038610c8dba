using System.Diagnostics.Metrics;

using Ludo.Data.Otp;

using Microsoft.Extensions.Logging;

namespace Ludo.WebService.Sms;

/// <summary>
/// Tells the operators that an SMS budget ran out: every refused message counts on the "ludo.sms.budget_refused"
/// counter (tagged with the budget), and a warning is logged at most once a minute per budget, so a flood is one line.
/// </summary>
public sealed partial class SmsBudgetAlert(ILogger<SmsBudgetAlert> log, TimeProvider clock, IMeterFactory meters)
{
    private static readonly TimeSpan LogGap = TimeSpan.FromMinutes(1);

    private readonly Counter<long> _refused = meters.Create("Ludo.WebService").CreateCounter<long>("ludo.sms.budget_refused", description: "OTP messages refused by a daily SMS budget");
    private readonly Lock _gate = new();
    private readonly Dictionary<OtpSendStatus, DateTimeOffset> _logged = [];

    /// <summary>Counts one refusal by <paramref name="status"/>'s budget, logging a warning when the last was a while ago.</summary>
    public void Refused(OtpSendStatus status, string? address)
    {
        var budget = status == OtpSendStatus.AddressBudgetSpent ? "address" : "service";
        _refused.Add(1, new KeyValuePair<string, object?>("budget", budget));
        var now = clock.GetUtcNow();
        lock (_gate)
        {
            if (_logged.TryGetValue(status, out var last) && now - last < LogGap)
            {
                return;
            }

            _logged[status] = now;
        }

        BudgetSpent(log, budget, address ?? "unknown");
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "The daily SMS budget of the {Budget} is spent; OTP requests are refused (last from {Address})")]
    private static partial void BudgetSpent(ILogger logger, string budget, string address);
}
