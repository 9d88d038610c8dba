/*
 * Hands withdrawals to a payout gateway over HTTP and turns what the gateway says about them into
 * payout reports. Sending returns no outcome: that comes later, either from a status query or from
 * a signed callback, and both end in the same status mapping. Outgoing calls share one builder
 * that adds the address and credentials, while a callback passes the age check, the size limit and
 * the signature check, in that order, before its JSON is parsed. The object keeps no state between
 * calls, and settings are read afresh for each one.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

using Ludo.Data.Ledger;
using Ludo.Data.Withdrawals;

using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Payouts;

/// <summary>
/// A payment gateway's payout API: transfers are created by id ("transfers"), asked about by id, and
/// reported by callbacks signed with HMAC-SHA-256 over the timestamp header followed by the raw body,
/// Base64 in "x-webhook-signature". The client id and secret authenticate every call; a callback that is
/// unsigned, wrongly signed or older than the configured age is refused.
/// </summary>
public sealed class GatewayPayoutProvider(HttpClient http, IOptionsMonitor<PayoutOptions> options, TimeProvider clock) : IPayoutProvider
{
    public const string SignatureHeader = "x-webhook-signature";
    public const string TimestampHeader = "x-webhook-timestamp";

    /// <summary>
    /// Counted against bytes actually read, so it holds for a body that declares no length.
    /// </summary>
    private const int MaxCallbackBytes = 64 * 1024;

    /// <summary>
    /// Used in both directions, so record property names become the wire names: TransferId is
    /// "transfer_id". Nulls are left out, so a UPI instrument carries only "vpa" and a bank one
    /// only its account number and IFSC.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public async Task SendAsync(PayoutOrder order, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(order);
        var withdrawal = order.Withdrawal;
        var instrument = withdrawal.Method == PayoutMethod.Upi
            ? new Instrument(Vpa: withdrawal.Destination)
            : new Instrument(BankAccountNumber: withdrawal.Destination, BankIfsc: withdrawal.Ifsc);
        var transfer = new Transfer(
            order.TransferId, Money.ToRupees(withdrawal.NetAmount), "INR", withdrawal.Method == PayoutMethod.Upi ? "upi" : "banktransfer",
            new Beneficiary(withdrawal.Beneficiary, instrument));
        using var request = Authorised(HttpMethod.Post, "transfers");
        request.Content = JsonContent.Create(transfer, options: Json);
        using var response = await http.SendAsync(request, cancellationToken).ConfigureAwait(false);

        // A transfer id the gateway already holds is the same transfer sent again.
        if (response.StatusCode != HttpStatusCode.Conflict)
        {
            // Throws on any other non-success status, so a normal return means the gateway holds
            // the transfer, not that the player has been paid.
            response.EnsureSuccessStatusCode();
        }
    }

    public async Task<PayoutReport> StatusAsync(PayoutOrder order, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(order);
        using var request = Authorised(HttpMethod.Get, "transfers?transfer_id=" + Uri.EscapeDataString(order.TransferId));
        using var response = await http.SendAsync(request, cancellationToken).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotFound)
        {
            // Unknown tells the caller to send again, so only a 404 may produce it; other error
            // statuses throw below, and an outage is not taken for a missing transfer.
            return new PayoutReport(order.TransferId, PayoutStatus.Unknown);
        }

        response.EnsureSuccessStatusCode();
        var state = await response.Content.ReadFromJsonAsync<TransferState>(Json, cancellationToken).ConfigureAwait(false);
        return Report(state ?? throw new InvalidDataException("The gateway answered with no transfer."));
    }

    public async Task<PayoutReport?> ReadCallbackAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        var settings = options.CurrentValue;
        var timestamp = request.Headers[TimestampHeader].ToString();
        var signature = request.Headers[SignatureHeader].ToString();
        // These checks need only headers, so a stale call is dropped before its body is read.
        // Parsing accepts digits alone, which rules out negative values and keeps the subtraction
        // from overflowing. The age limit works both ways: with a limit of 300, a timestamp 300
        // seconds behind or ahead passes and 301 is refused.
        if (settings.GatewayWebhookSecret.Length == 0
            || !long.TryParse(timestamp, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            || Math.Abs(clock.GetUtcNow().ToUnixTimeSeconds() - seconds) > settings.GatewayCallbackMaxAgeSeconds)
        {
            return null;
        }

        // The signature covers the bytes as received, so they are kept raw and parsed only once it
        // matches.
        var body = await ReadBoundedAsync(request.Body, cancellationToken).ConfigureAwait(false);
        if (body is null || !SignatureMatches(settings.GatewayWebhookSecret, timestamp, body, signature))
        {
            return null;
        }

        try
        {
            var callback = JsonSerializer.Deserialize<Callback>(body, Json);
            // A null or empty transfer id gives no report, since the result could not be tied to a
            // withdrawal.
            return callback?.Data is { TransferId.Length: > 0 } data ? Report(data) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The signature the gateway puts on a callback: Base64 of HMAC-SHA-256 over the timestamp and the body.</summary>
    public static string Sign(string secret, string timestamp, ReadOnlySpan<byte> body)
    {
        ArgumentNullException.ThrowIfNull(secret);
        ArgumentNullException.ThrowIfNull(timestamp);
        // Timestamp and body are joined with no separator: a 10-byte timestamp and a 20-byte body
        // make 30 signed bytes.
        var signed = new byte[Encoding.UTF8.GetByteCount(timestamp) + body.Length];
        var written = Encoding.UTF8.GetBytes(timestamp, signed);
        body.CopyTo(signed.AsSpan(written));
        return Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), signed));
    }

    /// <summary>The whole body, or null when it is longer than a callback can be.</summary>
    private static async Task<byte[]?> ReadBoundedAsync(Stream body, CancellationToken cancellationToken)
    {
        using var content = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await body.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            // Tested before the chunk is stored: exactly 65,536 bytes are accepted, and one more
            // ends the read with null.
            if (content.Length + read > MaxCallbackBytes)
            {
                return null;
            }

            content.Write(chunk, 0, read);
        }

        return content.ToArray();
    }

    private static bool SignatureMatches(string secret, string timestamp, byte[] body, string signature)
    {
        var expected = Encoding.ASCII.GetBytes(Sign(secret, timestamp, body));
        // Compares in time that does not depend on where the bytes differ; unequal lengths simply
        // give false.
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(signature));
    }

    private HttpRequestMessage Authorised(HttpMethod method, string path)
    {
        var settings = options.CurrentValue;
        // A relative path replaces whatever follows the last slash of the base: "/payout/" leads
        // to "/payout/transfers", but "/payout" to "/transfers".
        var request = new HttpRequestMessage(method, new Uri(new Uri(settings.GatewayAddress), path));
        request.Headers.Add("x-client-id", settings.GatewayClientId);
        request.Headers.Add("x-client-secret", settings.GatewayClientSecret);
        return request;
    }

    /// <summary>
    /// Case is ignored, so "success" counts as Paid. A missing or unfamiliar status stays Pending,
    /// so a new word from the gateway neither settles nor fails a withdrawal.
    /// </summary>
    private static PayoutReport Report(TransferState state) => new(
        state.TransferId,
        state.Status?.ToUpperInvariant() switch
        {
            "SUCCESS" => PayoutStatus.Paid,
            "FAILED" or "REJECTED" or "REVERSED" => PayoutStatus.Failed,
            _ => PayoutStatus.Pending,
        },
        state.StatusDescription ?? "");

    /// <summary>
    /// Renaming a property here or in the records below changes the JSON exchanged with the
    /// gateway.
    /// </summary>
    private sealed record Transfer(string TransferId, decimal TransferAmount, string TransferCurrency, string TransferMode, Beneficiary BeneficiaryDetails);

    private sealed record Beneficiary(string BeneficiaryName, Instrument BeneficiaryInstrumentDetails);

    private sealed record Instrument(string? Vpa = null, string? BankAccountNumber = null, string? BankIfsc = null);

    private sealed record TransferState(string TransferId, string? Status, string? StatusDescription);

    private sealed record Callback(string? Type, TransferState? Data);
}
