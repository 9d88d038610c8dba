namespace Ludo.Data.Payments;

/// <summary>
/// How the amount a player pays for a deposit is booked, in paise: the deposit itself and the GST
/// included in what was paid (<see cref="Deposit"/> + <see cref="Gst"/> = <see cref="Paid"/> exactly),
/// and the part of the GST the operator gives back as bonus cash (<see cref="Cashback"/> ≤ <see cref="Gst"/>).
/// </summary>
public sealed record DepositSplit(long Paid, long Deposit, long Gst, long Cashback)
{
    /// <summary>
    /// The split of <paramref name="paid"/> paise when GST at <paramref name="gstPercent"/> is included in
    /// it: the deposit is paid ÷ (1 + rate), rounded half away from zero to the paisa, and the GST is the
    /// rest, so the two always sum to what was paid. With <paramref name="cashback"/> the whole GST comes
    /// back as bonus.
    /// </summary>
    public static DepositSplit Compute(long paid, decimal gstPercent, bool cashback)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(paid);
        ArgumentOutOfRangeException.ThrowIfNegative(gstPercent);
        var deposit = decimal.ToInt64(Math.Round(paid * 100m / (100m + gstPercent), 0, MidpointRounding.AwayFromZero));
        var gst = paid - deposit;
        return new(paid, deposit, gst, cashback ? gst : 0);
    }

    /// <summary>A deposit without GST: all of it is deposit.</summary>
    public static DepositSplit WithoutGst(long paid) => new(paid, paid, 0, 0);

    /// <summary>What the player can play with after the deposit: the deposit and the bonus given back.</summary>
    public long Playable => Deposit + Cashback;
}
