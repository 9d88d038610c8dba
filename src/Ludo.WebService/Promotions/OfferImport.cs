using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Offers;

using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Promotions;

/// <summary>
/// Adds the offers of the settings to the offer list as the service starts (after the schema is brought up to
/// date), each once by its key, so from then on the back office shows, schedules and ends them like its own.
/// </summary>
internal sealed class OfferImport(LudoData data, IOptions<PromotionOptions> options, TimeProvider clock) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        foreach (var setting in options.Value.Offers)
        {
            await data.Offers.CreateAsync(ToOffer(setting, clock.GetUtcNow()), cancellationToken).ConfigureAwait(false);
        }
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    private static DepositOffer ToOffer(OfferSetting setting, DateTimeOffset now)
    {
        if (setting.Key.Trim().Length == 0)
        {
            throw new InvalidOperationException("Every offer of Promotions:Offers has a Key.");
        }

        return new DepositOffer
        {
            Title = setting.Title,
            MinValue = Money.ToPaise(setting.MinValue),
            MaxValue = Money.ToPaise(setting.MaxValue),
            DisplayValue = Money.ToPaise(setting.MaxValue),
            CashbackPercent = setting.Cashback,
            BonusPercent = setting.Bonus,
            StartsAt = now.ToUnixTimeMilliseconds(),
            EndsAt = setting.Ends?.ToUnixTimeMilliseconds() ?? 0,
            UsesPerPlayer = setting.UsesPerPlayer,
            Rules = setting.Rules,
            SourceKey = "settings:" + setting.Key.Trim(),
        };
    }
}
