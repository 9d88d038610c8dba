using Ludo.Data.Compliance;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Replies;

/// <summary>
/// A money rule that closes between an endpoint's own early check and the check inside the money write's transaction
/// (the operator closes deposits, a player's break begins) rolls that write back with <see cref="MoneyRefusedException"/>.
/// The player gets the same refusal the early check would have given, not a server error; nothing was written.
/// </summary>
internal sealed class MoneyRefusalFilter(Func<string, IResult> refusal) : IEndpointFilter
{
    /// <summary>For the signed API: the reply envelope with the refusal's message.</summary>
    public static MoneyRefusalFilter Api { get; } = new(message => Reply.Fail(message));

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        ArgumentNullException.ThrowIfNull(next);
        try
        {
            return await next(context).ConfigureAwait(false);
        }
        catch (MoneyRefusedException refused)
        {
            return refusal(refused.Message);
        }
    }
}
