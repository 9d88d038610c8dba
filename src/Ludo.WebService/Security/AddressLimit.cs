using System.Collections.Concurrent;
using System.Globalization;

using Ludo.Data;
using Ludo.WebService.Hosting;
using Ludo.WebService.Replies;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Security;

/// <summary>
/// The per-address limit of the calls that guess or cost (OTP requests and checks, sign-ins, registrations, saves): one
/// address makes at most "WebService:OtpRequestsPerAddressPerMinute" of them a minute, and more get HTTP 429 before the
/// endpoint runs. The minute is counted in the database, so every instance behind a load balancer counts into the same one.
/// </summary>
public static class AddressLimit
{
    public const string RefusedMessage = "Too many attempts. Please wait a minute and try again.";

    /// <summary>Puts the endpoints under the per-address limit.</summary>
    public static TBuilder RequireAddressLimit<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(Limited.Instance);

    internal static IServiceCollection AddAddressLimit(this IServiceCollection services) => services.AddSingleton<AddressLimiter>();

    internal static IApplicationBuilder UseAddressLimit(this IApplicationBuilder app) =>
        app.Use(async (context, next) =>
        {
            if (context.GetEndpoint()?.Metadata.GetMetadata<Limited>() is null)
            {
                await next(context).ConfigureAwait(false);
                return;
            }

            var limiter = context.RequestServices.GetRequiredService<AddressLimiter>();
            var refusedUntil = await limiter.RefusedUntilAsync(context.Connection.RemoteIpAddress?.ToString() ?? "local", context.RequestAborted)
                .ConfigureAwait(false);
            if (refusedUntil is null)
            {
                await next(context).ConfigureAwait(false);
                return;
            }

            context.Response.Headers.RetryAfter = limiter.SecondsUntil(refusedUntil.Value).ToString(CultureInfo.InvariantCulture);
            await Reply.Refuse(StatusCodes.Status429TooManyRequests, RefusedMessage).ExecuteAsync(context).ConfigureAwait(false);
        });

    /// <summary>The endpoint metadata that marks a limited endpoint.</summary>
    private sealed class Limited
    {
        public static readonly Limited Instance = new();
    }
}

/// <summary>
/// Counts limited calls per address in the shared minute. A refusal is remembered here until its minute ends: the shared
/// count only grows within a minute, so the answer is the one the database would give, and a flood from one address
/// costs the database one row and, per instance, one write.
/// </summary>
internal sealed class AddressLimiter(LudoData data, TimeProvider clock, IOptionsMonitor<WebServiceOptions> options)
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    /// <summary>Most refusals remembered; past it (many addresses refused at once) refusals are asked of the database again.</summary>
    private const int MaxRemembered = 10_000;

    private readonly ConcurrentDictionary<string, DateTimeOffset> refused = new(StringComparer.Ordinal);

    /// <summary>Counts a call from <paramref name="address"/>; null when it is within the limit, else when its minute ends.</summary>
    public async Task<DateTimeOffset?> RefusedUntilAsync(string address, CancellationToken cancellationToken)
    {
        var now = clock.GetUtcNow();
        if (refused.TryGetValue(address, out var until))
        {
            if (now < until)
            {
                return until;
            }

            refused.TryRemove(address, out _);
        }

        var take = await data.RateWindows.TakeAsync("address:" + address, options.CurrentValue.OtpRequestsPerAddressPerMinute, Window, cancellationToken)
            .ConfigureAwait(false);
        if (take.Allowed)
        {
            return null;
        }

        Remember(address, take.WindowEnds, now);
        return take.WindowEnds;
    }

    public int SecondsUntil(DateTimeOffset until) => Math.Max(1, (int)Math.Ceiling((until - clock.GetUtcNow()).TotalSeconds));

    private void Remember(string address, DateTimeOffset until, DateTimeOffset now)
    {
        if (refused.Count >= MaxRemembered)
        {
            foreach (var (key, ends) in refused)
            {
                if (ends <= now)
                {
                    refused.TryRemove(key, out _);
                }
            }
        }

        if (refused.Count < MaxRemembered)
        {
            refused[address] = until;
        }
    }
}
