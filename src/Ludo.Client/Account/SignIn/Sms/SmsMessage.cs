namespace Ludo.Client.Account.SignIn.Sms;

/// <summary>One received text message: who sent it and what it says.</summary>
public sealed record SmsMessage(string Sender, string Message);
