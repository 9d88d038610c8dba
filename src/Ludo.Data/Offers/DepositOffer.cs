namespace Ludo.Data.Offers;

/// <summary>
/// A deposit offer: on a deposit of at least <see cref="MinValue"/> paise it gives <see cref="CashbackPercent"/> and
/// <see cref="BonusPercent"/> of the deposit as bonus cash, the deposit counted up to <see cref="MaxValue"/>, while it runs
/// (from <see cref="StartsAt"/> until <see cref="EndsAt"/>, 0 for no end, or until an operator ends it), at most
/// <see cref="UsesPerPlayer"/> times per player (0 for no limit). Instants are milliseconds since 1970-01-01 UTC.
/// </summary>
public sealed record DepositOffer
{
    public long Id { get; init; }

    public string Title { get; init; } = "";

    public long MinValue { get; init; }

    public long MaxValue { get; init; }

    /// <summary>The amount the add-cash screen suggests for the offer, in paise.</summary>
    public long DisplayValue { get; init; }

    public decimal CashbackPercent { get; init; }

    public decimal BonusPercent { get; init; }

    public long StartsAt { get; init; }

    public long EndsAt { get; init; }

    /// <summary>When an operator ended the offer early; null while it runs its schedule.</summary>
    public long? EndedAt { get; init; }

    public int UsesPerPlayer { get; init; }

    public string Rules { get; init; } = "";

    /// <summary>The settings entry the offer came from; null for offers made in the back office.</summary>
    public string? SourceKey { get; init; }

    /// <summary>True while the offer applies: started, not past its end, not ended by an operator.</summary>
    public bool RunsAt(long now) => EndedAt is null && StartsAt <= now && (EndsAt == 0 || now < EndsAt);

    /// <summary>Refuses offers that could not be applied as written.</summary>
    public void Validate()
    {
        if (Title.Trim().Length is 0 or > 100)
        {
            throw new ArgumentException("An offer has a title of up to 100 characters.");
        }

        if (MinValue < 0 || MaxValue <= 0 || MinValue > MaxValue)
        {
            throw new ArgumentException("An offer's largest counted deposit is above zero and not below its smallest deposit.");
        }

        if (CashbackPercent is < 0 or > 100 || BonusPercent is < 0 or > 100 || CashbackPercent + BonusPercent == 0
            || decimal.Round(CashbackPercent, 2) != CashbackPercent || decimal.Round(BonusPercent, 2) != BonusPercent)
        {
            throw new ArgumentException("An offer gives a cashback or a bonus of 0 to 100 percent, with at most two decimals.");
        }

        if (EndsAt != 0 && EndsAt <= StartsAt)
        {
            throw new ArgumentException("An offer ends after it starts.");
        }

        if (UsesPerPlayer < 0 || Rules.Length > 2000)
        {
            throw new ArgumentException("An offer's uses per player are zero (no limit) or more, and its rules fit 2,000 characters.");
        }
    }
}

/// <summary>What one deposit earned from the offer chosen for it, in paise.</summary>
public sealed record OfferGrant(long OfferId, long Cashback, long Bonus)
{
    public long Total => Cashback + Bonus;
}
