using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Json;

using Ludo.WebService.Hosting;

namespace Ludo.WebService.ChipShop.Local;

/// <summary>
/// The stand-in for the platform's store where there is none (the desktop): it "sells" a product to a signed-in
/// account by issuing a receipt signed with an ECDSA P-256 key made on this install's first use and kept in the data
/// folder, readable by the service only, and checks receipts against that key. A receipt is the purchase as JSON and
/// its signature, both Base64url, joined by a dot.
/// </summary>
public sealed class LocalStore : IStoreVerifier, IDisposable
{
    public const string KeyFile = "store-key.pem";

    private const int MaxReceiptLength = 4096;

    private readonly ECDsa key;
    private readonly TimeProvider clock;

    public LocalStore(DataFolder folder, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.clock = clock;
        var path = Path.Combine(folder.Private("store"), KeyFile);
        key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        if (File.Exists(path))
        {
            key.ImportFromPem(File.ReadAllText(path));
            return;
        }

        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using var writer = new StreamWriter(path, create);
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process of this install made the key first: use that one.
            key.ImportFromPem(File.ReadAllText(path));
        }
    }

    /// <summary>Sells <paramref name="productId"/> to the account: a signed receipt for a new purchase.</summary>
    public string Purchase(long accountId, string productId)
    {
        var purchase = new StorePurchase(
            "lsp_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), productId, accountId, clock.GetUtcNow().ToUnixTimeMilliseconds());
        var payload = JsonSerializer.SerializeToUtf8Bytes(purchase);
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(key.SignData(payload, HashAlgorithmName.SHA256));
    }

    public StorePurchase? Verify(string receipt)
    {
        if (string.IsNullOrEmpty(receipt) || receipt.Length > MaxReceiptLength || receipt.Split('.') is not [var payloadText, var signatureText])
        {
            return null;
        }

        try
        {
            var payload = Base64Url.DecodeFromChars(payloadText);
            var signature = Base64Url.DecodeFromChars(signatureText);
            return key.VerifyData(payload, signature, HashAlgorithmName.SHA256)
                ? JsonSerializer.Deserialize<StorePurchase>(payload)
                : null;
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return null;
        }
    }

    public void Dispose() => key.Dispose();
}
