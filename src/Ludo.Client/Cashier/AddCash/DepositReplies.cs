namespace Ludo.Client.Cashier.AddCash;

/// <summary>How a deposit is booked, in rupees, as the service previews and reports it: what is paid, the deposit and GST in it, the bonus given back and what the player can play with.</summary>
public sealed record DepositSplit(decimal amount, decimal deposit, decimal gst, decimal gstPercent, decimal bonus, decimal playable);

/// <summary>The payment link of a new order: a gateway page ("web") or a UPI address ("upi"), with the order it pays and its split.</summary>
public sealed record PaymentLink(string link, string type, string orderId, DepositSplit? split);

/// <summary>Where an order stands: "created", "paid", "failed" or "expired", with the message to show.</summary>
public sealed record OrderStatus(string orderId, string shortId, string state, DepositSplit? split, string message)
{
    public bool Finished => state is "paid" or "failed" or "expired";
}
