using Ludo.Client.Account.SignIn.Sms;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;
using Ludo.Client.Platform;

namespace Ludo.Client.Account.SignIn;

/// <summary>What the sign-in screens talk to, handed to them by the scene that builds them.</summary>
public sealed class SignInContext
{
    /// <summary>The run's realtime session; null where the screens run without one.</summary>
    public Func<ServerManager?> Session { get; init; } = static () => null;

    /// <summary>The run's account calls; null where the screens run without them.</summary>
    public Func<ApiManager?> Api { get; init; } = static () => null;

    /// <summary>The run's player state.</summary>
    public PlayerState Player { get; init; } = new();

    /// <summary>The signed web requests, for the calls that have no account method (mobile verification, push token).</summary>
    public Func<WebRequests?> Web { get; init; } = static () => null;

    /// <summary>The wall clock, for waits that must outlast a restart (the verification SMS wait).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The machine's identity, sent with a registration.</summary>
    public IDeviceInfo? Device { get; init; }

    /// <summary>The platform's name, sent with a registration.</summary>
    public string PlatformName { get; init; } = "Linux";

    /// <summary>
    /// Set when the web service runs inside this program: the OTP screens then say that the code is in
    /// its outbox, and this reader fills the OTP field from it.
    /// </summary>
    public ISmsReader? OutboxReader { get; init; }

    /// <summary>The platform's sign-in with Google or Facebook; null offers neither.</summary>
    public ISocialSignIn? Social { get; init; }

    /// <summary>Opens a web page in the system browser.</summary>
    public Action<string> OpenUrl { get; init; } = static _ => { };
}
