using Ludo.WebService.Payments.Provider;

namespace Ludo.WebService.Payments;

/// <summary>Deposits: which gateway takes the payments, the amount rules and GST, bound from the "Payments" section.</summary>
public sealed record PaymentOptions
{
    public const string Section = "Payments";

    /// <summary>"local" for the stand-in gateway with its own page, "provider" for the hosted checkout of a payment provider.</summary>
    public string Gateway { get; init; } = LocalGatewayName;

    public const string LocalGatewayName = "local";
    public const string ProviderGatewayName = "provider";

    /// <summary>The operator's explicit consent to run the stand-in gateway on a host that serves more than this machine.</summary>
    public bool AllowLocalGateway { get; init; }

    /// <summary>Smallest deposit in rupees.</summary>
    public decimal MinDeposit { get; init; } = 10m;

    /// <summary>Largest single deposit in rupees.</summary>
    public decimal MaxDeposit { get; init; } = 100_000m;

    /// <summary>Most a player may pay in on one day (India's calendar), in rupees.</summary>
    public decimal MaxDepositPerDay { get; init; } = 200_000m;

    /// <summary>Most unpaid orders a player may hold open at once; more are refused until one is paid or expires.</summary>
    public int MaxOpenOrders { get; init; } = 10;

    /// <summary>Minutes an order may be paid in; a payment confirmed later is still credited.</summary>
    public int OrderLifetimeMinutes { get; init; } = 30;

    /// <summary>Least seconds between two status queries to the gateway for one order, however often the app polls.</summary>
    public int StatusCheckSeconds { get; init; } = 3;

    /// <summary>GST on deposits in percent, included in the amount paid.</summary>
    public decimal GstPercent { get; init; } = 28m;

    /// <summary>When on, the GST part of a deposit is given back as bonus cash, so the playable balance equals what was paid.</summary>
    public bool GstCashback { get; init; } = true;

    public ProviderOptions Provider { get; init; } = new();
}
