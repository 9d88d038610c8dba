/*
 * Wires the web service together in two stages: the Add methods fill the service collection, and
 * MapLudoWebService then builds the request pipeline and the routes on the finished application.
 * AddLudoWebService calls AddLudoData itself, and a host that also calls it still gets one
 * LudoData, because that registration is skipped when one exists. The database is opened by a
 * factory on first use, from configuration and bound options. In the pipeline the order of the
 * middleware matters.
 */
using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.Data.Compliance;
using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.WebService.Accounts;
using Ludo.WebService.ChipShop;
using Ludo.WebService.FairPlay;
using Ludo.WebService.Hosting;
using Ludo.WebService.King;
using Ludo.WebService.Kyc;
using Ludo.WebService.Mail;
using Ludo.WebService.MatchHistory;
using Ludo.WebService.Ops;
using Ludo.WebService.Otp;
using Ludo.WebService.Pages;
using Ludo.WebService.Payouts;
using Ludo.WebService.PlayResponsibly;
using Ludo.WebService.Payments;
using Ludo.WebService.Promotions;
using Ludo.WebService.Replies;
using Ludo.WebService.Rewards;
using Ludo.WebService.Security;
using Ludo.WebService.Settings;
using Ludo.WebService.Sms;
using Ludo.WebService.SocialSignIn;
using Ludo.WebService.Uploads;
using Ludo.WebService.Wallet;
using Ludo.WebService.Withdrawals;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ludo.WebService;

/// <summary>
/// Registers and maps the web service. Every API path lies directly under the base address
/// ("api/v1/..."), so the app's base address is the service's root.
/// </summary>
public static partial class LudoWebService
{
    /// <summary>
    /// The data both servers share, from "Data:Provider" (sqlite or postgres), "Data:Directory" and
    /// "ConnectionStrings:Ludo". Registered once; the game server takes the same <see cref="LudoData"/>.
    /// </summary>
    public static IServiceCollection AddLudoData(this IServiceCollection services, IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        // TryAdd keeps whatever was registered earlier, so a host can supply its own clock before
        // this call, and LudoData will use it too.
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddSingleton<DataFolder>();
        // Nothing is opened during registration. The first request for LudoData runs this factory,
        // so a wrong provider name or a failing database shows up at that moment.
        services.TryAddSingleton(provider =>
        {
            var folder = provider.GetRequiredService<DataFolder>();
            var options = provider.GetRequiredService<IOptions<WebServiceOptions>>().Value;
            var database = new DatabaseOptions
            {
                Provider = ProviderOf(configuration["Data:Provider"]),
                Directory = folder.Path,
                ConnectionString = configuration.GetConnectionString("Ludo"),
                LedgerAccountCacheSize = configuration.GetValue("Data:LedgerAccountCacheSize", AccountIdCache.DefaultCapacity),
            };
            // The token lifetime is read once here, so a changed TokenLifetimeDays takes effect
            // only after a restart.
            var data = LudoData.Open(database, provider.GetRequiredService<TimeProvider>(), TimeSpan.FromDays(options.TokenLifetimeDays));
            // The operator's mode until the back office first sets one.
            data.Policy.DefaultMode = ComplianceModes.Parse(configuration["Compliance:Mode"]) ?? ComplianceMode.Cash;
            // Where paid skill games are not allowed: players from these states play free tables only.
            if (configuration.GetSection("Compliance:ExcludedStates").Get<string[]>() is { Length: > 0 } excluded)
            {
                // A configured list replaces the policy's own list and is not added to it; a
                // missing or empty section leaves the policy as it was opened.
                data.Policy.ExcludedStates = excluded;
            }
            return data;
        });
        // Binding after the factory's registration is fine, because the factory asks for the
        // options only when it runs.
        services.AddOptions<WebServiceOptions>().Bind(configuration.GetSection(WebServiceOptions.Section));
        return services;
    }

    public static IServiceCollection AddLudoWebService(this IServiceCollection services, IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        services.AddLudoData(configuration);
        services.AddOptions<SettingsOptions>().Bind(configuration.GetSection(SettingsOptions.Section));
        services.AddOptions<GameServerAddress>().Bind(configuration.GetSection(GameServerAddress.Section));
        services.TryAddSingleton<SignatureSecret>();
        // The outbox senders for SMS and mail are fallbacks: a sender registered before this
        // method runs is kept.
        services.TryAddSingleton<ISmsSender, OutboxSmsSender>();
        services.TryAddSingleton<IAccountMail, OutboxMailSender>();
        services.AddOptions<SocialOptions>().Bind(configuration.GetSection(SocialOptions.Section));
        services.AddSocialSignIn();
        // Built by hand because the reset page's address is computed from configuration and is not
        // a service the container could supply.
        services.TryAddSingleton(provider => new PasswordRecovery(
            provider.GetRequiredService<LudoData>().PasswordResets, provider.GetRequiredService<IAccountMail>(), ResetPage.Address(configuration)));
        services.AddPaymentGateway(configuration);
        services.AddOptions<PromotionOptions>().Bind(configuration.GetSection(PromotionOptions.Section));
        services.AddHostedService<OfferImport>();
        services.AddChipShop(configuration);
        services.AddOptions<PageOptions>().Bind(configuration.GetSection(PageOptions.Section));
        services.TryAddSingleton<PictureStore>();
        services.TryAddSingleton<KycPictureLinks>();
        services.AddKyc(configuration);
        services.AddKing(configuration);
        services.AddPayouts(configuration);
        services.AddHostedService<TaxYearSweep>();
        services.AddRewards(configuration);
        services.AddBackOffice(configuration);
        services.AddSingleton<SignatureFilter>();
        services.AddSingleton<TokenFilter>();
        services.AddHostedService<DataStartup>();
        services.AddTrustedProxies(configuration);
        services.TryAddSingleton<SmsBudgetAlert>();
        services.AddAddressLimit();
        return services;
    }

    /// <summary>Maps the signed API under "api/v1/" and the browser pages beside it.</summary>
    public static WebApplication MapLudoWebService(this WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        // Has to come first: it puts the client address and scheme reported by an accepted proxy
        // on the request, and later steps such as the address limit would otherwise see the
        // proxy's own.
        app.UseForwardedHeaders();
        app.UseSecurityHeaders();
        // Catches only what is thrown by steps added after it, which includes the address limit
        // and the mapped routes but not the two steps above.
        app.UseExceptionHandler(failed => failed.Run(async context =>
        {
            var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            // The exception goes to the log, while the caller gets a fixed sentence with status
            // 500. The error may be null if the feature is missing, and the log method accepts
            // that.
            RequestFailed(app.Logger, error, context.Request.Path);
            await Reply.Refuse(StatusCodes.Status500InternalServerError, "Something went wrong. Please try again.")
                .ExecuteAsync(context).ConfigureAwait(false);
        }));
        app.UseAddressLimit();

        // Routing chooses an endpoint by how specific its pattern is and not by the order of
        // mapping, so a new group of routes can join this list anywhere; two equal patterns for
        // one method would fail as ambiguous when requested.
        app.MapSettings();
        app.MapOtp();
        app.MapEmailVerification();
        app.MapAccounts();
        app.MapSocial();
        app.MapWallet();
        app.MapPayments();
        app.MapOffers();
        app.MapBanners();
        app.MapChipShop();
        app.MapKyc();
        app.MapKing();
        app.MapWithdrawals();
        app.MapRewards();
        app.MapPayouts();
        app.MapOps();
        app.MapPages();
        app.MapFairPlay();
        app.MapMatchHistory();
        app.MapPlayLimits();
        return app;
    }

    /// <summary>
    /// The logging source generator writes the body and fills {Path} from the parameter of that
    /// name, so the two must be renamed together. The exception is attached to the entry and needs
    /// no placeholder.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Request {Path} failed")]
    private static partial void RequestFailed(ILogger logger, Exception? error, PathString path);

    /// <summary>
    /// A missing or blank name means SQLite, and " PostgreSQL " is trimmed and lowered to match
    /// Postgres. An unknown name such as "mysql" throws, so a typing error cannot quietly start the
    /// service on a SQLite database.
    /// </summary>
    private static DatabaseProvider ProviderOf(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        null or "" or "sqlite" => DatabaseProvider.Sqlite,
        "postgres" or "postgresql" => DatabaseProvider.Postgres,
        _ => throw new InvalidOperationException("Data:Provider is sqlite or postgres."),
    };
}
