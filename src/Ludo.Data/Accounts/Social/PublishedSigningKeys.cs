using Microsoft.IdentityModel.Tokens;

namespace Ludo.Data.Accounts.Social;

/// <summary>
/// A provider's published key set (a JSON Web Key Set at a fixed address), fetched when first needed, kept for
/// <see cref="KeepFor"/>, and fetched again early when a token names a key not held, at most once a minute
/// so tokens with made-up key ids cannot make this server hammer the provider. A fetch that fails keeps the
/// keys held before.
/// </summary>
public sealed class PublishedSigningKeys(HttpClient http, Uri address, TimeProvider clock) : ISigningKeys, IDisposable
{
    public static readonly TimeSpan KeepFor = TimeSpan.FromHours(6);
    public static readonly TimeSpan MinRefetchGap = TimeSpan.FromMinutes(1);
    public const int MaxBytes = 64 * 1024;

    private readonly SemaphoreSlim gate = new(1, 1);
    private IReadOnlyList<SecurityKey> keys = [];
    private DateTimeOffset fetchedAt = DateTimeOffset.MinValue;

    public async Task<IReadOnlyList<SecurityKey>> KeysAsync(bool refresh, CancellationToken cancellationToken)
    {
        await gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var age = clock.GetUtcNow() - fetchedAt;
            if (age >= KeepFor || (refresh && age >= MinRefetchGap))
            {
                await FetchAsync(cancellationToken).ConfigureAwait(false);
            }

            return keys;
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task FetchAsync(CancellationToken cancellationToken)
    {
        fetchedAt = clock.GetUtcNow();
        try
        {
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > MaxBytes)
            {
                return;
            }

            await using var body = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
            var buffer = new byte[MaxBytes + 1];
            var length = await body.ReadAtLeastAsync(buffer, buffer.Length, throwOnEndOfStream: false, cancellationToken).ConfigureAwait(false);
            if (length > MaxBytes)
            {
                return;
            }

            keys = [.. new JsonWebKeySet(System.Text.Encoding.UTF8.GetString(buffer, 0, length)).GetSigningKeys()];
        }
        catch (Exception e) when (e is HttpRequestException or ArgumentException || (e is TaskCanceledException && !cancellationToken.IsCancellationRequested))
        {
            // Unreachable or unreadable: the keys held before stay, and the next look tries again.
        }
    }

    public void Dispose() => gate.Dispose();
}
