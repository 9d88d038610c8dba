/*
 * Wires the rewards into the web application in two steps: AddRewards registers the services and
 * options, and MapRewards, called on the built application, binds the routes to handlers that
 * receive those services as parameters.
 */
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Ludo.WebService.Rewards;

/// <summary>The daily rewards: the prize wheel, the lottery, the referral statement and the leaderboard pages.</summary>
public static class RewardEndpoints
{
    public static IServiceCollection AddRewards(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<RewardOptions>().Bind(configuration.GetSection(RewardOptions.Section));
        // TryAdd leaves an earlier registration of the same type in place. One shared instance of
        // each serves both the request handlers and the background sweep.
        services.TryAddSingleton<LotteryDraws>();
        services.TryAddSingleton<DepositRewards>();
        services.TryAddSingleton<StakeReferrals>();
        services.AddHostedService<RewardSweep>();
        return services;
    }

    public static IEndpointRouteBuilder MapRewards(this IEndpointRouteBuilder app)
    {
        // The filter sits on the group, so a route mapped through signedIn gets the token check
        // without asking for it.
        var signedIn = app.MapSignedApi().AddEndpointFilter<TokenFilter>();
        signedIn.MapPost("ac/daily-spinner-data-for-me", SpinnerEndpoints.SpinAsync);
        signedIn.MapPost("ac/daily-spinner-data-for-me/claim", SpinnerEndpoints.ClaimAsync);
        signedIn.MapPost("lottery/today-lottery-info", LotteryEndpoints.InfoAsync);
        signedIn.MapPost("lottery/claim-lottery-prize", LotteryEndpoints.ClaimAsync);
        signedIn.MapPost("lottery/draw", LotteryEndpoints.DrawAsync);
        signedIn.MapPost("referral", ReferralEndpoints.StatementAsync);
        // The leaderboards are mapped on app itself, outside that group, so TokenFilter does not
        // run for them.
        app.MapGet(LeaderboardPages.TodayPath, LeaderboardPages.TodayAsync);
        app.MapGet(LeaderboardPages.WeekPath, LeaderboardPages.WeekAsync);
        return app;
    }
}
