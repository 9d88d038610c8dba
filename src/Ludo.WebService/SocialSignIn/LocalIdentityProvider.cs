using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;

using Ludo.WebService.Hosting;

using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Ludo.WebService.SocialSignIn;

/// <summary>
/// The local stand-in for a sign-in provider: signs ID tokens, as a provider does, with an RSA key made on the
/// first run and kept in the data folder readable by its owner only. The same typed address always gets the
/// same account id, so a player comes back to the same account.
/// </summary>
public sealed class LocalIdentityProvider : IDisposable
{
    public const string FileName = "social-standin-key.pem";
    public const string Audience = "ludo-desktop";
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);

    private readonly RSA rsa = RSA.Create();
    private readonly RsaSecurityKey key;
    private readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = false };

    public LocalIdentityProvider(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var file = Path.Combine(folder.Path, FileName);
        if (File.Exists(file))
        {
            rsa.ImportFromPem(File.ReadAllText(file));
        }
        else
        {
            rsa.KeySize = 2048;
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using var writer = new StreamWriter(file, create);
            writer.Write(rsa.ExportPkcs8PrivateKeyPem());
        }

        var publicKey = new RsaSecurityKey(rsa.ExportParameters(includePrivateParameters: false));
        key = new RsaSecurityKey(rsa) { KeyId = Convert.ToHexStringLower(publicKey.ComputeJwkThumbprint())[..16] };
        PublicKeys = [new RsaSecurityKey(publicKey.Parameters) { KeyId = key.KeyId }];
    }

    /// <summary>The keys its identities verify with.</summary>
    public IReadOnlyList<SecurityKey> PublicKeys { get; }

    /// <summary>The "iss" of the stand-in for a provider.</summary>
    public static string Issuer(string provider) => "urn:ludo:standin:" + provider.ToLowerInvariant();

    /// <summary>A signed identity of <paramref name="email"/> as <paramref name="provider"/> would give it.</summary>
    public string Issue(string provider, string email, string name, DateTimeOffset now)
    {
        var subject = "standin-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(provider + "\n" + email)))[..24];
        return handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer(provider),
            Audience = Audience,
            Subject = new ClaimsIdentity([new Claim("sub", subject), new Claim("email", email), new Claim("name", name)]),
            IssuedAt = now.UtcDateTime,
            NotBefore = now.UtcDateTime,
            Expires = (now + Lifetime).UtcDateTime,
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.RsaSha256),
        });
    }

    public void Dispose() => rsa.Dispose();
}
