using Ludo.Data.Database;
using Ludo.Data.Nonces;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Security;

/// <summary>
/// Marks a signed call whose handler records the request's nonce in its own write (<see cref="RecordNonceAsync"/>),
/// so the call commits once instead of twice. The signature filter records the nonce alone when the handler wrote
/// nothing, or failed, and refuses the call when the nonce was used before either way. A marked handler records the
/// nonce in every write it makes: a write without it would be made again by a replay before the replay is refused.
/// </summary>
internal sealed class NonceInHandlerWrite
{
    private static readonly NonceInHandlerWrite Marker = new();

    private NonceInHandlerWrite()
    {
    }

    public static RouteHandlerBuilder On(RouteHandlerBuilder endpoint) => endpoint.WithMetadata(Marker);

    /// <summary>Records the signed request's nonce in <paramref name="session"/>'s write, when its call is marked so.</summary>
    public static Task RecordNonceAsync(HttpContext context, DbSession session) =>
        context.Features.Get<PendingNonce>() is { } nonce ? nonce.RecordAsync(session) : Task.CompletedTask;
}
