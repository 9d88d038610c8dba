namespace Ludo.Data.Compliance;

/// <summary>
/// The operator's switch over every money path: <see cref="Cash"/> everything on; <see cref="ChipsOnly"/> no deposits
/// and no paid tables (free and chip tables only); <see cref="WithdrawOnly"/> no deposits and no new stakes, running
/// matches finish and withdrawals stay open. Withdrawals stay open in every mode, so no player's money is ever shut in.
/// </summary>
public enum ComplianceMode
{
    Cash,
    ChipsOnly,
    WithdrawOnly,
}

/// <summary>The modes by the names the setting, the back office and the app use: "cash", "chips-only", "withdraw-only".</summary>
public static class ComplianceModes
{
    public static IReadOnlyList<ComplianceMode> All { get; } = [ComplianceMode.Cash, ComplianceMode.ChipsOnly, ComplianceMode.WithdrawOnly];

    public static string Name(ComplianceMode mode) => mode switch
    {
        ComplianceMode.ChipsOnly => "chips-only",
        ComplianceMode.WithdrawOnly => "withdraw-only",
        _ => "cash",
    };

    /// <summary>The mode of that name, or null for a name that is none.</summary>
    public static ComplianceMode? Parse(string? name) => All.Cast<ComplianceMode?>().FirstOrDefault(m => Name(m!.Value) == name?.Trim().ToLowerInvariant());

    /// <summary>Why a deposit is refused in <paramref name="mode"/>, or null when deposits are open.</summary>
    public static string? DepositRefusal(ComplianceMode mode) => mode switch
    {
        ComplianceMode.ChipsOnly => "Adding cash is switched off while the game plays on chips only. Free and chip tables are open.",
        ComplianceMode.WithdrawOnly => "Adding cash is switched off. Running matches finish and withdrawals stay open.",
        _ => null,
    };

    /// <summary>Why a new stake (a paid join, a paid private, challenge or King table) is refused in <paramref name="mode"/>, or null.</summary>
    public static string? StakeRefusal(ComplianceMode mode) => mode switch
    {
        ComplianceMode.ChipsOnly => "Paid tables are switched off while the game plays on chips only. Free and chip tables are open.",
        ComplianceMode.WithdrawOnly => "New paid games are switched off. Running matches finish and withdrawals stay open.",
        _ => null,
    };
}
