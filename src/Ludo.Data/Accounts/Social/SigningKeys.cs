using Microsoft.IdentityModel.Tokens;

namespace Ludo.Data.Accounts.Social;

/// <summary>The keys a provider signs identities with.</summary>
public interface ISigningKeys
{
    /// <summary>The current keys; <paramref name="refresh"/> asks for a fresh copy (a token named a key not held).</summary>
    Task<IReadOnlyList<SecurityKey>> KeysAsync(bool refresh, CancellationToken cancellationToken);
}

/// <summary>Keys known in advance: the local stand-in provider's own, or a test's.</summary>
public sealed class FixedSigningKeys(IReadOnlyList<SecurityKey> keys) : ISigningKeys
{
    public Task<IReadOnlyList<SecurityKey>> KeysAsync(bool refresh, CancellationToken cancellationToken) => Task.FromResult(keys);
}
