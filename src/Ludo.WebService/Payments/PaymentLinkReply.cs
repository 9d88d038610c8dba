namespace Ludo.WebService.Payments;

/// <summary>The payment link the app opens: a gateway page ("web") or a UPI address ("upi").</summary>
public sealed record PaymentLinkReply(string link, string type);
